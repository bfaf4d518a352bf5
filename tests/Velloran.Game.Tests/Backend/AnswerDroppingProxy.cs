using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Velloran.Game.Tests.Backend;

/// <summary>
/// A loopback listener in front of the real service that passes every call through and, for
/// the calls a test picks, lets the service do its work and then cuts the connection instead
/// of passing the answer back: the request commits, its answer is lost on the way.
/// </summary>
public sealed class AnswerDroppingProxy : IAsyncDisposable
{
    /// <summary>One function call that went through: its path, key and body, and whether its answer was dropped.</summary>
    public sealed record Call(string Path, string? Key, string Body, bool Dropped);

    private readonly WebApplication m_App;
    private readonly HttpClient m_Forward;
    private readonly ConcurrentQueue<Call> m_Calls = new();
    private volatile Func<string, string, bool>? m_Drop;
    private volatile Func<string, string, Task>? m_Delay;

    private AnswerDroppingProxy(WebApplication app, HttpClient forward)
    {
        m_App = app;
        m_Forward = forward;
    }

    public Uri BaseAddress { get; private set; } = null!;

    public IReadOnlyList<Call> Calls => m_Calls.ToArray();

    /// <summary>Answers of the calls the test picks (by path and body) are cut off; none: everything passes.</summary>
    public void DropWhen(Func<string, string, bool>? drop) => m_Drop = drop;

    /// <summary>Answers of the calls the test picks wait for the returned task before they go back.</summary>
    public void DelayWhen(Func<string, string, Task>? delay) => m_Delay = delay;

    public static async Task<AnswerDroppingProxy> StartAsync(Uri target)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new AnswerDroppingProxy(app, new HttpClient { BaseAddress = target });
        app.Run(proxy.HandleAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        proxy.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return proxy;
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "/";
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync();
        using var forward = new HttpRequestMessage(new HttpMethod(ctx.Request.Method), path + ctx.Request.QueryString);
        if (ctx.Request.ContentLength > 0 || body.Length > 0)
            forward.Content = new StringContent(body, Encoding.UTF8, ctx.Request.ContentType?.Split(';')[0] ?? "text/plain");
        foreach (var name in new[] { "Authorization", "Idempotency-Key" })
        {
            if (ctx.Request.Headers.TryGetValue(name, out var value))
                forward.Headers.TryAddWithoutValidation(name, value.ToString());
        }
        using var answer = await m_Forward.SendAsync(forward);
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        var isFunction = path.StartsWith("/v1/functions/", StringComparison.Ordinal);
        var drop = isFunction && m_Drop is { } d && d(path, body);
        if (isFunction)
            m_Calls.Enqueue(new Call(path, ctx.Request.Headers["Idempotency-Key"].FirstOrDefault(), body, drop));
        if (drop)
        {
            // The service has answered (and committed); the device never hears it.
            ctx.Abort();
            return;
        }
        if (isFunction && m_Delay is { } delay)
            await delay(path, body);
        ctx.Response.StatusCode = (int)answer.StatusCode;
        if (answer.Content.Headers.ContentType is { } type)
            ctx.Response.ContentType = type.ToString();
        await ctx.Response.Body.WriteAsync(bytes);
    }

    public async ValueTask DisposeAsync()
    {
        m_Forward.Dispose();
        await m_App.StopAsync();
        await m_App.DisposeAsync();
    }
}
