namespace Velloran.Content.Build;

/// <summary>What to build and where.</summary>
public sealed class BuildOptions
{
    /// <summary>The content sources (the repository's "content" folder).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The bundle version to build, written to OutRoot/AOS/Version/; null builds no version.</summary>
    public int? Version { get; init; }

    /// <summary>The folder that receives "AOS/N/" (the content server's base folder).</summary>
    public string? OutRoot { get; init; }

    /// <summary>When set, "shipped.bundle" is written into this folder from the same generated files.</summary>
    public string? ShippedOut { get; init; }

    /// <summary>When set, the contact sheet of every generated picture is written to this PNG file.</summary>
    public string? ContactSheet { get; init; }

    /// <summary>Produces the generated files; the real generators unless a test replaces them.</summary>
    public Func<string, string, bool, GeneratedRoots> Generate { get; init; } = Generators.Run;

    /// <summary>Called with the staging folder once every file of the version is written, before it is moved in place (tests inject failures here).</summary>
    internal Action<string>? BeforeCommit { get; init; }
}
