using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>Analytics of the backend SDK: events with typed parameters, stored with the signed-in user.</summary>
public sealed class BackendAnalytics
{
    private readonly BackendTransport m_Transport;
    private readonly BackendAuth m_Auth;

    internal BackendAnalytics(BackendTransport transport, BackendAuth auth)
    {
        m_Transport = transport;
        m_Auth = auth;
    }

    /// <summary>Sends one event. Before sign-in there is nobody to store it with, so it is dropped.</summary>
    public async Task<bool> LogEventAsync(string name, IReadOnlyList<AnalyticsParameter> parameters, CancellationToken ct = default)
    {
        var token = await m_Auth.GetIdTokenAsync(ct).ConfigureAwait(false);
        if (token is null) return false;
        var values = new JsonObject();
        foreach (var p in parameters)
            values[p.Name] = p.Integer is { } l ? JsonValue.Create(l) : p.Number is { } d ? JsonValue.Create(d) : JsonValue.Create(p.Text ?? "");
        var (status, body) = await m_Transport.SendJsonAsync(HttpMethod.Post, "v1/analytics/events", new JsonObject { ["NAME"] = name, ["PARAMS"] = values }, token, ct).ConfigureAwait(false);
        if (status != 200)
            throw new BackendException($"event {name}: {BackendTransport.ErrorMessageOf(body)}", BackendTransport.ErrorCodeOf(body));
        return true;
    }
}
