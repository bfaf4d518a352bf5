/*
 * Serves versioned bundle files over GET and HEAD from one folder. A path has to match BundlePath,
 * and the file found has to lie under the root, or the answer is 404. If the folder is unset or
 * absent at start, no route is mapped.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;

namespace Velloran.Server;

/// <summary>Serves "AOS/{version}/{file}" from the content folder and nothing else.</summary>
internal static partial class ContentHosting
{
    /// <summary>
    /// For example "game/AOS/12/BundleData.json" yields "12" and "BundleData.json"; the file name
    /// admits no slash, so deeper folders never match.
    /// </summary>
    [GeneratedRegex(@"^(?:.*/)?AOS/(\d{1,9})/([A-Za-z0-9_.\-]{1,200})$")]
    private static partial Regex BundlePath();

    public static void Map(WebApplication app, string? contentDirectory)
    {
        if (contentDirectory == null || !Directory.Exists(contentDirectory))
            return;
        var root = Path.GetFullPath(contentDirectory);
        var provider = new PhysicalFileProvider(root, Microsoft.Extensions.FileProviders.Physical.ExclusionFilters.Sensitive);
        app.MapMethods("/{**path}", new[] { "GET", "HEAD" }, async (string path, HttpContext ctx) =>
        {
            var m = BundlePath().Match(path);
            if (!m.Success || m.Groups[2].Value.StartsWith('.'))
                return Results.NotFound();
            // Rebuilt from the two captured groups, which drops any prefix before "AOS/".
            var relative = "AOS/" + m.Groups[1].Value + "/" + m.Groups[2].Value;
            var info = provider.GetFileInfo(relative);
            if (!info.Exists || info.IsDirectory || info.PhysicalPath == null
                || !Path.GetFullPath(info.PhysicalPath).StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return Results.NotFound();
            var catalogue = m.Groups[2].Value == "BundleData.json";
            // The catalogue is revalidated on each use, while other files may be cached for a
            // year, so changed content needs a new version folder.
            ctx.Response.Headers.CacheControl = catalogue ? "no-cache" : "public, max-age=31536000, immutable";
            // Length and modification second in hex: 4096 bytes at 1700000000 gives
            // "1000-6553f100".
            var etag = new EntityTagHeaderValue("\"" + info.Length.ToString("x") + "-" + info.LastModified.ToUnixTimeSeconds().ToString("x") + "\"");
            await Task.CompletedTask;
            return Results.File(info.PhysicalPath, catalogue ? "application/json" : "application/octet-stream",
                lastModified: info.LastModified, entityTag: etag, enableRangeProcessing: true);
        });
    }
}
