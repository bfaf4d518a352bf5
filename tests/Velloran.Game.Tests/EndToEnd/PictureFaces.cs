using System.Text.Json;
using Velloran.Game.Tests.Content;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// Where the faces of an illustration are, read from the recipe it is drawn from: each figure's
/// place and scale in the picture and the head of the cast member it shows, so a test can tell
/// whether a box of text on screen covers one.
/// </summary>
internal static class PictureFaces
{
    // The design size of a story picture and of a figure, as the art generator draws them.
    private const float kPICTURE_W = 720f;
    private const float kPICTURE_H = 1280f;
    private const float kBODY_H = 1200f;

    private static readonly JsonDocumentOptions s_Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Each face of the picture as (left, top, right, bottom) fractions of the picture, top down.</summary>
    public static List<(float x0, float y0, float x1, float y1)> Of(string illustration)
    {
        var art = Path.Combine(TestContentVersion.RepoContent, "art");
        using var cast = JsonDocument.Parse(File.ReadAllText(Path.Combine(art, "cast.json")), s_Options);
        using var illustrations = JsonDocument.Parse(File.ReadAllText(Path.Combine(art, "illustrations.json")), s_Options);
        var heads = cast.RootElement.GetProperty("characters").EnumerateArray()
            .ToDictionary(c => c.GetProperty("code").GetInt32(), c => (y: c.GetProperty("headY").GetSingle(), r: c.GetProperty("headR").GetSingle()));
        var recipe = illustrations.RootElement.GetProperty("illustrations").EnumerateArray()
            .First(i => i.GetProperty("name").GetString() == illustration);
        var faces = new List<(float, float, float, float)>();
        if (!recipe.TryGetProperty("cast", out var figures)) return faces;
        foreach (var f in figures.EnumerateArray())
        {
            var (headY, headR) = heads[f.GetProperty("code").GetInt32()];
            float scale = f.TryGetProperty("scale", out var s) ? s.GetSingle() : 1f;
            float x = (f.TryGetProperty("x", out var fx) ? fx.GetSingle() : 0.5f) * kPICTURE_W;
            // A figure is never drawn ending above the bottom edge (the generator's own rule).
            float top = MathF.Max((f.TryGetProperty("y", out var fy) ? fy.GetSingle() : 0.1f) * kPICTURE_H, kPICTURE_H - kBODY_H * scale + 0.01f * kPICTURE_H);
            float cy = top + headY * scale, r = headR * scale;
            faces.Add(((x - r) / kPICTURE_W, (cy - r) / kPICTURE_H, (x + r) / kPICTURE_W, (cy + r) / kPICTURE_H));
        }
        return faces;
    }
}
