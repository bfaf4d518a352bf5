using System.Security.Cryptography;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>
/// One bundle on its way into the cache: its bytes go to a private file and through the hash
/// as they arrive, and the file takes its place in the cache only once the whole of it matched
/// the announced hash. Until then (and after any failure) the cache shows nothing of it.
/// </summary>
public sealed class BundleCacheWriter : IDisposable
{
    private readonly string m_Path;
    private readonly string m_Temp;
    private readonly string m_Name;
    private readonly string m_Hash;
    private readonly Action m_OnStored;
    private readonly IncrementalHash m_Digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private FileStream? m_File;
    private bool m_IsClosed;

    internal BundleCacheWriter(string path, string name, string hash, Action onStored)
    {
        m_Path = path;
        m_Name = name;
        m_Hash = hash;
        m_OnStored = onStored;
        m_Temp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".partial";
    }

    /// <summary>Bytes written so far.</summary>
    public long Length { get; private set; }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        ObjectDisposedException.ThrowIf(m_IsClosed, this);
        if (m_File is null)
        {
            // The folder and file appear with the first bytes, never for a request that got none.
            Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
            m_File = new FileStream(m_Temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        }
        m_Digest.AppendData(bytes);
        m_File.Write(bytes);
        Length += bytes.Length;
    }

    /// <summary>
    /// Puts the copy into the cache when its bytes are the announced bundle. Null when stored;
    /// otherwise why not, and nothing is left behind.
    /// </summary>
    public string? Commit()
    {
        ObjectDisposedException.ThrowIf(m_IsClosed, this);
        var actual = BundleHash.ToHex(m_Digest.GetHashAndReset());
        if (!BundleHash.AreEqual(actual, m_Hash))
        {
            Dispose();
            return $"bundle '{m_Name}' arrived with hash {actual}, the manifest says {m_Hash}";
        }
        try
        {
            if (m_File is null) Write(ReadOnlySpan<byte>.Empty);
            m_File!.Flush();
            m_File.Dispose();
            m_File = null;
            File.Move(m_Temp, m_Path, overwrite: true);
            m_IsClosed = true;
            m_Digest.Dispose();
            m_OnStored();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Dispose();
            return $"bundle '{m_Name}' could not be stored: {ex.Message}";
        }
    }

    /// <summary>Drops a copy that was not committed.</summary>
    public void Dispose()
    {
        if (m_IsClosed) return;
        m_IsClosed = true;
        m_Digest.Dispose();
        try
        {
            m_File?.Dispose();
            if (File.Exists(m_Temp)) File.Delete(m_Temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        m_File = null;
    }
}
