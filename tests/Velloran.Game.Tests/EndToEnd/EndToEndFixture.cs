using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Core;
using Velloran.Server;
using Velloran.Server.Storage;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// The game as the app runs it, in the headless host: the real scene (<see cref="GameBoot"/>),
/// the shipped resources and the content version built by the content tool, the embedded
/// backend on loopback with SQLite in a temporary folder and the server tables of that
/// version, the server document published as the app does. Helpers find screens and buttons
/// in the live layers and touch them through the real touch path.
/// </summary>
public abstract class EndToEndFixture : CoreFixture, IAsyncLifetime
{
    protected readonly BuiltContent m_Content = BuiltContent.Get();
    protected readonly ShiftedClock m_ServerClock = new();
    /// <summary>The embedded backend; null where a fixture plays against another one.</summary>
    protected GameBackend? m_Server;
    protected RunningBackend m_Backend = null!;
    protected string m_ServerContent = "";
    protected string m_ClientDir = "";
    protected int m_QuitCount;
    protected readonly List<string> m_OpenedUrls = new();
    private Action? m_OldQuit;
    private Action<string>? m_OldOpen;

    public virtual async Task InitializeAsync()
    {
        await StartServiceAsync();
        m_ClientDir = Path.Combine(m_Dir, "client");
        m_OldQuit = Application.QuitHandler;
        Application.QuitHandler = () => m_QuitCount++;
        m_OldOpen = Application.OpenUrlHandler;
        Application.OpenUrlHandler = url => m_OpenedUrls.Add(url);
        StartClient();
    }

    /// <summary>The backend the game plays against: by default the embedded one, in this process.</summary>
    protected virtual async Task StartServiceAsync()
    {
        m_Server = await GameBackend.StartAsync(m_Dir, m_Content.TablesDir, m_ServerClock, m_Content.LinkVersionInto);
        (m_Backend, m_ServerContent) = (m_Server.Backend, m_Server.ContentDirectory);
        await PublishPlatformDataAsync();
    }

    /// <summary>How the game is pointed at that backend, as the app's entry point does it.</summary>
    protected virtual BackendSettings ClientSettings() => m_Server!.ClientSettings(AppPaths.DataDir);

    /// <summary>The backend's storage, read and prepared by the tests.</summary>
    protected virtual IBackendStore ServiceStore => m_Backend.Store;

    public virtual async Task DisposeAsync()
    {
        LocalStory.Unregister();
        Application.QuitHandler = m_OldQuit ?? (() => { });
        if (m_OldOpen is not null) Application.OpenUrlHandler = m_OldOpen;
        BundleCache.UseFolder(null);
        AppPaths.UseSingleFolder(null);
        if (m_Server is not null) await m_Server.DisposeAsync();
    }

    /// <summary>The client side of a start, as the app's entry point does it.</summary>
    private void StartClient()
    {
        // A new process starts reading from the bundles; earlier tests in this process may not have left it so.
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        Assert.NotNull(ShippedResources.Mount(m_Content.Root));
        GameBackend.StartClient(m_ClientDir, ClientSettings);
    }

    /// <summary>Quits and starts the app again: fresh world and managers, the same client folders and backend.</summary>
    protected void Restart()
    {
        RestartWorld();
        StartClient();
    }

    // --- running ---------------------------------------------------------------------------------

    /// <summary>Content travels before most conditions can hold.</summary>
    protected override double RunSeconds => 30;

    protected void AddUntilStep(string description, Func<bool> condition, double seconds = 30)
        => Assert.True(Run(condition, seconds), $"timed out: {description} (top layer {Top?.GetType().Name}; last warnings: {string.Join(" | ", Warnings.TakeLast(4))})");

    /// <summary>Creates the game's scene as the app does at start.</summary>
    protected void Boot() => GameBoot.CreateScene();

    protected static DataManager Data => DataManager.Instance;

    protected static StoryManager Story => StoryManager.Instance;

    protected static SLayer? Top => Layers.GetTopLayer();

    /// <summary>Waits until a layer of that class is up and active, and answers it.</summary>
    protected T WaitForLayer<T>(double seconds = 30) where T : SLayer
    {
        AddUntilStep(typeof(T).Name + " is up", () => Layers.IsActive<T>(), seconds);
        return Layers.GetObject<T>()!;
    }

    /// <summary>Waits until that class is the top layer, and answers it.</summary>
    protected T WaitForTop<T>(double seconds = 30) where T : SLayer
    {
        AddUntilStep(typeof(T).Name + " on top (top is " + Top?.GetType().Name + ")", () => Layers.IsTop<T>(), seconds);
        return Layers.GetObject<T>()!;
    }

    protected void WaitForGone<T>(double seconds = 30) where T : SLayer
        => AddUntilStep(typeof(T).Name + " has gone", () => !Layers.HasKey<T>(), seconds);

    // --- touching --------------------------------------------------------------------------------

    /// <summary>The touchable object of that name under the layer (active, with an enabled collider).</summary>
    protected static GameObject? FindButton(SObject layer, string name)
        => layer.CacheGameObject.GetComponentsInChildren<BoxCollider>()
            .Where(c => c.enabled && c.gameObject.activeInHierarchy && c.gameObject.name == name)
            .Select(c => c.gameObject)
            .FirstOrDefault()
        ?? layer.CacheGameObject.GetComponentsInChildren<Transform>()
            .Where(t => t.gameObject.name == name && t.gameObject.activeInHierarchy)
            .Select(t => t.gameObject.GetComponentsInChildren<BoxCollider>().FirstOrDefault(c => c.enabled)?.gameObject)
            .FirstOrDefault(g => g is not null);

    /// <summary>The centre of an object's collider in design units.</summary>
    protected static Vector2 CentreOf(GameObject go)
    {
        var collider = go.GetComponent<BoxCollider>() ?? throw new InvalidOperationException(go.name + " has no collider");
        var local = collider.center;
        if (collider.fitWidget && go.GetComponent<UIWidget>() is { } w)
        {
            var d = w.drawingDimensions;
            local = new Vector3((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f, 0f);
        }
        var world = go.transform.TransformPoint(local);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Touches the named button of a live layer at its centre, through the host's pointer and
    /// the UI camera's picking: fails when the button is missing or something covers it.
    /// </summary>
    protected void Tap(SObject layer, string name)
    {
        GameObject? button = null;
        AddUntilStep($"button {name} on {layer.GetType().Name}", () => (button = FindButton(layer, name)) is not null, 10);
        TapObject(button!);
    }

    /// <summary>Touches an object at its centre once nothing covers it (a player waits out a spinner or a fade too).</summary>
    protected void TapObject(GameObject button)
    {
        Vector2 at = default;
        GameObject? hit = null;
        bool Reachable()
        {
            at = CentreOf(button);
            hit = UICamera.Raycast(at);
            return hit is not null && (hit == button || hit.transform.IsChildOf(button.transform));
        }
        // Something may come up over the button between press and release (the network blocker
        // of requests that come and go): that touch is lost, as a player's would be. Touch once
        // the button has been clear for a few frames, and again if the touch did not land.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int clear = 0;
            Assert.True(Run(() => (clear = Reachable() ? clear + 1 : 0) >= 10, 10), $"{button.name} at {at} is covered by {hit?.name ?? "nothing"} of {hit?.GetComponentInParent<SLayer>()?.GetType().Name} (layers: {string.Join(", ", Layers.Layers.Where(l => l.CacheGameObject.activeInHierarchy).Select(l => l.GetType().Name + "@" + l.Depth))}; popups: {string.Join(" | ", World.FindObjectsOfType<UIPopUp>().Where(p => p.IsOpen).Select(p => p.Message))})");
            m_Host.Press(at.X, at.Y);
            m_Host.Frame();
            bool landed = UICamera.pressedObject is { } pressed && (pressed == button || pressed.transform.IsChildOf(button.transform)) && Reachable();
            m_Host.Release(at.X, at.Y);
            m_Host.Frame();
            if (landed) return;
        }
        Assert.Fail($"{button.name}: every press landed on something else");
    }

    /// <summary>Touches empty screen (the reading area of a story).</summary>
    protected void TapEmpty() => m_Host.Tap(0f, 80f);

    /// <summary>
    /// The popups the lobby offers when it appears, which depend on the day (the night's check-in,
    /// the currency sale of its period): each closed as a player would.
    /// </summary>
    protected void CloseDailyPopups()
    {
        m_Host.Frames(3);
        if (Layers.GetObject<UIAttendance>() is { } attendance)
        {
            Tap(attendance, "BtnConfirm");
            WaitForGone<UIAttendance>();
            m_Host.Frames(3);
        }
        if (Layers.GetObject<UICurrencySalePopUp>() is { } sale && sale.CacheGameObject.activeInHierarchy)
        {
            Tap(sale, "BtnClose");
            WaitForGone<UICurrencySalePopUp>();
        }
    }

    /// <summary>A first start up to the signed-in title: the download, the first-run notice, the notification question.</summary>
    protected UITitle FirstStartToSignedInTitle()
    {
        Boot();
        var title = WaitForLayer<UITitle>(60);
        AddUntilStep("the download finishes", () => title.IsBundleComplete, 60);
        Tap(WaitForTop<UIPermissionPopup>(), "BtnConfirm");
        AddUntilStep("signed in", () => title.IsSignedIn);
        WaitForPopupAndConfirm(Local(UITitle.kSTRING_RECEIVE_NOTIFICATION_MESSAGE));
        return title;
    }

    /// <summary>A later start up to the title, signed in again with the remembered account.</summary>
    protected UITitle StartAgainToSignedInTitle()
    {
        Restart();
        Boot();
        var title = WaitForLayer<UITitle>(60);
        AddUntilStep("signed in again", () => title.IsSignedIn, 60);
        return title;
    }

    /// <summary>The notice board that opens over the title after sign-in, closed as a player would.</summary>
    protected void CloseNotices()
    {
        m_Host.Frames(3);
        if (Layers.GetObject<UINotice>() is { } notice && notice.CacheGameObject.activeInHierarchy)
        {
            Tap(notice, "BtnClose");
            WaitForGone<UINotice>();
        }
    }

    /// <summary>Touch-to-start, up to the lobby with its daily popups closed.</summary>
    protected UILobby TouchToStart(UITitle title)
    {
        CloseNotices();
        Tap(title, "BtnTouchToStart");
        var lobby = WaitForLayer<UILobby>();
        CloseDailyPopups();
        return WaitForTop<UILobby>();
    }

    /// <summary>The lobby's first-visit tutorial, read step by step by touching the dimmed screen.</summary>
    protected void FinishTutorial()
    {
        var spots = new[] { new Vector2(0f, -580f), new Vector2(0f, 600f), new Vector2(-330f, 0f), new Vector2(330f, 0f) };
        for (int i = 0; i < 40 && Layers.GetObject<UITutorial>() is { } tutorial; i++)
        {
            var dim = tutorial.m_BoxCollider!.gameObject;
            Vector2? spot = null;
            AddUntilStep("the tutorial waits for a touch", () => Layers.GetObject<UITutorial>() is null
                || !Layers.IsActive<UINetworkProgress>() && (spot = spots.Cast<Vector2?>().FirstOrDefault(p => UICamera.Raycast(p!.Value) == dim)) is not null, 10);
            if (spot is not { } at) break;
            m_Host.Tap(at.X, at.Y);
            m_Host.Frames(5);
        }
        WaitForGone<UITutorial>();
    }

    /// <summary>Back in the lobby after an episode: the first-visit tutorial, the items the episode granted (one per touch), the daily popups.</summary>
    protected void TakeClearRewards()
    {
        AddUntilStep("back in the lobby", () => Layers.IsActive<UILobby>() && !Layers.HasKey<UIFade>() && Story.GetCurrentDirectionData() is null, 60);
        m_Host.Frames(5);
        if (Layers.HasKey<UITutorial>())
        {
            FinishTutorial();
            m_Host.Frames(5);
        }
        for (int i = 0; i < 20 && Layers.GetObject<UIItemPopup>() is { } items; i++)
        {
            Tap(items, "Dim");
            m_Host.Frames(2);
        }
        WaitForGone<UIItemPopup>();
        CloseDailyPopups();
    }

    // --- popups ----------------------------------------------------------------------------------

    protected static UIPopUp? OpenPopup(string? message = null)
        => World.FindObjectsOfType<UIPopUp>().FirstOrDefault(p => p.IsOpen && p.gameObject.activeInHierarchy && (message is null || p.Message == message));

    protected static string Local(int number) => TextManager.Instance.GetLocalText(number);

    /// <summary>Waits for the common popup with that text and touches its right-hand (or only) button.</summary>
    protected void WaitForPopupAndConfirm(string message)
    {
        UIPopUp? popup = null;
        AddUntilStep($"popup '{message}'", () => (popup = OpenPopup(message)) is not null, 10);
        var button = popup!.m_ButtonList[^1];
        var root = button.m_Button?.gameObject ?? button.CacheGameObject;
        TapObject(root.GetComponent<BoxCollider>() is not null ? root : root.GetComponentsInChildren<BoxCollider>().First(c => c.enabled).gameObject);
        AddUntilStep($"popup '{message}' closes", () => !popup.IsOpen, 5);
    }

    // --- story -----------------------------------------------------------------------------------

    /// <summary>A screen outside the story waits for the player (the name, a shop, a message).</summary>
    protected static bool IsAsideFromStory()
        => Layers.HasKey<UIInputNamePopup>() || Layers.IsActive<UIShop>() || OpenPopup() is not null;

    private static bool IsLeftStory() => !Story.IsPlay() || Story.GetCurrentDirectionData() is null;

    /// <summary>Touches through the rows until a choice is open, the episode is left or another screen asks for the player.</summary>
    protected void ReadUntilChoice(int maxTouches = 600)
    {
        for (int i = 0; i < maxTouches; i++)
        {
            // A touch while a request runs (the clear after the last row) is not a reading touch.
            AddUntilStep("the row finishes", () => IsLeftStory() || IsAsideFromStory()
                || (!Story.IsEnableDirection() || Story.State == StoryManager.kSTATE.Select) && !Layers.IsActive<UINetworkProgress>(), 30);
            if (IsLeftStory() || IsAsideFromStory()) return;
            if (Story.State == StoryManager.kSTATE.Select)
            {
                AddUntilStep($"the choice at row {Story.GetCurrentIndex()} opens (choice layer {(Layers.GetObject<UISelect>() is { } c ? c.Slots.Count + " slots" : "missing")})", () => Layers.GetObject<UISelect>() is { } s && s.Slots.Any(x => x.CacheGameObject.activeInHierarchy), 10);
                return;
            }
            TapEmpty();
        }
        Assert.Fail($"the episode did not reach a choice or its end (row {Story.GetCurrentIndex()}, top {Top?.GetType().Name})");
    }

    protected UISelect Select => Layers.GetObject<UISelect>() ?? throw new InvalidOperationException("no choice layer");

    /// <summary>Touches the option with that SELECT_INDEX by its button.</summary>
    protected void Choose(int selectIndex)
    {
        Assert.Equal(StoryManager.kSTATE.Select, Story.State);
        var slot = Select.Slots.FirstOrDefault(s => s.CacheGameObject.activeInHierarchy && s.GetData()?.SELECT_INDEX == selectIndex);
        Assert.True(slot is not null, $"option {selectIndex} is not shown");
        var collider = slot!.CacheGameObject.GetComponentsInChildren<BoxCollider>().First(c => c.enabled);
        TapObject(collider.gameObject);
    }

    /// <summary>Reads to the end, taking the first free option of each choice unless <paramref name="pick"/> names another.</summary>
    protected void ReadToEnd(Func<UISelect, int?>? pick = null, int maxChoices = 20)
    {
        for (int n = 0; n < maxChoices; n++)
        {
            ReadUntilChoice();
            if (IsLeftStory() || IsAsideFromStory()) return;
            int index = pick?.Invoke(Select) ?? FirstFree(Select);
            Choose(index);
            AddUntilStep($"option {index} is taken", () => Story.State != StoryManager.kSTATE.Select, 20);
        }
        Assert.Fail("too many choices");
    }

    protected static int FirstFree(UISelect select)
        => select.Slots.Where(s => s.CacheGameObject.activeInHierarchy).Select(s => s.GetData()!).First(d => d.PAY.NEED_INDEX == 0 && !d.AD).SELECT_INDEX;

    // --- backend ---------------------------------------------------------------------------------

    protected string Uuid => BackendManager.Instance.GetUUID();

    /// <summary>The player's document as the backend's store holds it (read under the player's lock, nothing written).</summary>
    protected async Task<JsonObject> StoredDocumentAsync()
    {
        var store = ServiceStore;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        Assert.NotNull(session);
        string? json = null;
        var outcome = await store.ExecutePlayerAsync(Uuid, session!, null, "e2e-read", (snapshot, _) =>
        {
            json = snapshot.DocumentJson;
            return Task.FromResult(PlayerMutation.Refuse("{}"));
        }, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), CancellationToken.None);
        Assert.NotNull(json);
        return (JsonObject)JsonNode.Parse(json!)!;
    }

    /// <summary>
    /// Puts the player somewhere on the road by changing the stored document, as the backend
    /// would have left it; the game sees it at its next sign-in.
    /// </summary>
    protected async Task SeedDocumentAsync(Action<JsonObject> edit)
    {
        var store = ServiceStore;
        var session = await store.GetCurrentSessionAsync(Uuid, CancellationToken.None);
        var outcome = await store.ExecutePlayerAsync(Uuid, session!, null, "e2e-seed", (snapshot, _) =>
        {
            var doc = (JsonObject)JsonNode.Parse(snapshot.DocumentJson)!;
            edit(doc);
            return Task.FromResult(new PlayerMutation { Answer = "{}", DocumentJson = doc.ToJsonString(), PrivateJson = snapshot.PrivateJson });
        }, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
        Assert.Equal(kPLAYER_OUTCOME.Done, outcome.Kind);
    }

    /// <summary>A player named Ada at that scene with that many gems, past the tutorial and checked in today already.</summary>
    protected Task SeedPlayerAsync(int sceneNumber, int gems)
    {
        m_ServerClock.KeepClearOfMidnight();
        return SeedDocumentAsync(doc =>
        {
            doc["NAME"] = "Ada";
            doc["TUTORIAL"] = 1;
            doc["STORY"]!["SCENE_NUMBER"] = sceneNumber;
            var items = new JsonArray();
            foreach (var item in (JsonArray)doc["ITEM"]!)
                if ((int)item!["ITEM_CODE"]! != Constants.kITEM_GEM) items.Add(item.DeepClone());
            if (gems > 0) items.Add(new JsonObject { ["ITEM_CODE"] = Constants.kITEM_GEM, ["QTY"] = gems, ["DT"] = 0 });
            doc["ITEM"] = items;
            doc["ATTENDANCE"] = new JsonObject { ["INDEX"] = 1, ["COUNT"] = 1, ["DT"] = m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds() };
        });
    }

    protected Task<IReadOnlyList<LedgerEntryRow>> LedgerAsync() => ServiceStore.ReadLedgerAsync(Uuid, CancellationToken.None);

    /// <summary>How many of an item the stored document holds.</summary>
    protected static int Qty(JsonObject doc, int item)
        => doc["ITEM"] is JsonArray items && items.FirstOrDefault(i => (int)i!["ITEM_CODE"]! == item) is { } row ? (int)row["QTY"]! : 0;

    /// <summary>The INDEX values of a stored list of records.</summary>
    protected static List<int> Indices(JsonNode? list)
        => list is JsonArray a ? a.Select(static r => (int)r!["INDEX"]!).ToList() : new List<int>();

    /// <summary>Publishes the shipped server document (version records, notices) as the embedded backend does at start.</summary>
    private async Task PublishPlatformDataAsync()
    {
        var document = (JsonObject)JsonNode.Parse(await File.ReadAllTextAsync(m_Content.PlatformDataFile))!;
        foreach (var platform in new[] { "AOS", "IOS" })
            if (document[platform] is JsonObject node)
                await AdminAsync("uploadServerPlatformData", new JsonObject { ["PLATFORM"] = platform, ["DATA"] = node.ToJsonString() });
        if (document["NOTICE"] is JsonObject notices)
            await AdminAsync("uploadServerPlatformData", new JsonObject { ["PLATFORM"] = "ROOT", ["DATA"] = new JsonObject { ["NOTICE"] = notices.DeepClone() }.ToJsonString() });
    }

    protected async Task AdminAsync(string function, JsonObject argument)
    {
        using var http = new HttpClient { BaseAddress = m_Backend.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/functions/" + function)
        {
            Content = new StringContent(argument.ToJsonString(), Encoding.UTF8, "text/plain"),
        };
        request.Headers.Add("X-Admin-Key", m_Backend.AdminKey);
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode && !body.Contains("\"ERROR\"", StringComparison.Ordinal), body);
    }

    // --- files -----------------------------------------------------------------------------------

    protected string CacheFile(string name) => Path.Combine(BundleCache.Instance.Root, name, m_Content.Hashes[name] + ".bundle");

    protected string ServerFile(string name) => Path.Combine(m_ServerContent, "AOS", BuiltContent.kVERSION.ToString(System.Globalization.CultureInfo.InvariantCulture), name);

    protected IEnumerable<string> Errors => m_Log.Where(static l => l.level >= LogLevel.Error).Select(static l => l.message);
}
