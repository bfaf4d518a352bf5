namespace Velloran.Shared.Bundles;

/// <summary>One bundle of a version as the manifest lists it.</summary>
public sealed class BundleManifestEntry
{
    public string NAME = "";
    /// <summary>The bundle's content hash (32 hexadecimal digits); the bundle cache is keyed by it.</summary>
    public string HASH = "";
    /// <summary>Size of the bundle file in bytes, so a transfer can be checked before it is cached.</summary>
    public long SIZE;
}
