/*
 * Draws lantern clips in memory and pipes them as raw pixels into an ffmpeg process, one clip
 * after another. Generate loads the palette and recipe, has RenderFrames produce all frames of a
 * clip, and passes them to Encode, which returns an error text or null. A missing encoder or a
 * failed encode becomes a warning in the report, while a bad recipe value throws.
 */
using System.Diagnostics;
using SkiaSharp;
using Velloran.Content.Art;

namespace Velloran.Content.Video;

/// <summary>
/// Renders the short video cut scenes of content/art/video.json frame by frame and encodes them with the ffmpeg
/// program (H.264, one thread, bit-exact flags) to "Textures/Illust/{name}.mp4", where the illustration layer looks
/// for videos. Without ffmpeg the clips are left out with a warning; the build goes on.
/// </summary>
public static class VideoGenerator
{
    public static GenerationReport GenerateAll(string contentRoot, string outRoot) => Generate(contentRoot, outRoot, FindProgram("ffmpeg"));

    /// <summary>As <see cref="GenerateAll"/> with the encoder program given (none: leave the clips out).</summary>
    internal static GenerationReport Generate(string contentRoot, string outRoot, string? ffmpeg)
    {
        var report = new GenerationReport();
        var art = ArtContext.Load(contentRoot);
        var recipe = RecipeNode.Load(Path.Combine(contentRoot, "art", "video.json"), art.Palette);
        var videos = recipe["videos"].Items().ToList();
        if (ffmpeg is null)
        {
            foreach (var v in videos)
            {
                report.AddWarning($"video {v.Str("name")} left out: the ffmpeg program is not installed");
            }

            return report.Seal();
        }

        foreach (var v in videos)
        {
            var name = v.Str("name");
            var relative = $"Textures/Illust/{name}.mp4";
            var frames = RenderFrames(art, v, out var width, out var height, out var fps);
            // The report keeps the form with forward slashes; only the path on disk uses the
            // platform's separator.
            var file = Path.Combine(outRoot, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var error = Encode(ffmpeg, frames, width, height, fps, file);
            if (error is null)
            {
                report.AddFile(relative);
            }
            else
            {
                // Removes what a failed run may have left, so no broken or outdated clip stays
                // under this name. File.Delete accepts a file that was never created.
                File.Delete(file);
                report.AddWarning($"video {name} left out: ffmpeg failed: {error}");
            }
        }

        return report.Seal();
    }

    /// <summary>
    /// Searches the PATH folders in order for a file of exactly this name and returns the first
    /// hit, or null.
    /// </summary>
    internal static string? FindProgram(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Lanterns released from the harbour drift up into the night sky while the light warms.</summary>
    internal static byte[][] RenderFrames(ArtContext art, RecipeNode v, out int width, out int height, out int fps)
    {
        // The locals w, h and rate repeat the out parameters because a lambda, such as the frame
        // loop's below, can't capture those.
        var w = width = v.Int("width", 360);
        var h = height = v.Int("height", 640);
        var rate = fps = v.Int("fps", 24);
        var seconds = v.Num("seconds", 4);
        // Even sizes are needed because yuv420p stores colour at half the width and height. The
        // lower bounds on seconds and rate also keep the divisions in the frame loop away from
        // zero.
        if (w % 2 != 0 || h % 2 != 0 || w > 1080 || h > 1920 || seconds is <= 0 or > 20 || rate is < 1 or > 60)
        {
            throw v.Error("video size must be even and at most 1080 x 1920, 1 to 60 frames a second, up to 20 seconds");
        }

        var background = v.Str("background");
        if (!art.HasPicture(background))
        {
            throw v["background"].Error($"no picture named \"{background}\"");
        }

        // The background is painted once and then only read, as an image shared by all frames.
        using var backdrop = ArtGenerator.NewBitmap(w, h);
        using (var c = new SKCanvas(backdrop))
        {
            art.PaintPicture(c, background, w, h);
        }

        using var backImage = SKImage.FromBitmap(backdrop);
        var count = (int)Math.Round(seconds * rate);
        var lanternCount = v.Int("lanterns", 16);
        // Seeded by the clip's name, so a clip gets the same lanterns on each run.
        var rng = new Rng("video/" + v.Str("name"));
        // ToArray draws the random values here, once. A lazy sequence would draw new ones in every
        // frame, from several threads at a time. Delay stays at or below 0.5, so 1 - Delay can't
        // reach zero later.
        var lanterns = Enumerable.Range(0, lanternCount).Select(_ => (X: rng.Range(0.08f, 0.92f), Delay: rng.Range(0f, 0.5f), Speed: rng.Range(0.18f, 0.32f), Size: rng.Range(0.7f, 1.2f), Sway: rng.Range(0f, 6.28f))).ToArray();
        var frames = new byte[count][];
        var ink = art.Ink.Scaled(w / 720f);
        // Frames can be drawn in any order, since each depends only on its index and fills its own
        // slot.
        Parallel.For(0, count, i =>
        {
            // t is the time in seconds and k the share of the clip that has passed: at 24 frames a
            // second and 4 seconds, frame 48 has t = 2 and k = 0.5.
            var t = i / (float)rate;
            var k = t / seconds;
            using var bitmap = ArtGenerator.NewBitmap(w, h);
            using (var c = new SKCanvas(bitmap))
            {
                c.DrawImage(backImage, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);

                // The harbour warms as more lanterns rise.
                Ink.Glow(c, w * 0.5f, h * 0.78f, w * (0.6f + (0.5f * k)), art.Palette["amber"], 0.2f + (0.3f * k));
                foreach (var l in lanterns)
                {
                    // Runs from 0 at the lantern's release to 1 at the clip's end: with Delay 0.5,
                    // k = 0.75 gives 0.5. Zero or less means it is not released yet.
                    var age = (k - l.Delay) / (1 - l.Delay);
                    if (age <= 0)
                    {
                        continue;
                    }

                    var rise = age * l.Speed * seconds;
                    // The fastest lantern (0.32) in a 4 second clip reaches a rise of 1.28, which
                    // takes it from 0.82 of the height up to about 0.24.
                    var y = h * (0.82f - (rise * 0.45f));
                    var x = (l.X * w) + (MathF.Sin(l.Sway + (t * 1.3f)) * w * 0.02f);
                    // Shrinks to 55% of the starting size at most; without the clamp, the large
                    // rise of a long clip would make the radius negative.
                    var r = w * 0.028f * l.Size * (1 - (0.45f * Math.Clamp(rise, 0, 1)));
                    Ink.Glow(c, x, y, r * 5, art.Palette["lantern"], 0.5f);
                    ScenePainter.Lantern(c, ink, null, x, y, r, art.Palette["amber"]);
                }

                // Fade in from black over the first half second.
                var fade = Math.Clamp(1 - (t / 0.5f), 0, 1);
                // At 24 frames a second the alpha is 255 in frame 0 and 127 in frame 6; from frame
                // 12 on nothing is drawn.
                if (fade > 0)
                {
                    using var black = Ink.Solid(SKColors.Black.WithAlpha((byte)(fade * 255)));
                    c.DrawRect(0, 0, w, h, black);
                }
            }

            // ffmpeg reads straight RGBA; the bitmap is opaque, so premultiplied equals straight here.
            frames[i] = bitmap.Bytes;
        });
        return frames;
    }

    private static string? Encode(string ffmpeg, byte[][] frames, int width, int height, int fps, string file)
    {
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Raw video has no header, so the pixel format, size and rate before "-i" must match the
        // bytes RenderFrames produced. ArgumentList passes each entry as one argument, so a path
        // with spaces needs no quoting.
        foreach (var arg in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", fps.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", "medium", "-crf", "23", "-pix_fmt", "yuv420p", "-threads", "1",
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart",
            file,
        })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start);
        if (process is null)
        {
            return "could not start";
        }

        // Both outputs are drained from before the first write. Otherwise ffmpeg could block on a
        // full output pipe while this side blocks on its input, and neither would go on.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            // Disposing the stream at the end of the try block closes the pipe, which tells ffmpeg
            // that the last frame has come; without that, WaitForExit would keep waiting.
            using var stdin = process.StandardInput.BaseStream;
            foreach (var frame in frames)
            {
                stdin.Write(frame);
            }
        }
        catch (IOException)
        {
            // ffmpeg stopped reading; its exit code and message say why.
        }

        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"exit code {process.ExitCode}: {stderr.Result.Trim()}";
    }
}
