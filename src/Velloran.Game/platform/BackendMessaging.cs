using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>Push-message topics of the backend SDK, per signed-in user.</summary>
public sealed class BackendMessaging
{
    private readonly BackendTransport m_Transport;
    private readonly BackendAuth m_Auth;

    internal BackendMessaging(BackendTransport transport, BackendAuth auth)
    {
        m_Transport = transport;
        m_Auth = auth;
    }

    /// <summary>Raised when the service hands the device a messaging token; the desktop service has none to give.</summary>
    public event Action<string>? TokenReceived;
    /// <summary>Raised when a push message arrives; the desktop service delivers none to the client.</summary>
    public event Action<string>? MessageReceived;

    public Task SubscribeAsync(string topic, CancellationToken ct = default) => SendAsync("v1/topics/subscribe", topic, ct);

    public Task UnsubscribeAsync(string topic, CancellationToken ct = default) => SendAsync("v1/topics/unsubscribe", topic, ct);

    internal bool HasHandlers => TokenReceived is not null || MessageReceived is not null;

    private async Task SendAsync(string path, string topic, CancellationToken ct)
    {
        var token = await m_Auth.GetIdTokenAsync(ct).ConfigureAwait(false) ?? throw new BackendException("nobody is signed in", ErrorCode.kERROR_UNAUTHORIZED);
        var (status, body) = await m_Transport.SendJsonAsync(HttpMethod.Post, path, new JsonObject { ["TOPIC"] = topic }, token, ct).ConfigureAwait(false);
        if (status != 200)
            throw new BackendException($"topic {topic}: {BackendTransport.ErrorMessageOf(body)}", BackendTransport.ErrorCodeOf(body));
    }
}
