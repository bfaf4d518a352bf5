using Spectre.Console;

namespace Velloran.Content.Verbs;

/// <summary>
/// One verb of the content tool ("build", "upload-bundles" ...). A verb is a class deriving from this
/// and one line in the verb list of <see cref="Program"/>.
/// </summary>
public abstract class ContentVerb
{
    /// <summary>The word on the command line.</summary>
    public abstract string Name { get; }

    /// <summary>The arguments after the verb, as shown in the help ("--version N --out DIR").</summary>
    public abstract string Usage { get; }

    /// <summary>One line for the verb list.</summary>
    public abstract string Summary { get; }

    /// <summary>Runs the verb with the arguments after its name; answers the exit code (0 success, 1 failure).</summary>
    public abstract int Run(IReadOnlyList<string> args, IAnsiConsole console);
}
