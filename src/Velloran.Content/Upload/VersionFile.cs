namespace Velloran.Content.Upload;

/// <summary>One file of a built version: its name in the version folder, path on disk, size and MD5.</summary>
public sealed record VersionFile(string Name, string Path, long Size, string Md5);
