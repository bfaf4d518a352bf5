/*
 * Paints the pictures that carry lettering or sit behind it, scaling the layout from the width and
 * height passed in. Each method paints back to front on the caller's canvas, so the order of calls
 * decides what covers what. Logo and Notice both set their text through Headline, which shrinks a
 * line that is too wide.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>The logo, the title background and notice banners: the few pictures whose design includes words.</summary>
internal static class TitleArt
{
    public const string TitleEnglish = "The Lantern House";
    public const string TitleKorean = "등불의 집";

    public static void Logo(SKCanvas c, ArtContext art, float w, float h)
    {
        var ink = art.Ink;
        var pal = art.Palette;
        Ink.Glow(c, w / 2, h * 0.3f, h * 0.45f, pal["lantern"], 0.55f);
        ScenePainter.Lantern(c, ink, null, w / 2, h * 0.28f, h * 0.13f, pal["amber"]);
        Headline(c, ink, TitleEnglish, w / 2, h * 0.68f, h * 0.16f, w * 0.94f, pal["cream"], pal["amber"]);
        // With h = 500 this line starts at size 50 on baseline 440, so it reaches up to about 390,
        // clear of the English baseline at 340.
        Headline(c, ink, TitleKorean, w / 2, h * 0.88f, h * 0.1f, w * 0.8f, pal["teal_pale"], pal["teal"]);
    }

    public static void Background(SKCanvas c, ArtContext art, float w, float h)
    {
        art.PaintPicture(c, "harbour_night", w, h);
        var ink = art.Ink;
        // The three alphas match the stops 0, 0.5 and 1: a light tint at the top, none in the
        // middle, and the darkest at the bottom.
        using var veil = Ink.Vertical(new SKRect(0, 0, w, h), [Ink.Alpha(ink.Palette["night_deep"], 0.1f), Ink.Alpha(ink.Palette["night_deep"], 0f), Ink.Alpha(ink.Palette["night_deep"], 0.7f)], [0, 0.5f, 1]);
        c.DrawRect(0, 0, w, h, veil);
    }

    public static void Notice(SKCanvas c, ArtContext art, RecipeNode n, float w, float h)
    {
        var ink = art.Ink;
        var pal = art.Palette;
        art.PaintPicture(c, n.Str("picture"), w, h);
        // The band starts fully transparent at 45% of the height, so it has no visible upper edge,
        // and darkens behind both headlines. It must be drawn after the picture and before the
        // text.
        using var band = Ink.Vertical(new SKRect(0, h * 0.45f, w, h), Ink.Alpha(pal["night_deep"], 0f), Ink.Alpha(pal["night_deep"], 0.85f));
        c.DrawRect(0, h * 0.45f, w, h * 0.55f, band);
        Headline(c, ink, n.Str("title"), w / 2, h * 0.72f, h * 0.13f, w * 0.9f, pal["cream"], pal["amber"]);
        Headline(c, ink, n.Str("subtitle"), w / 2, h * 0.9f, h * 0.08f, w * 0.9f, pal["teal_pale"], pal["teal"]);
        using var frame = Ink.RoundRect(3, 3, w - 6, h - 6, 18);
        ink.Stroke(c, frame, pal["gold_light"], 4);
    }

    private static void Headline(SKCanvas c, Ink ink, string text, float x, float baseline, float size, float maxWidth, SKColor top, SKColor bottom)
    {
        using var probe = new SKFont(Fonts.Bold, size);
        var width = probe.MeasureText(text);
        if (width > maxWidth)
        {
            // Text width grows roughly in step with font size, so one scaling is enough: size 50
            // measuring 500 against a limit of 400 becomes 40. The font, outline and gradient
            // below all use the reduced size.
            size *= maxWidth / width;
        }

        using var font = new SKFont(Fonts.Bold, size);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.16f, Color = ink.OutlineColor, StrokeJoin = SKStrokeJoin.Round };
        // The outline goes first because a stroke is centred on the glyph edge; the fill then
        // covers its inner half and leaves about 0.08 of the size showing outside.
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, outline);
        using var fill = Ink.Vertical(new SKRect(0, baseline - size, 10, baseline), top, bottom);
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, fill);
    }
}
