// SkiaSharp 4 marks the in-place SKPath builders obsolete in favour of SKPathBuilder; they still draw the same
// pixels, and the painters keep them until they move to the builder API.
#pragma warning disable CS0618

using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>
/// The house style in code: flat shapes with a soft vertical gradient, a clean outline and a rim of light on the
/// side facing the lantern (upper right). Every painter draws through these so that all pictures match.
/// </summary>
internal sealed class Ink
{
    /// <summary>
    /// The outline width is scaled once here, so a palette width of 4 at scale 0.5 gives strokes of
    /// 2.
    /// </summary>
    public Ink(Palette palette, float scale = 1f)
    {
        Palette = palette;
        OutlineColor = palette.Outline;
        OutlineWidth = palette.OutlineWidth * scale;
        RimColor = palette.Rim;
        Scale = scale;
    }

    public Palette Palette { get; }

    public SKColor OutlineColor { get; }

    public float OutlineWidth { get; }

    public SKColor RimColor { get; }

    public float Scale { get; }

    /// <summary>
    /// Replaces the scale instead of multiplying it: Scaled(0.5) on an ink already at 0.5 stays at
    /// 0.5, because the width is taken from the palette again.
    /// </summary>
    public Ink Scaled(float scale) => new(Palette, scale);

    /// <summary>
    /// Blends each channel, alpha included, from a at t = 0 to b at t = 1. Clamping t keeps results
    /// between the two inputs, so the byte casts cannot overflow. Halves round to even: 10 to 20 at
    /// 0.25 is 12.5, which gives 12.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    /// <summary>
    /// The white target borrows the colour's own alpha, so lightening leaves transparency
    /// unchanged.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>
    /// Blends towards a near-black blue, not pure black, which keeps shadows cool. Red 200 at 0.22
    /// becomes 158.
    /// </summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(10, 8, 30, c.Alpha), t);

    /// <summary>
    /// Multiplies the existing alpha, so a colour at alpha 128 with a = 0.5 ends at 64, not 128.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0, 1) * c.Alpha));

    public static SKPaint Solid(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The gradient is fixed to the rectangle, not to what is drawn with it; beyond the edges the
    /// end colours continue. The caller disposes the paint.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Needs one stop per colour, rising from 0 at the top to 1 at the bottom.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The minimum of 0.5 keeps the gradient's radius positive when zero or less is passed.
    /// </summary>
    public static SKPaint Radial(float x, float y, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), Math.Max(radius, 0.5f), [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>A soft round glow, opaque-ish in the middle and fading to nothing at the radius.</summary>
    public static void Glow(SKCanvas canvas, float x, float y, float radius, SKColor color, float strength = 1f)
    {
        // Alpha drops quickly, then tails off: at strength 1 and radius 100 an opaque colour is
        // full at the centre, 35% at distance 35 and gone at 100.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(x, y),
                Math.Max(radius, 0.5f),
                [Alpha(color, strength), Alpha(color, strength * 0.35f), Alpha(color, 0)],
                [0f, 0.35f, 1f],
                SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>Fills with a top-light gradient, adds the rim light and the outline.</summary>
    public void Shape(SKCanvas canvas, SKPath path, SKColor color, bool outline = true, bool rim = true, float shade = 0.22f)
    {
        var bounds = path.Bounds;
        // The default shade of 0.22 lightens the top by about 0.13 and darkens the bottom by 0.22.
        using (var fill = Vertical(bounds, Light(color, shade * 0.6f), Dark(color, shade)))
        {
            canvas.DrawPath(path, fill);
        }

        // The rim goes on before the outline, so the stroke covers the crescent's outer edge and
        // stays clean.
        if (rim)
        {
            Rim(canvas, path, RimColor);
        }

        if (outline)
        {
            Outline(canvas, path);
        }
    }

    public void Flat(SKCanvas canvas, SKPath path, SKColor color, bool outline = true)
    {
        using (var fill = Solid(color))
        {
            canvas.DrawPath(path, fill);
        }

        if (outline)
        {
            Outline(canvas, path);
        }
    }

    public void Outline(SKCanvas canvas, SKPath path, float widthFactor = 1f)
    {
        // The stroke is centred on the path, so half its width falls outside the shape: a width of
        // 4 adds 2 on each side.
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            Color = OutlineColor,
            StrokeWidth = OutlineWidth * widthFactor,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawPath(path, stroke);
    }

    /// <summary>The crescent of the shape that its copy, moved away from the light, does not cover.</summary>
    public void Rim(SKCanvas canvas, SKPath path, SKColor color, float alpha = 0.55f)
    {
        // The offset follows the scale but stays at least 2, so small drawings keep a visible rim:
        // scale 1 gives 7, scale 0.2 gives 2 instead of 1.4.
        var d = Math.Max(2f, 7f * Scale);
        using var moved = new SKPath(path);
        // Canvas y grows downwards, so this moves the copy left and down and leaves the uncovered
        // strip at the upper right. Working on a copy keeps the caller's path unchanged.
        moved.Transform(SKMatrix.CreateTranslation(-d, d));
        using var crescent = path.Op(moved, SKPathOp.Difference);
        // Op returns null when the path operation fails; the shape then simply goes without its
        // rim.
        if (crescent is null)
        {
            return;
        }

        using var paint = Solid(Alpha(color, alpha));
        canvas.DrawPath(crescent, paint);
    }

    /// <summary>
    /// The width is used as given; callers must apply Scale themselves if the line should match the
    /// outlines.
    /// </summary>
    public void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(x0, y0, x1, y1, stroke);
    }

    /// <summary>
    /// Like Line, takes an unscaled width; Outline is the one that uses the ink's own colour and
    /// scaled width.
    /// </summary>
    public void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, stroke);
    }

    /// <summary>
    /// Hands a new path to the caller, who must dispose it; the same holds for Ellipse and Poly.
    /// </summary>
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return path;
    }

    /// <summary>
    /// Takes a centre and half-sizes: (50, 50, 20, 10) spans x 30 to 70 and y 40 to 60.
    /// </summary>
    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    /// <summary>
    /// Reads x, y pairs, so it needs an even count and at least one pair; otherwise indexing
    /// throws. Poly(0, 0, 10, 0, 5, 8) gives a triangle, as Close joins the last point to the
    /// first.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            path.LineTo(xy[i], xy[i + 1]);
        }

        path.Close();
        return path;
    }
}
