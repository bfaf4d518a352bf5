namespace Velloran.Content.Build;

/// <summary>Where the generators wrote, and what they said; each root holds files at their resource paths.</summary>
public sealed class GeneratedRoots
{
    public required string ArtRoot { get; init; }
    public required string ShippedArtRoot { get; init; }
    public required string SoundRoot { get; init; }
    public required string VideoRoot { get; init; }
    public List<string> Warnings { get; } = new();
    /// <summary>Seconds each generator took, for the build report.</summary>
    public Dictionary<string, double> Seconds { get; } = new(StringComparer.Ordinal);

    /// <summary>The roots whose files go into content bundles.</summary>
    public IEnumerable<string> BundleRoots => new[] { ArtRoot, SoundRoot, VideoRoot };
}
