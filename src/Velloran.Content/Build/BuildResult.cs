namespace Velloran.Content.Build;

/// <summary>What a build wrote, for the report.</summary>
public sealed class BuildResult
{
    /// <summary>The finished version folder, or null when no version was built.</summary>
    public string? VersionFolder { get; init; }

    /// <summary>The content bundles in manifest order.</summary>
    public IReadOnlyList<BuiltBundle> Bundles { get; init; } = Array.Empty<BuiltBundle>();

    public BuiltBundle? Manifest { get; init; }

    public string? ShippedFile { get; init; }

    public BuiltBundle? Shipped { get; init; }

    public string? ContactSheet { get; init; }

    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();

    public double TotalSeconds { get; init; }

    public IReadOnlyDictionary<string, double> StepSeconds { get; init; } = new Dictionary<string, double>();
}
