using System.Text.Json;

namespace Velloran.Engine;

/// <summary>
/// A sheet of sprites: one texture and named rectangles. Stored as "NAME.asset" (JSON:
/// texture, width, height, sprites with name, x, y, w, h, border [l, b, r, t], padding) beside "NAME.png".
/// </summary>
public sealed class UIAtlas : Asset
{
    private readonly Dictionary<string, UISpriteData> m_Sprites = new(StringComparer.Ordinal);

    public Texture2D? texture { get; set; }
    /// <summary>Path of the sheet picture as the atlas file names it.</summary>
    public string TexturePath { get; private set; } = "";
    public IReadOnlyCollection<UISpriteData> spriteList => m_Sprites.Values;

    public UISpriteData? GetSprite(string? spriteName)
        => spriteName is not null && m_Sprites.TryGetValue(spriteName, out var s) ? s : null;

    public bool HasSprite(string spriteName) => m_Sprites.ContainsKey(spriteName);

    public void AddSprite(UISpriteData sprite) => m_Sprites[sprite.name] = sprite;

    /// <summary>Parses the atlas description; the texture is resolved by the caller from <see cref="TexturePath"/>.</summary>
    public static UIAtlas Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var atlas = new UIAtlas { name = name };
        if (root.TryGetProperty("texture", out var tex) && tex.ValueKind == JsonValueKind.String) atlas.TexturePath = tex.GetString() ?? "";
        if (root.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in sprites.EnumerateArray())
            {
                var d = new UISpriteData
                {
                    name = s.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                    x = Int(s, "x"), y = Int(s, "y"), width = Int(s, "w"), height = Int(s, "h"),
                };
                if (s.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                {
                    d.borderLeft = b[0].GetInt32(); d.borderBottom = b[1].GetInt32(); d.borderRight = b[2].GetInt32(); d.borderTop = b[3].GetInt32();
                }
                if (s.TryGetProperty("padding", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 4)
                {
                    d.paddingLeft = p[0].GetInt32(); d.paddingBottom = p[1].GetInt32(); d.paddingRight = p[2].GetInt32(); d.paddingTop = p[3].GetInt32();
                }
                if (d.name.Length > 0) atlas.AddSprite(d);
            }
        }
        return atlas;

        static int Int(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.TryGetInt32(out var i) ? i : 0;
    }
}
