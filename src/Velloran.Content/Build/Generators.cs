/*
 * Runs the art, sound and video generators in parallel and gathers their warnings and timings into
 * one GeneratedRoots. Run lets each job finish, failed or not, and only then goes through the
 * outcomes in job order. The first failure in that order passes through Explain and is thrown as a
 * ContentBuildException. WriteContactSheet is a separate later step that needs the art folders Run
 * has filled.
 */
using System.Diagnostics;
using Velloran.Content.Art;
using Velloran.Content.Sound;
using Velloran.Content.Video;

namespace Velloran.Content.Build;

/// <summary>
/// The one place that calls the picture, sound and video generators. They run side by side, each
/// into its own folder; what a generator had to leave out (a video without ffmpeg) comes back as a
/// warning and the rest of the content still builds.
/// </summary>
public static class Generators
{
    public static GeneratedRoots Run(string contentRoot, string workRoot, bool includeVideo)
    {
        var roots = new GeneratedRoots
        {
            ArtRoot = Path.Combine(workRoot, "art"),
            ShippedArtRoot = Path.Combine(workRoot, "art-shipped"),
            SoundRoot = Path.Combine(workRoot, "sound"),
            VideoRoot = Path.Combine(workRoot, "video"),
        };
        // Made even when video is skipped, so VideoRoot then exists but no job writes to it.
        foreach (var dir in new[] { roots.ArtRoot, roots.ShippedArtRoot, roots.SoundRoot, roots.VideoRoot })
            Directory.CreateDirectory(dir);

        var jobs = new (string Name, Func<GenerationReport> Work)[]
        {
            ("art", () => GenerateArt(contentRoot, roots.ArtRoot, roots.ShippedArtRoot)),
            ("sound", () => GenerateSound(contentRoot, roots.SoundRoot)),
            ("video", () => GenerateVideo(contentRoot, roots.VideoRoot)),
        };
        if (!includeVideo)
            jobs = jobs[..^1];
        // One slot per job, so the parallel bodies share nothing and need no lock.
        var results = new GenerationReport?[jobs.Length];
        var seconds = new double[jobs.Length];
        var failures = new Exception?[jobs.Length];
        Parallel.For(0, jobs.Length, i =>
        {
            var clock = Stopwatch.StartNew();
            try
            {
                results[i] = jobs[i].Work();
            }
            catch (Exception ex)
            {
                // Kept instead of thrown, so the other jobs still run to their end and the error
                // is not wrapped by Parallel.For.
                failures[i] = ex;
            }
            seconds[i] = clock.Elapsed.TotalSeconds;
        });
        for (var i = 0; i < jobs.Length; i++)
        {
            // If sound and video both fail, only the sound error is reported. Past this check the
            // job returned normally, so its result is set.
            if (failures[i] is { } ex)
                throw Explain(jobs[i].Name, ex);
            roots.Seconds[jobs[i].Name] = seconds[i];
            roots.Warnings.AddRange(results[i]!.Warnings.Select(w => $"{jobs[i].Name}: {w}"));
        }
        return roots;
    }

    /// <summary>Draws one picture of every generated atlas and texture.</summary>
    public static void WriteContactSheet(GeneratedRoots roots, string pngFile) =>
        ArtGenerator.WriteContactSheet(roots.ArtRoot, roots.ShippedArtRoot, pngFile);

    private static GenerationReport GenerateArt(string contentRoot, string outRoot, string shippedOutRoot) =>
        ArtGenerator.GenerateAll(contentRoot, outRoot, shippedOutRoot);

    private static GenerationReport GenerateSound(string contentRoot, string outRoot) =>
        SoundGenerator.GenerateAll(contentRoot, outRoot);

    private static GenerationReport GenerateVideo(string contentRoot, string outRoot) =>
        VideoGenerator.GenerateAll(contentRoot, outRoot);

    /// <summary>
    /// An AggregateException with a single inner exception is unwrapped, again if nested; one with
    /// several falls to the last arm. That arm puts the generator in place of a file: an
    /// IOException "x" from sound reads "(sound generator): IOException: x".
    /// </summary>
    private static Exception Explain(string generator, Exception ex) => ex switch
    {
        RecipeException r => new ContentBuildException(r.File, r.Position, r.Reason, r),
        ContentBuildException c => c,
        AggregateException { InnerExceptions.Count: 1 } a => Explain(generator, a.InnerException!),
        _ => new ContentBuildException($"({generator} generator)", null, $"{ex.GetType().Name}: {ex.Message}", ex),
    };
}
