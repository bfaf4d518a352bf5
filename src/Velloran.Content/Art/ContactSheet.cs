/*
 * Collects the PNG files under two output roots and draws them as one grid image, so a whole batch
 * can be checked at a glance. Write gathers and sorts the paths first, because the file count
 * fixes the bitmap height, then paints the tiles row by row and saves the encoded result. Wrap
 * splits captions that are too wide for a tile. Typefaces come from Fonts, which substitutes the
 * default face if Load has not run.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>A gallery of every generated picture: thumbnails on a checkerboard (to show transparency) with their paths.</summary>
internal static class ContactSheet
{
    /// <summary>
    /// A thumbnail sits in its cell with a 12 pixel margin on each side: 12 + 176 + 12 = 200.
    /// </summary>
    private const int Cell = 200;
    private const int Thumb = 176;
    private const int Caption = 30;
    private const int Columns = 12;

    public static void Write(string outRoot, string shippedOutRoot, string pngFile)
    {
        var files = new List<(string Caption, string Path)>();
        foreach (var (root, prefix) in new[] { (outRoot, ""), (shippedOutRoot, "shipped:") })
        {
            if (!Directory.Exists(root))
            {
                continue;
            }

            files.AddRange(Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories)
                .Select(f => (prefix + Path.GetRelativePath(root, f).Replace('\\', '/'), f)));
        }

        // Atlases first (they are the busiest pictures), then everything else by path.
        files = files
            .OrderBy(f => f.Caption.Contains("Atlas/", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(f => f.Caption, StringComparer.Ordinal)
            .ToList();
        // Rounds up to whole rows: 13 files give (13 + 11) / 12 = 2. The floor of 1 leaves an
        // empty row when nothing was found.
        var rows = Math.Max(1, (files.Count + Columns - 1) / Columns);
        var width = Columns * Cell;
        var height = (rows * (Cell + Caption)) + 80;
        using var sheet = ArtGenerator.NewBitmap(width, height);
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0x14, 0x15, 0x31));
        using var titleFont = Fonts.TryBold(36);
        using var captionFont = Fonts.TryRegular(12);
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf3, 0xdc) };
        canvas.DrawText($"Velloran content: {files.Count} pictures", 20, 52, SKTextAlign.Left, titleFont, text);
        using var light = new SKPaint { Color = new SKColor(0x3a, 0x3c, 0x5a) };
        using var dark = new SKPaint { Color = new SKColor(0x2a, 0x2c, 0x48) };
        for (var i = 0; i < files.Count; i++)
        {
            var x = (i % Columns) * Cell;
            var y = 80 + ((i / Columns) * (Cell + Caption));
            var box = new SKRect(x + 12, y + 12, x + 12 + Thumb, y + 12 + Thumb);
            for (var cy = 0; cy < Thumb; cy += 16)
            {
                for (var cx = 0; cx < Thumb; cx += 16)
                {
                    canvas.DrawRect(box.Left + cx, box.Top + cy, 16, 16, ((cx + cy) / 16) % 2 == 0 ? light : dark);
                }
            }

            using var image = SKBitmap.Decode(files[i].Path);
            // A file that does not decode keeps its checkerboard and caption, so the gap stays
            // visible.
            if (image is not null)
            {
                // The smaller ratio fits both sides: 352x88 gives min(0.5, 2) and draws at 176x44.
                // Small pictures are enlarged the same way.
                var scale = Math.Min((float)Thumb / image.Width, (float)Thumb / image.Height);
                var w = image.Width * scale;
                var h = image.Height * scale;
                var dest = new SKRect(box.MidX - (w / 2), box.MidY - (h / 2), box.MidX + (w / 2), box.MidY + (h / 2));
                using var img = SKImage.FromBitmap(image);
                canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }

            var caption = files[i].Caption;
            foreach (var (line, k) in Wrap(caption, captionFont, Cell - 8).Select((l, k) => (l, k)))
            {
                canvas.DrawText(line, x + (Cell / 2f), y + Thumb + 28 + (k * 14), SKTextAlign.Center, captionFont, text);
            }
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(pngFile));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllBytes(pngFile, ArtGenerator.Encode(sheet));
    }

    /// <summary>
    /// Yields one or two lines, which is what the caption strip has room for. The break falls after
    /// the last slash, so "a/b/c.png" becomes "a/b/" and "c.png"; a long name without a slash stays
    /// whole.
    /// </summary>
    private static IEnumerable<string> Wrap(string caption, SKFont font, float width)
    {
        if (font.MeasureText(caption) <= width)
        {
            yield return caption;
            yield break;
        }

        var cut = caption.LastIndexOf('/');
        yield return cut > 0 ? caption[..(cut + 1)] : caption;
        if (cut > 0)
        {
            yield return caption[(cut + 1)..];
        }
    }
}
