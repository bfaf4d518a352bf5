namespace Velloran.Content.Build;

/// <summary>One written bundle: file name, size in bytes, content hash, number of assets.</summary>
public sealed record BuiltBundle(string Name, long Size, string Hash, int AssetCount);
