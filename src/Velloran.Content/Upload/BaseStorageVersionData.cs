namespace Velloran.Content.Upload;

/// <summary>A bundle version in the storage bucket, with the version record that uses it.</summary>
public class BaseStorageVersionData
{
    public int VERSION;
    /// <summary>The VERSION_NAME of the version record whose BUNDLE_VERSION is this version, or empty.</summary>
    public string SERVER_NAME = "";
    /// <summary>Marked for removal.</summary>
    public bool CHECKED;
}
