/*
 * Drawing happens in two parallel phases, both driven by an ArtPlan built from the loaded recipes.
 * The first paints sprites into in-memory bitmaps and writes the standalone pictures straight to
 * disk; the second packs the finished bitmaps into sheets and writes each sheet with its JSON
 * sprite table. The dictionary of drawn bitmaps links the phases, so the second must not start
 * before the first has ended without errors. DescribeNames builds the same kind of plan but only
 * lists it as text, without drawing.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>
/// Draws every picture of the game from the recipes under content/art: atlases with their sprite tables,
/// backgrounds, characters, illustrations, overlays, lobby, mission and title pictures, and the pictures shipped
/// with the application. The same sources give byte-identical files: no clock, no machine fonts, seeded details.
/// </summary>
public static class ArtGenerator
{
    /// <summary>
    /// Throws when planning or drawing fails. Planning faults surface before any file is written,
    /// but a drawing fault can leave files from jobs that had already finished, because those jobs
    /// run side by side and write as they go.
    /// </summary>
    public static GenerationReport GenerateAll(string contentRoot, string outRoot, string shippedOutRoot)
    {
        var art = ArtContext.Load(contentRoot);
        var report = new GenerationReport();
        var plan = ArtPlan.Build(art, report);

        // Atlases: draw every sprite in parallel, then pack and compose each sheet.
        var spriteJobs = plan.Atlases.SelectMany(a => a.Sprites.Select(s => (Atlas: a.Name, Job: s))).ToList();
        var painter = new SpritePainter(art);
        // Keyed by atlas and sprite name together, because two atlases may use the same sprite
        // name. Within one atlas the plan has already rejected duplicates, so no job overwrites
        // another's bitmap. The dictionary is concurrent because the paint jobs store into it from
        // several threads.
        var drawn = new ConcurrentDictionary<(string, string), SKBitmap>();
        var pictureJobs = plan.Pictures;
        var work = new List<Action>();
        work.AddRange(spriteJobs.Select(sj => (Action)(() =>
        {
            var bitmap = NewBitmap(sj.Job.Width, sj.Job.Height);
            using (var canvas = new SKCanvas(bitmap))
            {
                painter.Paint(canvas, sj.Job);
            }

            // Stored after the canvas is disposed, so drawing into the bitmap has ended. Ownership
            // passes to the dictionary, and the bitmap lives until the sheets are composed.
            drawn[(sj.Atlas, sj.Job.Name)] = bitmap;
        })));
        work.AddRange(pictureJobs.Select(job => (Action)(() => WritePicture(job, outRoot, shippedOutRoot, report))));
        // Blocks until the sprite and picture jobs have ended and throws if one failed, so the
        // lookups in the atlas phase find a bitmap for each placement.
        Run(work);

        var atlasWork = plan.Atlases.Select(atlas => (Action)(() =>
        {
            var sprites = atlas.Sprites.Select(s => (s.Name, s.Width, s.Height)).ToList();
            var (width, height, placements) = AtlasPacker.Pack(atlas.Name, sprites);
            using var sheet = NewBitmap(width, height);
            using (var canvas = new SKCanvas(sheet))
            {
                foreach (var p in placements)
                {
                    using var image = SKImage.FromBitmap(drawn[(atlas.Name, p.Name)]);
                    // Sprites are drawn at their own size, so nearest sampling copies pixels
                    // without blending in their neighbours.
                    canvas.DrawImage(image, p.X, p.Y, new SKSamplingOptions(SKFilterMode.Nearest), null);
                }
            }

            var png = Encode(sheet);
            var json = AtlasJson(atlas, width, height, placements);
            // The sheet is encoded once and the same bytes go to both roots, which keeps the
            // shipped copy identical to the bundle's.
            foreach (var root in atlas.AlsoShipped ? new[] { outRoot, shippedOutRoot } : [outRoot])
            {
                WriteFile(root, $"Atlas/{atlas.Name}.png", png);
                WriteFile(root, $"Atlas/{atlas.Name}.asset", json);
            }

            report.AddFile($"Atlas/{atlas.Name}.png");
            report.AddFile($"Atlas/{atlas.Name}.asset");
            if (atlas.AlsoShipped)
            {
                report.AddFile($"shipped:Atlas/{atlas.Name}.png");
                report.AddFile($"shipped:Atlas/{atlas.Name}.asset");
            }
        })).ToList();
        Run(atlasWork);
        // Only now is no sheet still reading from these bitmaps; disposing them earlier would
        // break the composing jobs.
        foreach (var bitmap in drawn.Values)
        {
            bitmap.Dispose();
        }

        return report.Seal();
    }

    /// <summary>One PNG showing every atlas and texture under both roots, each with its path as a caption.</summary>
    public static void WriteContactSheet(string outRoot, string shippedOutRoot, string pngFile)
    {
        ContactSheet.Write(outRoot, shippedOutRoot, pngFile);
    }

    /// <summary>
    /// Gives a fully transparent bitmap, so areas a painter leaves untouched stay see-through. The
    /// caller owns it and must dispose it.
    /// </summary>
    internal static SKBitmap NewBitmap(int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    /// <summary>
    /// Filter choice and compression level are fixed here instead of left to defaults, since both
    /// affect the bytes written. A bitmap without readable pixels gives a null pixmap, which ends
    /// in the exception instead of an empty file.
    /// </summary>
    internal static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap?.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6));
        return data?.ToArray() ?? throw new InvalidOperationException("PNG encoding failed");
    }

    /// <summary>
    /// Runs the actions on up to one thread per processor and waits for them. Exceptions are caught
    /// per action, so one failure does not stop the others, and the caller gets a plain exception
    /// rather than an AggregateException. The queue is in order of failure, which can differ
    /// between runs.
    /// </summary>
    private static void Run(List<Action> work)
    {
        var errors = new ConcurrentQueue<Exception>();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, action =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                errors.Enqueue(e);
            }
        });
        if (!errors.IsEmpty)
        {
            // A recipe fault is the most useful thing to show; otherwise the first failure.
            throw errors.OfType<RecipeException>().FirstOrDefault() ?? errors.First();
        }
    }

    /// <summary>
    /// Writes to exactly one root, chosen by the job's Shipped flag. A picture wanted under both
    /// roots therefore needs two jobs, which the plan supplies.
    /// </summary>
    private static void WritePicture(PictureJob job, string outRoot, string shippedOutRoot, GenerationReport report)
    {
        using var bitmap = NewBitmap(job.Width, job.Height);
        using (var canvas = new SKCanvas(bitmap))
        {
            job.Paint(canvas);
        }

        var png = Encode(bitmap);
        WriteFile(job.Shipped ? shippedOutRoot : outRoot, job.RelativePath, png);
        report.AddFile(job.Shipped ? "shipped:" + job.RelativePath : job.RelativePath);
    }

    /// <summary>
    /// Takes a relative path with forward slashes, creates missing folders and overwrites an
    /// existing file. Parallel jobs may share a folder, as creating one that exists does nothing.
    /// </summary>
    internal static void WriteFile(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] AtlasJson(ArtPlan.AtlasPlan atlas, int width, int height, List<AtlasPacker.Placement> placements)
    {
        // Placements carry no border, so it is looked up by sprite name. ToDictionary throws on a
        // repeated name, which relies on the duplicate check in the plan.
        var borders = atlas.Sprites.ToDictionary(s => s.Name, s => s.Border, StringComparer.Ordinal);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("texture", $"Atlas/{atlas.Name}.png");
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteStartArray("sprites");
            foreach (var p in placements)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("w", p.W);
                w.WriteNumber("h", p.H);
                w.WriteStartArray("border");
                foreach (var b in borders[p.Name])
                {
                    w.WriteNumberValue(b);
                }

                w.WriteEndArray();
                w.WriteStartArray("padding");
                // The table always has four padding numbers per sprite, and they are always zero.
                for (var i = 0; i < 4; i++)
                {
                    w.WriteNumberValue(0);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // The writer has been disposed by now and has flushed its buffer; adding the newline
        // before that would put it in front of the JSON.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Writes the list of every generated picture (content/art/NAMES.md) for the story writer and the layout authors.</summary>
    internal static string DescribeNames(string contentRoot)
    {
        var art = ArtContext.Load(contentRoot);
        // The report is thrown away, so warnings from planning do not show up here.
        var plan = ArtPlan.Build(art, new GenerationReport());
        var sb = new StringBuilder();
        sb.AppendLine("# Generated pictures (art by recipe)");
        sb.AppendLine();
        sb.AppendLine("Drawn by `Velloran.Content.Art.ArtGenerator` from the recipes in this folder; this file is written from the same plan, so it lists exactly what a build produces.");
        sb.AppendLine("Paths are resource paths under the bundle output root; \"shipped:\" marks the application's own resources. Ask for more pictures in `REQUESTS.md`.");
        sb.AppendLine();
        sb.AppendLine("## Textures");
        // Groups by folder, with backslashes turned back because GetDirectoryName uses them on
        // Windows. A shipped "Textures/Title/logo.png" lands under "shipped:Textures/Title", apart
        // from bundle pictures in a folder of the same name.
        foreach (var group in plan.Pictures.GroupBy(p => (p.Shipped ? "shipped:" : "") + Path.GetDirectoryName(p.RelativePath)!.Replace('\\', '/')).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            sb.Append(CultureInfo.InvariantCulture, $"- `{group.Key}/`: ");
            sb.AppendLine(string.Join("; ", group.GroupBy(p => (p.Width, p.Height)).Select(size =>
                $"{size.Key.Width} x {size.Key.Height}: " + string.Join(", ", size.Select(p => Path.GetFileNameWithoutExtension(p.RelativePath)).Order(StringComparer.Ordinal)))));
        }

        sb.AppendLine();
        sb.AppendLine("## Atlases (`Atlas/{name}.asset` and `.png`; border = 9-slice insets left, bottom, right, top)");
        foreach (var atlas in plan.Atlases)
        {
            sb.AppendLine();
            sb.AppendLine(CultureInfo.InvariantCulture, $"### {atlas.Name}{(atlas.AlsoShipped ? " (also shipped)" : "")}");
            foreach (var s in atlas.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
            {
                var border = s.Border.Any(b => b != 0) ? $", border [{string.Join(", ", s.Border)}]" : "";
                sb.AppendLine(CultureInfo.InvariantCulture, $"- `{s.Name}` {s.Width} x {s.Height}{border}");
            }
        }

        sb.AppendLine();
        sb.AppendLine("## Layout numbers for the character layer");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Bodies are {CharacterPainter.BodyWidth} x {CharacterPainter.BodyHeight}, pivot top. Face, eye and mouth pictures are all {CharacterPainter.FaceSize} x {CharacterPainter.FaceSize} and share one frame, so the eye and mouth holders sit where the face sits.");
        sb.AppendLine("Face position (x, y) for compositing: x right of the body's centre line, y from the body's top edge, negative downward.");
        sb.AppendLine();
        sb.AppendLine("| Character | Face position | Face centre in the body picture (px from top-left) |");
        sb.AppendLine("|---|---|---|");
        foreach (var m in art.Cast.OrderBy(m => m.Code))
        {
            // The two columns hold the same point in different coordinates. A face centre of (300,
            // 200) is printed as (0, -200) for compositing and as (300, 200) for the picture.
            var (fx, fy) = CharacterPainter.FaceCentre(m);
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {m.Code} {m.Name} | (0, {-fy:0}) | ({fx:0}, {fy:0}) |");
        }

        return sb.ToString();
    }
}
