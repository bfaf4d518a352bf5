using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// Callable functions of the backend SDK: a function name and one text argument in, one text
/// result out. A call whose token expired is repeated once after a refresh, with the same
/// idempotency key, so the service answers a retry from what it stored instead of paying twice.
/// </summary>
public sealed class BackendFunctions
{
    private readonly BackendTransport m_Transport;
    private readonly BackendAuth m_Auth;

    internal BackendFunctions(BackendTransport transport, BackendAuth auth)
    {
        m_Transport = transport;
        m_Auth = auth;
    }

    /// <summary>Calls <paramref name="name"/> with <paramref name="argument"/>; the result is the function's answer text.</summary>
    public async Task<string> CallAsync(string name, string argument, string idempotencyKey, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (int attempt = 0; ; attempt++)
        {
            var token = await m_Auth.GetIdTokenAsync(ct).ConfigureAwait(false);
            var text = await m_Transport.CallFunctionAsync(name, argument ?? "", token, idempotencyKey, ct).ConfigureAwait(false);
            if (attempt > 0 || token is null || !text.Contains("\"ERROR\"", StringComparison.Ordinal)) return text;
            var answer = BackendTransport.ParseObject(text);
            if (BackendTransport.ErrorCodeOf(answer) != ErrorCode.kERROR_TOKEN_EXPIRED) return text;
            // A refused refresh (another device took the account, say) is the call's answer.
            if (await m_Auth.RefreshAsync(token, ct).ConfigureAwait(false) is { } refused) return refused.ToJsonString();
        }
    }

    /// <summary>The map form, for the activity report: the map travels as one JSON object of texts and numbers.</summary>
    public Task<string> CallAsync(string name, IReadOnlyDictionary<string, object?> map, string idempotencyKey, CancellationToken ct = default)
    {
        var node = new JsonObject();
        foreach (var (key, value) in map)
            node[key] = ValueOf(value);
        return CallAsync(name, node.ToJsonString(), idempotencyKey, ct);
    }

    private static JsonNode? ValueOf(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        float f => JsonValue.Create(f),
        decimal m => JsonValue.Create(m),
        JsonNode n => n.DeepClone(),
        _ => throw new ArgumentException($"a map value of type {value.GetType().Name} has no JSON form", nameof(value)),
    };
}
