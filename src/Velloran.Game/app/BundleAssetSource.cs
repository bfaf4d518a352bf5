/*
 * Adapts a bundle reader to the engine's asset source interface, turning a missing or damaged
 * entry into a false result.
 */
using Velloran.Engine;
using Velloran.Shared.Bundles;

namespace Velloran;

/// <summary>Shipped resources read from a bundle archive (assets addressed by path with extension).</summary>
public sealed class BundleAssetSource : IAssetSource, IDisposable
{
    private readonly BundleReader m_Reader;

    /// <summary>
    /// Takes ownership of the reader: disposing this source disposes it too.
    /// </summary>
    public BundleAssetSource(BundleReader reader) => m_Reader = reader;

    public string Source => m_Reader.Source;

    public bool Exists(string path) => m_Reader.Contains(path);

    public bool TryRead(string path, out byte[] data)
    {
        // Set before the read so both failure paths hand back an empty array, not null.
        data = Array.Empty<byte>();
        try
        {
            var bytes = m_Reader.TryReadAllBytes(path);
            if (bytes is null) return false;
            data = bytes;
            return true;
        }
        catch (BundleFormatException ex)
        {
            // Only format errors become a miss; other exceptions reach the caller.
            EngineLog.WarningOnce("shipped:" + path, $"Shipped resource {path} is damaged: {ex.Message}");
            return false;
        }
    }

    public void Dispose() => m_Reader.Dispose();
}
