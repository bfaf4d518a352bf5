namespace Velloran.Content.Upload;

/// <summary>
/// Where bundle versions are published: a folder or an object-storage bucket. Keys use '/' and are
/// relative to the store's root ("AOS/3/bg").
/// </summary>
public interface IContentStore : IDisposable
{
    /// <summary>For messages: the folder or "s3://bucket/prefix"; never a credential.</summary>
    string Description { get; }

    /// <summary>Every object whose key starts with the prefix; with hashes asks the store to know each MD5 (a folder computes it).</summary>
    Task<IReadOnlyList<StoreObject>> ListAsync(string prefix, bool withHashes, CancellationToken cancel);

    /// <summary>Stores a file under a key, readable by anyone, replacing what was there; checks that the stored copy has the given MD5.</summary>
    Task PutAsync(string key, string file, string md5, Action<long>? onBytes, CancellationToken cancel);

    /// <summary>Deletes the keys; keys that do not exist are not an error.</summary>
    Task DeleteAsync(IReadOnlyList<string> keys, CancellationToken cancel);
}
