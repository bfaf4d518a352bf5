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
        if (args.Length > 0 && args[0] == "--offscreen-churn") return OffscreenChurn();
        Console.Error.WriteLine("Run the tests with dotnet test; --window-probe [--window WxH] opens the probe window.");
        return 2;
    }

    /// <summary>
    /// Renders the window probe's churn of pictures without a window, one picture a render and
    /// each let go before the next, as a long headless run does; prints the resident memory at
    /// the start and the end. Its own process, so nothing else moves the figure.
    /// </summary>
    private static int OffscreenChurn()
    {
        using var renderer = new OffscreenRenderer(TestFonts.Library);
        var list = new DrawList();
        long start = 0;
        for (int i = 0; i <= WindowProbe.kCHURN_PICTURES; i++)
        {
            if (i == 1) start = Environment.WorkingSet;
            list.Clear();
            list.AddQuad(WindowProbe.ChurnPicture(i), System.Numerics.Matrix4x4.Identity,
                -360, -640, 360, 640, 0, 0, 1, 1, Color.white);
            renderer.RenderToPixels(list, 90, 160);
            list.Clear();
            Resources.UnloadUnusedAssets();
        }
        renderer.RenderToPixels(list, 90, 160);
        Console.Error.WriteLine(WindowProbe.ChurnDoneLine(start));
        return 0;
    }
}
