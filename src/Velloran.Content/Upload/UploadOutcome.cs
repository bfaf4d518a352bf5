namespace Velloran.Content.Upload;

/// <summary>What an upload did with each file (by store key).</summary>
public sealed class UploadOutcome
{
    public List<string> Uploaded { get; } = new();

    /// <summary>Already in the store with the same size and MD5.</summary>
    public List<string> Skipped { get; } = new();

    public List<(string Key, string Reason)> Failed { get; } = new();

    /// <summary>Not sent because an earlier file failed: the manifest and catalogue wait for every bundle.</summary>
    public List<string> HeldBack { get; } = new();

    public bool IsComplete => Failed.Count == 0 && HeldBack.Count == 0;
}
