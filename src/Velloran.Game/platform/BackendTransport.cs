using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// The HTTP side of the backend SDK: accounts calls with JSON bodies and callable functions
/// with one text argument and one text result. Runs on worker threads; holds no game state.
/// </summary>
internal sealed class BackendTransport : IDisposable
{
    private const string kFUNCTIONS_PATH = "v1/functions/";
    private readonly HttpClient m_Http;

    public BackendTransport(BackendSettings settings, HttpMessageHandler? handler = null)
    {
        Settings = settings;
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        var baseAddress = settings.BaseAddress.AbsoluteUri.EndsWith('/') ? settings.BaseAddress : new Uri(settings.BaseAddress.AbsoluteUri + "/");
        m_Http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = settings.RequestTimeout };
    }

    public BackendSettings Settings { get; }

    /// <summary>An accounts call: the status and the JSON object answered (none when the body is not one).</summary>
    public async Task<(int Status, JsonObject? Body)> SendJsonAsync(HttpMethod method, string path, JsonObject? body, string? bearer, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (!string.IsNullOrEmpty(bearer))
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var response = await SendAsync(request, ct).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        return ((int)response.StatusCode, ParseObject(text));
    }

    /// <summary>
    /// Calls one function. Every answer of the function layer is HTTP 200 with a body; any
    /// other status or an empty body came from something in between and is a transport failure.
    /// </summary>
    public async Task<string> CallFunctionAsync(string name, string argument, string? bearer, string? idempotencyKey, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, kFUNCTIONS_PATH + Uri.EscapeDataString(name))
        {
            Content = new StringContent(argument, Encoding.UTF8, "text/plain"),
        };
        if (!string.IsNullOrEmpty(bearer))
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (!string.IsNullOrEmpty(idempotencyKey))
            request.Headers.Add("Idempotency-Key", idempotencyKey);
        using var response = await SendAsync(request, ct).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK)
            throw new BackendException($"function \"{name}\" answered HTTP {(int)response.StatusCode}");
        if (string.IsNullOrEmpty(text))
            throw new BackendException($"function \"{name}\" answered no body");
        return text;
    }

    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        try
        {
            return await m_Http.SendAsync(request, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            throw new BackendException($"backend unreachable: {ex.Message}", 0, ex);
        }
        catch (TaskCanceledException ex) when (!ct.IsCancellationRequested)
        {
            throw new BackendException("backend call timed out", 0, ex);
        }
    }

    /// <summary>An error answer in the service's own shape, for refusals the client decides itself.</summary>
    public static JsonObject ErrorAnswer(int code, string message)
        => new() { [ResponseKey.kERROR] = new JsonObject { [ResponseKey.kCODE] = code, [ResponseKey.kMESSAGE] = message } };

    /// <summary>The "ERROR" code of an answer object, 0 when it has none.</summary>
    public static int ErrorCodeOf(JsonObject? answer)
        => answer?[ResponseKey.kERROR] is JsonObject error && error[ResponseKey.kCODE] is JsonValue v && v.TryGetValue<int>(out var code) ? code : 0;

    public static string ErrorMessageOf(JsonObject? answer)
        => answer?[ResponseKey.kERROR] is JsonObject error && error[ResponseKey.kMESSAGE] is JsonValue v && v.TryGetValue<string>(out var m) ? m : "";

    public static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    public void Dispose() => m_Http.Dispose();
}
