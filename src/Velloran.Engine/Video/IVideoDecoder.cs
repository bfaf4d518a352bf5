namespace Velloran.Engine;

/// <summary>
/// Decodes one video stream into frames. The desktop host supplies it through
/// <see cref="VideoPlayer.DecoderFactory"/>; the engine has none of its own. Used on the main thread.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Opens encoded bytes (a clip shipped in a bundle); false when they cannot be decoded.</summary>
    bool Open(byte[] data);
    /// <summary>Opens a file path or URL; false when it cannot be decoded.</summary>
    bool Open(string pathOrUrl);

    int Width { get; }
    int Height { get; }
    /// <summary>Frames per second of the stream.</summary>
    double FrameRate { get; }
    /// <summary>Length in seconds; 0 when unknown.</summary>
    double Length { get; }

    /// <summary>
    /// Reads the next frame into <paramref name="rgba"/> (Width x Height RGBA8, rows from the
    /// top, opaque); false at the end of the stream.
    /// </summary>
    bool TryReadFrame(byte[] rgba);
}
