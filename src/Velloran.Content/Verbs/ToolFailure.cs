/*
 * Wraps the work of the store and backend verbs so that expected failures end in one readable
 * line. Guard uses Message as an exception filter: a text means the exception is handled, and null
 * lets it travel on to the caller uncaught.
 */
using Amazon.Runtime;
using Spectre.Console;
using Velloran.Content.Upload;

namespace Velloran.Content.Verbs;

/// <summary>Runs a tool operation and turns the failures users can act on into a red line and exit code 1.</summary>
public static class ToolFailure
{
    public static int Guard(IAnsiConsole console, Func<int> work)
    {
        try
        {
            return work();
        }
        catch (Exception ex) when (Message(ex) is { } message)
        {
            console.MarkupLineInterpolated($"[red]error:[/] {message}");
            return VerbDispatcher.kEXIT_FAILED;
        }
    }

    /// <summary>
    /// An AggregateException with a single inner exception is unwrapped by recursion, so one
    /// holding an HttpRequestException reads "network failure: ...". One with several inner
    /// exceptions gives null.
    /// </summary>
    private static string? Message(Exception ex) => ex switch
    {
        AggregateException { InnerExceptions.Count: 1 } a => Message(a.InnerException!),
        ToolSettingsException or UploadException => ex.Message,
        AmazonServiceException s => $"the storage service refused: {s.ErrorCode ?? s.StatusCode.ToString()}: {s.Message}",
        AmazonClientException c => $"the storage service cannot be used: {c.Message}",
        HttpRequestException h => $"network failure: {h.Message}",
        IOException io => io.Message,
        UnauthorizedAccessException ua => ua.Message,
        _ => null,
    };
}
