/*
 * Gives shop tests a signed-in guest on a backend running inside the test process. InitializeAsync
 * starts the server, points the client at it, installs the offerwall provider and signs in;
 * DisposeAsync restores the process-wide settings and stops the server. Tests drive the client,
 * wait with WaitForRequests, and compare the client's data with ServerDocumentAsync, which asks
 * the backend over its own HTTP connection. EarnGemsFromOfferwall is the shared way to obtain
 * gems, going through the real credit and collection steps.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Velloran.Engine;
using Velloran.Game.Tests.Core;
using Velloran.Game.Tests.EndToEnd;
using Velloran.Game.Tests.Lobby;
using Velloran.Server;

namespace Velloran.Game.Tests.Shop;

/// <summary>
/// The lobby's world against the real backend, started in-process on loopback with SQLite
/// and the sample content's tables on both sides, signed in as a new guest. The offerwall's
/// provider credits that backend with its provider key.
/// </summary>
public abstract class ShopFixture : LobbyFixture, IAsyncLifetime
{
    protected GameBackend m_Server = null!;
    protected RunningBackend m_Backend = null!;
    protected HttpClient m_Http = null!;
    // Started clear of midnight: fixtures seed players as checked in today, and the client's clock runs on from it.
    protected readonly FakeTimeProvider m_ServerClock = new(ShiftedClock.ClearOfMidnight(DateTimeOffset.UtcNow));
    /// <summary>
    /// The quit handler is static and outlives the test, so the previous one is kept here and put
    /// back in DisposeAsync.
    /// </summary>
    private Action? m_OldQuit;

    /// <summary>
    /// The order matters: the client's folder and backend settings come before sign-in, which
    /// stores and uses them. An override should await this first, since the server, provider and
    /// user data do not exist before it finishes.
    /// </summary>
    public virtual async Task InitializeAsync()
    {
        // Reading the clock does not move it, so server time stands still unless a test advances
        // it.
        m_ServerClock.AutoAdvanceAmount = TimeSpan.Zero;
        m_Server = await GameBackend.StartAsync(m_Dir, kTABLES, m_ServerClock, content => Directory.CreateDirectory(Path.Combine(content, "AOS", "3")));
        (m_Backend, m_Http) = (m_Server.Backend, m_Server.Http);
        AppPaths.UseSingleFolder(Path.Combine(m_Dir, "client"));
        BackendManager.Configure(m_Server.ClientSettings());
        m_OldQuit = Application.QuitHandler;
        // Replaced so that a quit requested by the client during a test does nothing.
        Application.QuitHandler = static () => { };
        // Has to be on the layers before sign-in, because WaitForRequests judges whether requests
        // are finished by this layer being active.
        Layers.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        // The address and key are read from m_Backend at each call rather than captured once.
        OfferwallManager.Provider = new HttpOfferwallProvider(() => (m_Backend.BaseAddress, m_Backend.OfferwallKey), m_Http);
        m_Host.Frame();
        SignInGuest();
    }

    public virtual async Task DisposeAsync()
    {
        OfferwallManager.Provider = null;
        Application.QuitHandler = m_OldQuit ?? (static () => { });
        AppPaths.UseSingleFolder(null);
        await m_Server.DisposeAsync();
    }

    protected static NetworkManager Network => NetworkManager.Instance;

    protected static DataManager Data => DataManager.Instance;


    /// <summary>Waits until no request holds the network blocker up.</summary>
    protected void WaitForRequests()
    {
        // The leading frames let a request that was just made raise the blocker; without them the
        // wait could see it down and return too early. The trailing frames let screens react to
        // the answer.
        m_Host.Frames(2);
        Assert.True(Run(() => !Layers.IsActive<UINetworkProgress>()), "a request did not finish");
        m_Host.Frames(2);
    }

    private void SignInGuest()
    {
        // Null means the callback has not come yet, so waiting for an answer stays separate from
        // judging it. The same pattern serves the server data request below, where the good answer
        // is false.
        bool? ok = null;
        BackendManager.Instance.CheckAndFixDependenciesAsync(r => ok = r);
        Assert.True(Run(() => ok.HasValue));
        Assert.True(ok);
        BackendManager.Instance.Initialization();
        bool? serverError = null;
        Network.ReqGetServerData(e => serverError = e);
        Assert.True(Run(() => serverError.HasValue));
        Assert.False(serverError);
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        Assert.True(Run(() => Data.m_UserData is not null), "the guest sign-in did not finish");
        WaitForRequests();
    }

    /// <summary>The player's document as the service holds it.</summary>
    protected async Task<JsonObject> ServerDocumentAsync()
    {
        // Signs in again with the value the client stored on this device, which yields the same
        // player. The answer therefore comes from the server and not from the client's memory.
        var secret = File.ReadAllText(Path.Combine(AppPaths.DataDir, "device-secret")).Trim();
        var session = await PostAsync("/v1/auth/anonymous", new JsonObject { ["DEVICE_SECRET"] = secret });
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/user")
        {
            Content = new StringContent(new JsonObject
            {
                ["UUID"] = (string)session["UUID"]!, ["LOCAL_DT"] = "0", ["API_TYPE"] = 1, ["SERVER_VERSION"] = null,
            }.ToJsonString(), Encoding.UTF8, "text/plain"),
        };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", (string)session["ID_TOKEN"]!);
        using var res = await m_Http.SendAsync(req);
        return (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }

    private async Task<JsonObject> PostAsync(string path, JsonObject body)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        using var res = await m_Http.SendAsync(req);
        return (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// An item the player never had is absent from the document and counts as 0, so callers need
    /// not tell missing from empty.
    /// </summary>
    protected static int Qty(JsonObject doc, int itemCode)
        => doc["ITEM"]?[itemCode.ToString(System.Globalization.CultureInfo.InvariantCulture)]?["QTY"]?.GetValue<int>() ?? 0;

    /// <summary>Earns gems the way a player does without paying: offers of the offerwall, credited by its provider and collected.</summary>
    protected void EarnGemsFromOfferwall(int offers)
    {
        // Needs at least one offer: with none, nothing is reported and the wait for a non-zero
        // report fails. The offers must also not have been done today, since a repeat adds no
        // credit.
        int before = Data.GetItemQty(Constants.kITEM_GEM);
        int reported = 0;
        // This callback runs when the wall is closed with a balance; it records the amount and
        // sends the request that turns it into gems.
        OfferwallManager.Instance.ShowOfferwall(r =>
        {
            reported = r;
            Network.ReqOfferwall(OfferwallManager.Instance.ProviderName, r);
        });
        Assert.True(Run(() => Layers.HasKey<UIOfferwall>()));
        var wall = Layers.GetObject<UIOfferwall>()!;
        int expected = 0;
        for (int i = 0; i < offers; i++)
        {
            wall.OnTouchOffer(i);
            expected += wall.Offers[i].Reward;
            m_Host.Seconds(LocalAdNetwork.RewardedSeconds + 0.2f);
            Assert.True(Run(() => Layers.GetObject<UIAdvert>() is { IsCountdownOver: true }));
            Layers.GetObject<UIAdvert>()!.OnTouchClose();
            // The credit travels over HTTP after the advert closes. Leaving the wall before it
            // lands would report too little, so each offer is awaited against the running total.
            Assert.True(Run(() => ((LocalOfferwall)OfferwallManager.Instance.Network).Balance >= expected), "the provider's credit did not land");
        }
        wall.OnTouchClose();
        Assert.True(Run(() => reported != 0));
        Assert.Equal(expected, reported);
        WaitForRequests();
        Assert.Equal(before + expected, Data.GetItemQty(Constants.kITEM_GEM));
    }
}
