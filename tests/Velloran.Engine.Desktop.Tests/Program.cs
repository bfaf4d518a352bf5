namespace Velloran.Engine.Desktop.Tests;

/// <summary>
/// The test assembly doubles as the window tests' small game: run as a program with
/// "--window-probe" it opens a real window. The test runner never calls this.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window-probe") return WindowProbe.Run(args[1..]);
        Console.Error.WriteLine("Run the tests with dotnet test; --window-probe [--window WxH] opens the probe window.");
        return 2;
    }
}
