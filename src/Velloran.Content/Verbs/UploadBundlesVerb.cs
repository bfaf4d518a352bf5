/*
 * Sends a built version from a local folder to a store and tells the user what arrived. Run checks
 * the arguments, then inside ToolFailure.Guard finds the folder, lists its files, opens the store
 * and passes the work to Upload. Upload runs VersionPublisher with either plain lines or a
 * progress bar, and Report turns the outcome into text and an exit code. ParseStore also serves
 * the other verbs that take a store.
 */
using System.Globalization;
using Spectre.Console;
using Velloran.Content.Build;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>upload-bundles: every file of a built version into a store, readable by anyone.</summary>
public sealed class UploadBundlesVerb : ContentVerb
{
    public override string Name => "upload-bundles";

    public override string Usage => "--store STORE --version N [--from DIR] [--parallel N]";

    public override string Summary => "Uploads DIR/AOS/N/ (default DIR: the current folder) to a folder or s3://bucket[/prefix]; files already there are skipped.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "store", "version", "from", "parallel" });
        a.RequireNoPositional();
        var location = ParseStore(a.Require("store"));
        var version = a.RequireInt("version", 0);
        var from = a.Get("from", ".");
        var parallel = a.GetInt("parallel", 1) ?? VersionPublisher.kDEFAULT_PARALLEL;
        return ToolFailure.Guard(console, () =>
        {
            // With --from out and --version 12 this is folder 12 inside the platform folder of
            // out. It is checked before the store is opened, so a forgotten build stops here with
            // the command to run.
            var folder = Path.Combine(from, ContentBuilder.kPLATFORM_FOLDER, version.ToString(CultureInfo.InvariantCulture));
            if (!Directory.Exists(folder))
                throw new UploadException($"There is no built version {version} in '{Path.GetFullPath(from)}' (no {folder}); build it with: build --version {version} --out {from}");
            var files = VersionPublisher.Inspect(folder);
            using var store = location.Open(ToolSettings.Load());
            var total = files.Sum(static f => f.Size);
            console.WriteLine($"Uploading version {version}: {files.Count} files, {BuildReportPrinter.FormatSize(total)}, to {store.Description}");
            var outcome = Upload(console, store, version, files, total, parallel);
            return Report(console, outcome, version);
        });
    }

    /// <summary>
    /// Turns the parser's ArgumentException into a UsageException, which callers let out by parsing
    /// before they enter ToolFailure.Guard.
    /// </summary>
    internal static StoreLocation ParseStore(string text)
    {
        try
        {
            return StoreLocation.Parse(text);
        }
        catch (ArgumentException ex)
        {
            throw new UsageException(ex.Message);
        }
    }

    private static UploadOutcome Upload(IAnsiConsole console, IContentStore store, int version, IReadOnlyList<VersionFile> files, long total, int parallel)
    {
        // A console that is not interactive, such as a redirected one, gets one line per file, and
        // null is passed in place of the progress callback.
        if (!console.Profile.Capabilities.Interactive)
        {
            return VersionPublisher.UploadAsync(store, version, files, null,
                (key, error) => console.WriteLine(error == null ? $"  {key}" : $"  {key}: FAILED: {error}"),
                parallel, CancellationToken.None).GetAwaiter().GetResult();
        }
        UploadOutcome? outcome = null;
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new TransferSpeedColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                // The maximum is at least 1, so a version whose files are all empty does not give
                // a bar of length zero.
                var task = ctx.AddTask("uploading", maxValue: Math.Max(1, total));
                // Uploads run in parallel, so the callbacks may come from several threads; both
                // take this lock before touching the task.
                var gate = new object();
                outcome = VersionPublisher.UploadAsync(store, version, files,
                    n => { lock (gate) task.Increment(n); },
                    (key, error) => { lock (gate) task.Description = error == null ? key : $"{key} failed"; },
                    parallel, CancellationToken.None).GetAwaiter().GetResult();
                // Fills the bar whatever was counted on the way. It does not mean success, which
                // Report decides from the outcome.
                task.Value = task.MaxValue;
            });
        // Start runs its delegate to the end before returning, so the outcome is set here; an
        // exception in the upload leaves the method earlier.
        return outcome!;
    }

    /// <summary>
    /// Success depends on IsComplete alone, so a run that skipped every file because all were
    /// present still succeeds. Otherwise failed files are listed with their reasons, and after them
    /// the files held back because bundles are still missing.
    /// </summary>
    private static int Report(IAnsiConsole console, UploadOutcome outcome, int version)
    {
        console.WriteLine($"{outcome.Uploaded.Count} uploaded, {outcome.Skipped.Count} already present.");
        if (outcome.IsComplete)
        {
            console.MarkupLineInterpolated($"[green]Version {version} is complete in the store.[/]");
            return VerbDispatcher.kEXIT_OK;
        }
        console.MarkupLineInterpolated($"[red]The upload is incomplete; these files did not go:[/]");
        foreach (var (key, reason) in outcome.Failed)
            console.MarkupLineInterpolated($"  [red]{key}[/]: {reason}");
        foreach (var key in outcome.HeldBack)
            console.MarkupLineInterpolated($"  [red]{key}[/]: held back until every bundle is in the store");
        console.WriteLine("Run the same command again to send what is missing.");
        return VerbDispatcher.kEXIT_FAILED;
    }
}
