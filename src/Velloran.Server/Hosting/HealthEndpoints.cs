using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;

namespace Velloran.Server;

/// <summary>
/// What the balancer, the scraper and a client's first look ask of an instance: liveness,
/// readiness (the database answers and the instance is not stopping), metrics, and the
/// protocol version with the sign-ins this deployment offers.
/// </summary>
internal static class HealthEndpoints
{
    private const string kJSON = "application/json; charset=utf-8";
    private static readonly TimeSpan kDATABASE_CHECK = TimeSpan.FromSeconds(2);

    public static void Map(WebApplication app, BackendService s, ServerMetrics metrics)
    {
        var lifetime = app.Services.GetService(typeof(IHostApplicationLifetime)) as IHostApplicationLifetime;
        app.MapGet("/health/live", () => Results.Text("{\"STATUS\":\"OK\"}", kJSON));
        app.MapGet("/health/ready", async (HttpContext ctx) =>
        {
            if (lifetime?.ApplicationStopping.IsCancellationRequested == true)
                return Results.Text("{\"STATUS\":\"STOPPING\"}", kJSON, statusCode: 503);
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
            cts.CancelAfter(kDATABASE_CHECK);
            try
            {
                await s.Store.GetLatestServerVersionAsync(cts.Token);
                return Results.Text("{\"STATUS\":\"READY\"}", kJSON);
            }
            catch (Exception) when (!ctx.RequestAborted.IsCancellationRequested)
            {
                // Whatever keeps the database from answering (stopped, unreachable, too slow) makes the instance not ready.
                return Results.Text("{\"STATUS\":\"DATABASE_UNREACHABLE\"}", kJSON, statusCode: 503);
            }
        });
        app.MapGet("/metrics", async (HttpContext ctx) =>
        {
            ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await metrics.WriteAsync(ctx.Response.Body, ctx.RequestAborted);
        });
        app.MapGet("/" + ProtocolVersion.kINFO_PATH, () =>
        {
            var signIn = new JsonArray { (JsonNode)ProtocolVersion.kSIGN_IN_GUEST };
            if (s.PlatformKeys.Count > 0)
                signIn.Add((JsonNode)ProtocolVersion.kSIGN_IN_PLATFORM);
            return Results.Text(new JsonObject
            {
                [ProtocolVersion.kKEY_VERSION] = ProtocolVersion.kCURRENT,
                [ProtocolVersion.kKEY_MIN_CLIENT] = ProtocolVersion.kMIN_COMPATIBLE,
                [ProtocolVersion.kKEY_SIGN_IN] = signIn,
            }.ToJsonString(), kJSON);
        });
    }
}
