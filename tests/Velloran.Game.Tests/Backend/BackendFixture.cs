using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Velloran.Engine;
using Velloran.Game.Tests.Core;
using Velloran.Server;

namespace Velloran.Game.Tests.Backend;

/// <summary>
/// A headless world whose backend SDK talks to the real service, started in-process on a
/// loopback port with SQLite in a temporary folder and the fixture tables. The service's
/// clock is a fake one that tests move by hand; the game's clock is the host's fixed step.
/// </summary>
public abstract class BackendFixture : CoreFixture, IAsyncLifetime
{
    public const string kDUPLICATE_TEXT = "Your account was opened on another device.";

    protected GameBackend m_Server = null!;
    protected RunningBackend m_Backend = null!;
    protected HttpClient m_Http = null!;
    // Starts at the real time: platform id tokens are stamped by the real clock of the "device".
    protected readonly FakeTimeProvider m_ServerClock = new(DateTimeOffset.UtcNow);
    protected string m_ContentDir = "";
    protected string m_ClientDataDir = "";
    protected int m_QuitCount;
    private Action? m_OldQuit;

    public virtual async Task InitializeAsync()
    {
        // The server's time must move when a test says so, not while frames run; the
        // automatic step would let it drift from the game's clock.
        m_ServerClock.AutoAdvanceAmount = TimeSpan.Zero;
        m_Server = await GameBackend.StartAsync(m_Dir, Path.Combine(AppContext.BaseDirectory, "Backend", "Fixtures"), m_ServerClock,
            content => WriteContent(Path.Combine(content, "AOS", "3")));
        (m_Backend, m_Http, m_ContentDir) = (m_Server.Backend, m_Server.Http, m_Server.ContentDirectory);

        m_ClientDataDir = Path.Combine(m_Dir, "client");
        AppPaths.UseSingleFolder(m_ClientDataDir);
        BackendManager.Configure(m_Server.ClientSettings());

        m_OldQuit = Application.QuitHandler;
        Application.QuitHandler = () => m_QuitCount++;

        GameTemplates.RegisterAll();
        CreateUIRoot();
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        PoolManager.Instance.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        Layers.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        TextManager.Instance.LoadJson("[{\"INDEX\": 999999, \"SCRIPT\": {\"ENGLISH\": \"" + kDUPLICATE_TEXT + "\"}}]", false, true);
        m_Host.Frame();
    }

    public virtual async Task DisposeAsync()
    {
        Application.QuitHandler = m_OldQuit ?? (() => { });
        AppPaths.UseSingleFolder(null);
        await m_Server.DisposeAsync();
    }

    /// <summary>Files the content hosting serves: two binary bundles of known sizes and a text.</summary>
    protected static readonly (string Name, int Size)[] kCONTENT = { ("first.bundle", 300_000), ("second.bundle", 180_000), ("third.bundle", 5_000) };

    protected static byte[] ContentBytes(string name, int size)
    {
        var bytes = new byte[size];
        new Random(name.GetHashCode(StringComparison.Ordinal) & 0x7fff).NextBytes(bytes);
        return bytes;
    }

    private static void WriteContent(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, size) in kCONTENT)
            File.WriteAllBytes(Path.Combine(dir, name), ContentBytes(name, size));
        File.WriteAllText(Path.Combine(dir, "BundleData.json"), "{\"MANIFEST_NAME\":\"AOS\",\"TEXT\":\"Laterne – ランタン\"}", new UTF8Encoding(true));
    }

    protected string ContentUrl(string name) => new Uri(m_Backend.BaseAddress, "AOS/3/" + name).AbsoluteUri;


    protected static NetworkManager Network => NetworkManager.Instance;

    protected static DataManager Data => DataManager.Instance;

    /// <summary>Runs the boot's dependency check and set-up of the SDK.</summary>
    protected void StartBackend()
    {
        bool? ok = null;
        BackendManager.Instance.CheckAndFixDependenciesAsync(r => ok = r);
        Assert.True(Run(() => ok.HasValue));
        Assert.True(ok);
        BackendManager.Instance.Initialization();
    }

    /// <summary>Fetches the server data and signs in as a guest, as the title does.</summary>
    protected void SignInGuest()
    {
        StartBackend();
        bool? serverError = null;
        Network.ReqGetServerData(e => serverError = e);
        Assert.True(Run(() => serverError.HasValue));
        Assert.False(serverError);
        var before = Data.m_UserData;
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        Assert.True(Run(() => Data.m_UserData is not null && !ReferenceEquals(Data.m_UserData, before)), "the guest sign-in did not finish");
    }

    /// <summary>
    /// What a rewarded view leaves for the request that reports it: a completion signed with the
    /// backend's advert key, as the desktop's advert network signs it when its countdown runs out.
    /// </summary>
    protected static void CompleteRewardedView()
    {
        var completion = LocalAdCompletionSigner.Sign("lantern_rewarded");
        Assert.NotNull(completion);
        AdCompletionWallet.Add(completion);
    }

    /// <summary>Waits until no request holds the network blocker up.</summary>
    protected void WaitForRequests()
    {
        Assert.True(Run(() => !Layers.IsActive<UINetworkProgress>()), "a request did not finish");
        m_Host.Frames(2);
    }

    protected string DeviceSecret => File.ReadAllText(Path.Combine(AppPaths.DataDir, "device-secret")).Trim();

    /// <summary>The player's document as the service holds it, read with a fresh session of another "device".</summary>
    protected async Task<(JsonObject Session, JsonObject Doc)> SignInElsewhereAsync(string secret)
    {
        var session = await PostAsync("/v1/auth/anonymous", new JsonObject { ["DEVICE_SECRET"] = secret });
        var doc = await CallAsync("user", new JsonObject
        {
            ["UUID"] = (string)session["UUID"]!, ["LOCAL_DT"] = "0", ["API_TYPE"] = 1, ["SERVER_VERSION"] = null,
        }, (string)session["ID_TOKEN"]!);
        return (session, doc);
    }

    protected async Task<JsonObject> PostAsync(string path, JsonObject body, string? bearer = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        if (bearer is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var res = await m_Http.SendAsync(req);
        return (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }

    protected async Task<JsonObject> CallAsync(string function, JsonObject body, string bearer)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/functions/" + function) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "text/plain") };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var res = await m_Http.SendAsync(req);
        return (JsonObject)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }

    protected async Task<JsonArray> AdminGetAsync(string path)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, path);
        req.Headers.Add("X-Admin-Key", m_Backend.AdminKey);
        using var res = await m_Http.SendAsync(req);
        return (JsonArray)JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
    }
}
