using System.Text;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Core;
using Velloran.Server;

namespace Velloran.Game.Tests.Content;

/// <summary>
/// The game in the headless host against the real backend and content server on loopback:
/// SQLite in a temporary folder, the repository's tables, the shipped resources of the
/// repository, and one bundle version written by <see cref="TestContentVersion"/>. The
/// client's folders (settings, cache) live in the test folder and survive a "second start".
/// </summary>
public abstract class DeliveryFixture : CoreFixture, IAsyncLifetime
{
    public const int kVERSION = 1;

    protected GameBackend m_Server = null!;
    protected RunningBackend m_Backend = null!;
    protected string m_ContentDir = "";
    protected string m_ClientDir = "";
    protected Dictionary<string, string> m_Hashes = new();
    protected int m_QuitCount;
    protected readonly List<string> m_OpenedUrls = new();
    private Action? m_OldQuit;
    private Action<string>? m_OldOpen;

    public virtual async Task InitializeAsync()
    {
        m_Server = await GameBackend.StartAsync(m_Dir, Path.Combine(TestContentVersion.RepoContent, "Scripts"),
            writeContent: content => m_Hashes = TestContentVersion.Write(content, kVERSION));
        (m_Backend, m_ContentDir) = (m_Server.Backend, m_Server.ContentDirectory);
        m_ClientDir = Path.Combine(m_Dir, "client");
        m_OldQuit = Application.QuitHandler;
        Application.QuitHandler = () => m_QuitCount++;
        m_OldOpen = Application.OpenUrlHandler;
        Application.OpenUrlHandler = url => m_OpenedUrls.Add(url);
        StartClient();
    }

    /// <summary>The client side of a start: shipped resources, the client's folders and the backend address.</summary>
    protected void StartClient()
    {
        Resources.AddSource(new FolderAssetSource(Path.Combine(TestContentVersion.RepoContent, "shipped")));
        GameBackend.StartClient(m_ClientDir, () => m_Server.ClientSettings(AppPaths.DataDir));
    }

    /// <summary>
    /// A second start of the application: a fresh world and fresh managers, the same client
    /// folders (settings, device secret, bundle cache) and the same backend.
    /// </summary>
    protected void Restart()
    {
        RestartWorld();
        StartClient();
    }

    public virtual async Task DisposeAsync()
    {
        LocalStory.Unregister();
        Application.QuitHandler = m_OldQuit ?? (() => { });
        if (m_OldOpen is not null) Application.OpenUrlHandler = m_OldOpen;
        BundleCache.UseFolder(null);
        AppPaths.UseSingleFolder(null);
        await m_Server.DisposeAsync();
    }

    protected string CacheFile(string name) => Path.Combine(BundleCache.Instance.Root, name, m_Hashes[name] + ".bundle");

    protected string ServerFile(string name) => Path.Combine(m_ContentDir, "AOS", kVERSION.ToString(System.Globalization.CultureInfo.InvariantCulture), name);

    /// <summary>Content travels before most conditions can hold.</summary>
    protected override double RunSeconds => 30;

    /// <summary>Boots the game as the app does, up to the download screen.</summary>
    protected void Boot()
    {
        GameBoot.CreateScene();
        // The title and the download screen are made beneath the logo; the player meets them when it is gone.
        Assert.True(Run(() => (Layers.HasKey<UIBundle>() || Layers.HasKey<UITitle>()) && !Layers.HasKey<UITitleLogo>()), "the boot did not reach the title");
    }

    protected UIPopUp? OpenPopup(string? message = null)
        => World.FindObjectsOfType<UIPopUp>().FirstOrDefault(p => p.IsOpen && p.gameObject.activeInHierarchy && (message is null || p.Message == message));

    protected static string Local(int number) => TextManager.Instance.GetLocalText(number);

    /// <summary>Confirms (the right-hand or only button of) the open popup with that text.</summary>
    protected void Confirm(string message)
    {
        UIPopUp? popup = null;
        Assert.True(Run(() => (popup = OpenPopup(message)) is not null, 10), $"no popup '{message}'");
        popup!.m_ButtonList[^1].OnTouchButton();
        m_Host.Frame();
    }

    /// <summary>Calls an admin function of the backend.</summary>
    protected async Task AdminAsync(string function, JsonObject argument)
    {
        using var http = new HttpClient { BaseAddress = m_Backend.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/functions/" + function)
        {
            Content = new StringContent(argument.ToJsonString(), Encoding.UTF8, "text/plain"),
        };
        request.Headers.Add("X-Admin-Key", m_Backend.AdminKey);
        request.Headers.Add("Idempotency-Key", Guid.NewGuid().ToString("N"));
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode && !body.Contains("\"ERROR\"", StringComparison.Ordinal), body);
    }
}
