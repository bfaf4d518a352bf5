namespace Velloran.Shared.Bundles;

/// <summary>What a written archive came to: its size in bytes and its content hash.</summary>
public readonly record struct BundleWriteResult(long Size, string Hash, int EntryCount);
