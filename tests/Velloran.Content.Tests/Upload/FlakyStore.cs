using Velloran.Content.Upload;

namespace Velloran.Content.Tests.Upload;

/// <summary>A store that fails the uploads of chosen keys (a dropped connection), and records the order of uploads.</summary>
public sealed class FlakyStore : IContentStore
{
    private readonly IContentStore m_Inner;
    private readonly Func<string, bool> m_Fails;

    public FlakyStore(IContentStore inner, Func<string, bool> fails)
    {
        m_Inner = inner;
        m_Fails = fails;
    }

    public List<string> PutOrder { get; } = new();

    public string Description => m_Inner.Description;

    public Task<IReadOnlyList<StoreObject>> ListAsync(string prefix, bool withHashes, CancellationToken cancel) =>
        m_Inner.ListAsync(prefix, withHashes, cancel);

    public async Task PutAsync(string key, string file, string md5, Action<long>? onBytes, CancellationToken cancel)
    {
        lock (PutOrder)
            PutOrder.Add(key);
        if (m_Fails(key))
        {
            onBytes?.Invoke(1);
            throw new IOException("connection reset by peer");
        }
        await m_Inner.PutAsync(key, file, md5, onBytes, cancel);
    }

    public Task DeleteAsync(IReadOnlyList<string> keys, CancellationToken cancel) => m_Inner.DeleteAsync(keys, cancel);

    public void Dispose()
    {
    }
}
