using System.Text;
using System.Text.Json;

namespace Velloran.Content.Build;

/// <summary>
/// Checks that JSON sources parse before anything is built, so an author sees every broken table,
/// script and recipe at once, each with its line and position, instead of a half-built version.
/// </summary>
public static class JsonSourceCheck
{
    private static readonly JsonDocumentOptions s_Options = new()
    {
        // The game's readers accept these too; the check must not be stricter than the game.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>The problem with one JSON text, or null when it parses.</summary>
    public static SourceProblem? Check(string displayPath, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        try
        {
            // Strict UTF-8 first: the parser would report a bad byte with a less useful message.
            new UTF8Encoding(false, true).GetCharCount(span);
        }
        catch (DecoderFallbackException ex)
        {
            return new SourceProblem(displayPath, $"byte {ex.Index + 1}", "the file is not UTF-8 text");
        }
        if (span.Trim((ReadOnlySpan<byte>)[(byte)' ', (byte)'\t', (byte)'\r', (byte)'\n']).IsEmpty)
            return new SourceProblem(displayPath, null, "the file is empty");
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - span.Length), s_Options);
            return null;
        }
        catch (JsonException ex)
        {
            var position = ex.LineNumber is { } line
                ? $"line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}"
                : null;
            return new SourceProblem(displayPath, position, CleanMessage(ex.Message));
        }
    }

    /// <summary>Checks every file given, in parallel; throws one exception listing all problems, sorted by file.</summary>
    public static void CheckAll(IEnumerable<(string DisplayPath, string FullPath)> files)
    {
        var problems = new List<SourceProblem>();
        Parallel.ForEach(files, file =>
        {
            SourceProblem? problem;
            try
            {
                problem = Check(file.DisplayPath, File.ReadAllBytes(file.FullPath));
            }
            catch (IOException ex)
            {
                problem = new SourceProblem(file.DisplayPath, null, "cannot be read: " + ex.Message);
            }
            if (problem != null)
            {
                lock (problems)
                    problems.Add(problem);
            }
        });
        if (problems.Count > 0)
            throw new ContentBuildException(problems.OrderBy(static p => p.File, StringComparer.Ordinal).ToList());
    }

    // The parser's messages end with its own "LineNumber: n | BytePositionInLine: m." which the
    // position already says better.
    private static string CleanMessage(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
