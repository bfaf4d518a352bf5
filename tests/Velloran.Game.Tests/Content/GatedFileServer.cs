using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velloran.Game.Tests.Content;

/// <summary>
/// A loopback file server whose answers the test lets go one by one: a request for a held
/// file waits until the test releases it, so a test can see how many requests the client has
/// open at once, and decide which answer comes first. It notes every request with the
/// connection it came on. A file that does not exist is answered 404 once released.
/// </summary>
public sealed class GatedFileServer : IAsyncDisposable
{
    public sealed record Request(string Name, string Connection);

    private readonly WebApplication m_App;
    private readonly string m_Root;
    private readonly ConcurrentQueue<Request> m_Requests = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> m_Gates = new(StringComparer.Ordinal);
    private volatile bool m_IsHolding = true;
    private int m_Open;
    private int m_PeakOpen;

    private GatedFileServer(WebApplication app, string root)
    {
        m_App = app;
        m_Root = root;
    }

    public Uri BaseAddress { get; private set; } = null!;

    public IReadOnlyList<Request> Requests => m_Requests.ToArray();

    /// <summary>Requests being answered right now, and the most there were at one time.</summary>
    public int Open => Volatile.Read(ref m_Open);
    public int PeakOpen => Volatile.Read(ref m_PeakOpen);

    public static async Task<GatedFileServer> StartAsync(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new GatedFileServer(app, root);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return server;
    }

    /// <summary>Lets the answer for <paramref name="name"/> go (now, or as soon as it is asked for).</summary>
    public void Release(string name) => Gate(name).TrySetResult();

    /// <summary>Stops holding: every answer, waiting or still to come, goes at once.</summary>
    public void ReleaseAll()
    {
        m_IsHolding = false;
        foreach (var gate in m_Gates.Values) gate.TrySetResult();
    }

    private TaskCompletionSource Gate(string name) => m_Gates.GetOrAdd(name, static _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    private async Task HandleAsync(HttpContext ctx)
    {
        var name = Path.GetFileName(ctx.Request.Path.Value ?? "");
        m_Requests.Enqueue(new Request(name, ctx.Connection.Id));
        int open = Interlocked.Increment(ref m_Open);
        int peak;
        while (open > (peak = Volatile.Read(ref m_PeakOpen)) && Interlocked.CompareExchange(ref m_PeakOpen, open, peak) != peak) { }
        try
        {
            if (m_IsHolding) await Gate(name).Task.WaitAsync(ctx.RequestAborted);
            var path = Path.Combine(m_Root, name);
            if (name.Length == 0 || !File.Exists(path))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            var bytes = await File.ReadAllBytesAsync(path);
            ctx.Response.ContentLength = bytes.Length;
            // In two halves, so that a client may see part of a bundle before the rest.
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            await ctx.Response.Body.FlushAsync();
            await ctx.Response.Body.WriteAsync(bytes.AsMemory(bytes.Length / 2));
        }
        catch (OperationCanceledException) { }
        finally
        {
            Interlocked.Decrement(ref m_Open);
        }
    }

    public async ValueTask DisposeAsync()
    {
        ReleaseAll();
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }
}
