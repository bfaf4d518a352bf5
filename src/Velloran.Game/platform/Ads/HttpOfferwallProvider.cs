using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// An offerwall provider that credits the backend over its provider endpoint
/// ("/v1/offerwall/credit", with the provider key in "X-Offerwall-Key"). The key is the
/// provider's secret: this provider is for a backend the player's own machine runs (the
/// embedded one), where the key already lies on that machine; a remote backend is credited by
/// its real provider and gives the client no key.
/// </summary>
public sealed class HttpOfferwallProvider : IOfferwallProvider
{
    public const string kNAME = "lantern_house";
    public const string kCREDIT_PATH = "v1/offerwall/credit";

    /// <summary>The house's offers: short adverts of its own, paid in gems.</summary>
    public static readonly IReadOnlyList<OfferwallOffer> kDEFAULT_OFFERS = new[]
    {
        new OfferwallOffer("lantern_tour", 3331, 10),
        new OfferwallOffer("harbour_news", 3332, 15),
        new OfferwallOffer("festival_preview", 3333, 20),
    };

    private readonly Func<(Uri BaseAddress, string Key)?> m_Endpoint;
    private readonly HttpClient m_Http;

    /// <param name="endpoint">The backend's address and provider key once known; none while it is not up.</param>
    public HttpOfferwallProvider(Func<(Uri BaseAddress, string Key)?> endpoint, HttpClient? http = null, IReadOnlyList<OfferwallOffer>? offers = null)
    {
        m_Endpoint = endpoint;
        m_Http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        Offers = offers ?? kDEFAULT_OFFERS;
    }

    public string Name => kNAME;

    public bool IsAvailable => m_Endpoint() is { Key.Length: > 0 };

    public IReadOnlyList<OfferwallOffer> Offers { get; }

    public void Credit(string userId, OfferwallOffer offer, string transactionId, Action<OfferwallCreditResult> done)
    {
        if (m_Endpoint() is not { Key.Length: > 0 } endpoint)
        {
            done(OfferwallCreditResult.Failed);
            return;
        }
        var body = new JsonObject
        {
            ["UUID"] = userId,
            ["NAME"] = kNAME,
            ["REWARD"] = offer.Reward,
            ["TRANSACTION_ID"] = transactionId,
        };
        _ = Task.Run(async () =>
        {
            var result = OfferwallCreditResult.Failed;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(endpoint.BaseAddress, kCREDIT_PATH))
                {
                    Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
                };
                request.Headers.Add("X-Offerwall-Key", endpoint.Key);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                using var response = await m_Http.SendAsync(request).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    EngineLog.Warning($"Offerwall credit of {offer.Id} refused: HTTP {(int)response.StatusCode}");
                }
                else
                {
                    var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
                    result = (string?)answer?["RESULT"] switch
                    {
                        "OK" => OfferwallCreditResult.Credited,
                        "DUPLICATE" => OfferwallCreditResult.Duplicate,
                        _ => OfferwallCreditResult.Failed,
                    };
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or System.Text.Json.JsonException)
            {
                EngineLog.Warning($"Offerwall credit of {offer.Id} not sent: {ex.Message}");
            }
            World.Post(() => done(result));
        });
    }
}
