using System.Data.Common;
using System.Diagnostics;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Velloran.Server;

/// <summary>
/// Every request's id, log line and metrics. The id comes from the balancer's X-Request-Id when
/// it has a sane shape (so one id follows a request through nginx and the instance), else it is
/// made here; the answer carries it back, and every log line of the request names it.
/// </summary>
internal static partial class RequestTelemetry
{
    public const string kHEADER = "X-Request-Id";
    private const string kITEM_ID = "velloran.request-id";
    private const string kITEM_FUNCTION = "velloran.function";
    private const string kITEM_CODE = "velloran.code";

    // Label values stay few: a name the function table does not know is counted as "unknown".
    private static string Known(string function) => Rules.FunctionTable.Route(function) != null ? function : "unknown";

    [GeneratedRegex("^[A-Za-z0-9._:-]{1,64}$")]
    private static partial Regex SaneId();

    [GeneratedRegex("^\\{\"ERROR\":\\{\"CODE\":(\\d{1,9})")]
    private static partial Regex ErrorAnswer();

    public static void Use(WebApplication app, ServerMetrics metrics, ILogger? log)
    {
        app.Use(async (ctx, next) =>
        {
            var incoming = ctx.Request.Headers[kHEADER].ToString();
            var id = incoming.Length > 0 && SaneId().IsMatch(incoming) ? incoming : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            ctx.Items[kITEM_ID] = id;
            ctx.Response.Headers[kHEADER] = id;
            var started = Stopwatch.GetTimestamp();
            // The scraper's and the balancer's own asks are not the work being measured.
            var counted = RouteClass(ctx.Request.Path) is not ("health" or "metrics");
            if (counted) metrics.InFlight(1);
            try
            {
                using (log?.BeginScope(new KeyValuePair<string, object>[] { new("RequestId", id) }))
                    await next(ctx);
            }
            finally
            {
                if (counted) metrics.InFlight(-1);
                var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
                var function = ctx.Items[kITEM_FUNCTION] as string ?? RouteClass(ctx.Request.Path);
                var status = ctx.RequestAborted.IsCancellationRequested && !ctx.Response.HasStarted ? 499 : ctx.Response.StatusCode;
                metrics.Observe(function, status, seconds);
                var code = ctx.Items[kITEM_CODE] as int? ?? 0;
                if (code != 0)
                    metrics.Refused(function, code);
                // Health and metrics are asked every few seconds by the balancer and the scraper: not logged.
                if (log != null && function is not ("health" or "metrics"))
                {
                    log.LogInformation("{Method} {Path} {Status} {Function} {Code} {ElapsedMs} {RequestId}",
                        ctx.Request.Method, ctx.Request.Path.Value, status, function, code, Math.Round(seconds * 1000, 2), id);
                }
            }
        });
    }

    /// <summary>The id of the request under way (for error answers and log lines).</summary>
    public static string IdOf(HttpContext ctx) => ctx.Items[kITEM_ID] as string ?? "-";

    /// <summary>Names the function a call reached and records the refusal code of its answer.</summary>
    public static void NoteAnswer(HttpContext ctx, string function, string answer)
    {
        ctx.Items[kITEM_FUNCTION] = Known(function);
        var m = ErrorAnswer().Match(answer);
        if (m.Success && int.TryParse(m.Groups[1].ValueSpan, out var code))
            ctx.Items[kITEM_CODE] = code;
    }

    /// <summary>Records a refusal answered outside the function layer (accounts, errors of the service).</summary>
    public static void NoteCode(HttpContext ctx, int code) => ctx.Items[kITEM_CODE] = code;

    /// <summary>
    /// A failure because the database cannot be reached (stopped, restarting, network): the
    /// caller may try again. Any other failure is a fault of the service.
    /// </summary>
    public static bool IsUnavailable(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is DbException { IsTransient: true } or SocketException or TimeoutException)
                return true;
        }
        return false;
    }

    // Label values stay few: one per kind of route, never a raw path.
    private static string RouteClass(PathString path)
    {
        var p = path.Value ?? "";
        if (p.StartsWith("/health", StringComparison.Ordinal)) return "health";
        if (p == "/metrics") return "metrics";
        if (p.StartsWith("/v1/auth/", StringComparison.Ordinal)) return "auth";
        if (p.StartsWith("/v1/functions/", StringComparison.Ordinal))
            return Known(p["/v1/functions/".Length..]);
        if (p.StartsWith("/v1/", StringComparison.Ordinal)) return "operator";
        if (p.Contains("/AOS/", StringComparison.Ordinal) || p.StartsWith("/AOS/", StringComparison.Ordinal)) return "content";
        return "other";
    }
}
