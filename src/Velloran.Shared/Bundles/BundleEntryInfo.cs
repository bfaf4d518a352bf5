namespace Velloran.Shared.Bundles;

/// <summary>One asset as the archive index describes it; the offset counts from the start of the file.</summary>
public readonly record struct BundleEntryInfo(string Name, long Offset, long Length, ushort Flags, string Digest);
