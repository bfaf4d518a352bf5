using Velloran.Engine;

namespace Velloran.Bench.Story;

/// <summary>Pictures made in memory so the scene runs without content: flat colours with an opaque face area.</summary>
public static class BenchTextures
{
    private static readonly Dictionary<string, Texture2D> s_Cache = new();

    public static Texture2D Get(string path, int width, int height)
    {
        if (s_Cache.TryGetValue(path, out var texture)) return texture;
        var px = new byte[width * height * 4];
        byte shade = (byte)(64 + (path.GetHashCode() & 127));
        for (int i = 0; i < px.Length; i += 4) { px[i] = shade; px[i + 1] = (byte)(255 - shade); px[i + 2] = 128; px[i + 3] = 255; }
        texture = new Texture2D(width, height, px) { name = path[(path.LastIndexOf('/') + 1)..], IsReadable = true };
        s_Cache[path] = texture;
        return texture;
    }
}
