/*
 * Deletes the named versions from a store after checking them against the server's version
 * records. The order matters: arguments are parsed, the store is listed, versions in use are
 * looked up, and the first deletion comes after all of that. One version in use therefore stops
 * the whole request unless --force is given.
 */
using System.Globalization;
using Spectre.Console;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>remove-versions: deletes whole bundle versions from a store.</summary>
public sealed class RemoveVersionsVerb : ContentVerb
{
    public override string Name => "remove-versions";

    public override string Usage => "--store STORE [--force] N...";

    public override string Summary => "Deletes bundle versions from a store; a version a server record still uses needs --force.";

    public override int Run(IReadOnlyList<string> args, IAnsiConsole console)
    {
        var a = VerbArguments.Parse(args, new[] { "store" }, new[] { "force" });
        var location = UploadBundlesVerb.ParseStore(a.Require("store"));
        if (a.Positional.Count == 0)
            throw new UsageException("Name at least one version to remove.");
        // Each version must parse before any work starts. Duplicates are dropped and the rest
        // sorted, so "7 3 7" becomes 3, 7 and version 7 is not removed twice.
        var versions = a.Positional.Select(static p => VerbArguments.ParseInt("A version", p, 0)).Distinct().Order().ToList();
        var force = a.Has("force");
        return ToolFailure.Guard(console, () =>
        {
            var settings = ToolSettings.Load();
            var records = ServerDataReader.TryReadAosRecords(settings, console);
            using var store = location.Open(settings);
            var present = VersionPublisher.ListVersionsAsync(store, records, CancellationToken.None).GetAwaiter().GetResult()
                .ToDictionary(static v => v.VERSION);
            // A version counts as used when it is in the store and its listing carries a server
            // name. Versions missing from the store are left out here, so the lookup by key in the
            // message below cannot fail.
            var used = versions.Where(v => present.TryGetValue(v, out var s) && s.SERVER_NAME.Length > 0).ToList();
            if (used.Count > 0 && !force)
            {
                foreach (var v in used)
                    console.MarkupLineInterpolated($"[red]Version {v} is used by the version record '{present[v].SERVER_NAME}'; clients would fail to download it.[/]");
                console.WriteLine("Nothing was removed. Point the record at another bundle version first, or give --force.");
                return VerbDispatcher.kEXIT_FAILED;
            }
            foreach (var v in versions)
            {
                // A missing version is reported and skipped without changing the exit code, so
                // repeating a command that stopped halfway is allowed.
                if (!present.ContainsKey(v))
                {
                    console.WriteLine($"Version {v} is not in {store.Description}.");
                    continue;
                }
                var count = VersionPublisher.RemoveVersionAsync(store, v, CancellationToken.None).GetAwaiter().GetResult();
                console.WriteLine($"Removed version {v.ToString(CultureInfo.InvariantCulture)} ({count} files).");
            }
            return VerbDispatcher.kEXIT_OK;
        });
    }
}
