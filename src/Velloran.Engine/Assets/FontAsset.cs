namespace Velloran.Engine;

/// <summary>A font face file (TrueType/OpenType). The host turns it into glyphs.</summary>
public sealed class FontAsset : Asset
{
    public byte[] Data { get; }
    public FontAsset(byte[] data) => Data = data;
}
