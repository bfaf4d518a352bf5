namespace Velloran.Content.Upload;

/// <summary>One bundle version found in a store.</summary>
public sealed class StoredVersion : BaseStorageVersionData
{
    public int FileCount;
    public long Size;
    /// <summary>Whether its catalogue is present; without it clients cannot use the version.</summary>
    public bool HasCatalogue;
}
