using Spectre.Console;

namespace Velloran.Content.Tests.Build;

/// <summary>A console that records what a verb prints, with no colours and no live displays.</summary>
public sealed class TestConsole
{
    private readonly StringWriter m_Writer = new();

    public TestConsole()
    {
        Console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(m_Writer),
        });
        Console.Profile.Width = 200;
    }

    public IAnsiConsole Console { get; }

    public string Output => m_Writer.ToString();
}
