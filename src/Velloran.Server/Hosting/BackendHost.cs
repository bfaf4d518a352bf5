using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Velloran.Server;

/// <summary>Starts the backend service, standalone or inside the app's process.</summary>
public static class BackendHost
{
    public static async Task<RunningBackend> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        var service = await BackendService.CreateAsync(options, ct);
        // The empty builder and Kestrel's core: every setting comes from the options, so the host's
        // configuration files, their change watcher, HTTPS and the default logging are left out
        // (the embedded backend shares the game's process and its memory).
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxAdminBodyBytes;
            k.AddServerHeader = false;
        });
        // A stop (SIGTERM, Ctrl+C) closes the listener at once and answers the requests in flight first.
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.DrainTimeout);
        builder.Logging.ClearProviders();
        if (!options.Quiet)
        {
            // One JSON object per line: a log shipper reads the fields (request id, function, code, time) as they are.
            builder.Logging.AddJsonConsole(o =>
            {
                o.IncludeScopes = false;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                o.UseUtcTimestamp = true;
            }).SetMinimumLevel(LogLevel.Warning);
            builder.Logging.AddFilter("Velloran.Server", LogLevel.Information);
        }
        var app = builder.Build();
        var metrics = new ServerMetrics();
        Endpoints.Map(app, service, metrics);
        await app.StartAsync(ct);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address.EndsWith('/') ? address : address + "/");
        var purge = new StoredAnswerPurge(service.Store, options, app.Services.GetService<ILoggerFactory>()?.CreateLogger("Velloran.Server.Purge"));
        purge.Start();
        return new RunningBackend(app, service, uri, purge, metrics);
    }
}
