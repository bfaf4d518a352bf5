namespace Velloran.Engine;

/// <summary>An encoded video. Decoding is the host's (an external decoder where present).</summary>
public sealed class VideoClip : Asset
{
    public byte[] Data { get; }
    /// <summary>Length in seconds when known (from the container), else 0.</summary>
    public float length { get; set; }
    public VideoClip(byte[] data) => Data = data;
}
