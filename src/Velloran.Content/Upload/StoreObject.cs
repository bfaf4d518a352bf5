namespace Velloran.Content.Upload;

/// <summary>One object of a store: key relative to the store's root, size, and MD5 (hex) when the store knows it.</summary>
public sealed record StoreObject(string Key, long Size, string? Md5);
