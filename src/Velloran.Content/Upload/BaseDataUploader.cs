using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Velloran.Content.Upload;

/// <summary>
/// Calls one backend function for the content tools: the argument goes as JSON text, the admin key in
/// its header (never in a message), and the answer comes back as text; an error envelope or a transport
/// failure is reported as an error with the backend's code and message.
/// </summary>
public class BaseDataUploader : IDisposable
{
    public const string kADMIN_KEY_HEADER = "X-Admin-Key";
    public const string kIDEMPOTENCY_HEADER = "Idempotency-Key";

    private readonly HttpClient m_Http;
    private readonly Uri m_Base;
    private readonly string? m_AdminKey;

    public BaseDataUploader(ToolSettings settings, HttpMessageHandler? handler = null)
    {
        var url = settings.BackendUrl
            ?? throw new ToolSettingsException($"The backend address is not set: set {ToolSettings.kBACKEND_URL} (for the embedded backend, the address it prints at start).");
        if (!Uri.TryCreate(url.EndsWith('/') ? url : url + "/", UriKind.Absolute, out var baseUri) || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps))
            throw new ToolSettingsException($"{ToolSettings.kBACKEND_URL} is not an http(s) address.");
        m_Base = baseUri;
        m_AdminKey = settings.AdminKey;
        m_Http = handler == null ? new HttpClient() : new HttpClient(handler, false);
        m_Http.Timeout = TimeSpan.FromMinutes(2);
    }

    public string BackendAddress => m_Base.ToString();

    /// <summary>Calls a function; admin functions need the admin key setting.</summary>
    public async Task<FunctionResult> RequestFunction(string function, string argument, CancellationToken cancel = default)
    {
        var isAdmin = FunctionName.kADMIN_FUNCTIONS.Contains(function);
        if (isAdmin && m_AdminKey == null)
            throw new ToolSettingsException($"The admin key is not set: set {ToolSettings.kADMIN_KEY} or {ToolSettings.kADMIN_KEY_FILE} (the embedded backend keeps it in admin.key in its data folder).");
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(m_Base, "v1/functions/" + Uri.EscapeDataString(function)))
        {
            Content = new StringContent(argument, new UTF8Encoding(false), "text/plain"),
        };
        if (isAdmin)
            request.Headers.TryAddWithoutValidation(kADMIN_KEY_HEADER, m_AdminKey);
        request.Headers.TryAddWithoutValidation(kIDEMPOTENCY_HEADER, Guid.NewGuid().ToString("N"));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        HttpResponseMessage response;
        try
        {
            response = await m_Http.SendAsync(request, cancel);
        }
        catch (HttpRequestException ex)
        {
            return new FunctionResult($"the backend at {m_Base} cannot be reached: {ex.Message}", true);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new FunctionResult($"the backend at {m_Base} did not answer in time", true);
        }
        using (response)
        {
            var body = await response.Content.ReadAsStringAsync(cancel);
            if (!response.IsSuccessStatusCode)
                return new FunctionResult($"the backend answered HTTP {(int)response.StatusCode} to {function}", true);
            return ErrorOf(body) is { } error ? new FunctionResult(error, true) : new FunctionResult(body, false);
        }
    }

    /// <summary>"code 2002: forbidden" for an error envelope, null for any other answer.</summary>
    public static string? ErrorOf(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("ERROR", out var error))
            {
                var code = error.ValueKind == JsonValueKind.Object && error.TryGetProperty("CODE", out var c) ? c.ToString() : "?";
                var message = error.ValueKind == JsonValueKind.Object && error.TryGetProperty("MESSAGE", out var m) ? m.ToString() : error.ToString();
                return $"the backend refused: code {code}: {message}";
            }
            return null;
        }
        catch (JsonException)
        {
            return "the backend's answer is not JSON";
        }
    }

    public void Dispose()
    {
        m_Http.Dispose();
        GC.SuppressFinalize(this);
    }
}
