/*
 * Sets up the game's lobby in a headless host and offers the steps the room benchmark repeats:
 * find a point to touch, time the touch, close what it opened. The constructor fills global
 * singletons in a fixed order, ending with the lobby pushed over finished tables and player data.
 * The finders first move to the page they need and return a position for TouchToFirstFrame, so
 * navigation stays out of the timing. The closing methods throw when the expected screen is
 * missing, which stops a missed touch from passing as a fast one.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Engine.Desktop;

namespace Velloran.Bench.Room;

/// <summary>The game's scene without the boot or a backend: UI root, templates, pools, the sample tables and texts, a signed-in player with gifts and gems, and the lobby.</summary>
internal sealed class BenchWorld
{
    private readonly HeadlessHost m_Host;
    private readonly OffscreenRenderer m_Renderer;

    public BenchWorld(string tables, string dir, OffscreenRenderer renderer)
    {
        // Comes before any other singleton is used, so that the setup below lands on fresh
        // instances.
        Singletons.ResetAll();
        m_Renderer = renderer;
        m_Host = new HeadlessHost(720, 1280);
        // Keeps the run's preferences in the caller's directory, apart from any real ones.
        PreferenceStore.UseFile(Path.Combine(dir, "preferences.json"));
        Resources.ClearSources();
        EngineLog.MinimumLevel = LogLevel.Error;
        LocalizationSettings.Reset();
        LocalizationSettings.Instance.SaveData("English");
        GameTemplates.RegisterAll();
        var root = new GameObject("UIRoot") { tag = nameof(kTAG.UIRoot) };
        root.AddComponent<UIRoot>();
        root.AddComponent<UICamera>();
        var layers = GameManager.Instance;
        layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        var pools = PoolManager.Instance;
        pools.Initialization(kTAG.UIRoot);
        pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        pools.Create<UIAssetDirection>(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, 1);

        var t = TableManager.Instance;
        t.m_ListOfItemData = Table<ItemData>(tables, "ITEM");
        t.m_ListOfShopData = Table<ShopData>(tables, "SHOP");
        t.m_ListOfValueData = Table<ValueData>(tables, "VALUE");
        t.m_ListOfDirectionData = Table<DirectionData>(tables, "DIRECTION_SEQ");
        t.m_ListOfMissionData = Table<MissionData>(tables, "MISSION");
        t.m_ListOfCharacterData = Table<CharacterData>(tables, "CHARACTER");
        t.m_ListOfGalleryData = Table<GalleryData>(tables, "GALLERY");
        // The lists above are assigned directly, so the index is rebuilt once, after the last of
        // them is in place.
        t.Reindex();
        TextManager.Instance.LoadJson(File.ReadAllText(Path.Combine(tables, "STRING_SERVER.json")), false, true);

        var data = DataManager.Instance;
        // The server time is set before the current time is read, as the player's stamps below are
        // taken from that reading.
        data.ServerDT = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long now = data.GetCurrentTime();
        var items = new JsonObject();
        // Pairs of item code and quantity; each entry is keyed by its code as text and repeats the
        // code inside.
        foreach (var (code, qty) in new[] { (200, 500), (220, 1), (221, 2), (222, 1), (223, 1), (228, 3), (229, 1) })
            items[code.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = qty };
        var clears = new JsonObject();
        foreach (var index in new[] { 100, 101, 102 })
            clears[index.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject { ["INDEX"] = index, ["ROUND"] = 0, ["DT"] = now };
        data.SetUserData(new JsonObject
        {
            ["NAME"] = "Ada", ["TUTORIAL"] = now, ["REVIEW"] = now, ["IS_CHECK_CURRENCY_SALE"] = true,
            ["ATTENDANCE"] = new JsonObject { ["INDEX"] = 1, ["COUNT"] = 1, ["DT"] = now },
            ["MISSION"] = new JsonObject { ["INDEX"] = 1, ["EDDT"] = 0 },
            ["ITEM"] = items,
            ["STORY"] = new JsonObject { ["SCENE_NUMBER"] = 3, ["ROUND"] = 0, ["CLEAR"] = clears },
        }, SettingData.kLOGIN_TYPE.Guest);

        layers.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
        m_Host.Seconds(0.5f);
    }

    private static List<T> Table<T>(string dir, string name) => JsonRecord.ParseList<T>(File.ReadAllText(Path.Combine(dir, name + ".json")));

    /// <summary>
    /// Looked up afresh on each use; it relies on the lobby pushed by the constructor being
    /// present.
    /// </summary>
    private static UILobbyNav Nav => GameManager.Instance.GetObject<UILobbyNav>()!;

    private static Vector2 At(GameObject go)
    {
        // The translation sits in the matrix's fourth row, so these two fields are the object's
        // world position, which the callers use as the point to press.
        var m = go.transform.localToWorldMatrix;
        return new Vector2(m.M41, m.M42);
    }

    /// <summary>A tap at that point, then the first frame after it drawn off screen; the milliseconds from the press to the picture.</summary>
    public double TouchToFirstFrame(Vector2 p)
    {
        // The press and its frame run before the watch starts. The result covers the release, the
        // frame that reacts to it and the off-screen drawing, whose pixels are discarded.
        m_Host.Press(p.X, p.Y);
        m_Host.Frame();
        var watch = Stopwatch.StartNew();
        m_Host.Release(p.X, p.Y);
        m_Host.Frame();
        m_Renderer.RenderToPixels(m_Host.LastDrawList, 720, 1280);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>Lets the page settle after a touch that opened nothing (a swipe area's touch slides the page back).</summary>
    public void Settle() => m_Host.Seconds(0.3f);

    public Vector2? ArrowRight() => At(Nav.m_RootOfRightButton!);

    public Vector2? ArrowLeft() => At(Nav.m_RootOfLeftButton!);

    public void BackToLobby()
    {
        if (Nav.STATE == UILobbyNav.kSTATE.Lobby) throw new InvalidOperationException("the arrow did not leave the lobby page");
        // Lets the page finish arriving before sending it back, then waits again so the next touch
        // starts from a lobby at rest.
        m_Host.Seconds(0.4f);
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
        m_Host.Seconds(0.4f);
    }

    public Vector2? ResidentOnRoomPage()
    {
        // Moves only when needed: closing a visit leaves the room page up, so later rounds go
        // straight to the first resident.
        if (Nav.STATE != UILobbyNav.kSTATE.Room)
        {
            GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowSpecialUI);
            m_Host.Seconds(0.4f);
        }
        return At(GameManager.Instance.GetObject<UIRoom>()!.m_List[0].gameObject);
    }

    public void CloseVisit()
    {
        if (!GameManager.Instance.HasKey<UIRoomInfo>()) throw new InvalidOperationException("the resident's visit did not open");
        GameManager.Instance.Pop<UIRoomInfo>();
        m_Host.Frames(2);
    }

    public Vector2? CostumeOnWardrobePage()
    {
        if (Nav.STATE != UILobbyNav.kSTATE.Wardrobe)
        {
            // The resident rounds end on the room page, so the way to the wardrobe goes through
            // the lobby, with a wait for each move.
            if (Nav.STATE == UILobbyNav.kSTATE.Room) { GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby); m_Host.Seconds(0.4f); }
            GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
            m_Host.Seconds(0.4f);
        }
        // Needs a slot for costume 261 in the loaded tables.
        return At(GameManager.Instance.GetObject<UIWardrobe>()!.FindSlot(261)!.gameObject);
    }

    /// <summary>The lobby's diary button, on the lobby page.</summary>
    public Vector2? DiaryButton()
    {
        if (Nav.STATE != UILobbyNav.kSTATE.Lobby)
        {
            GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
            m_Host.Seconds(0.4f);
        }
        var lobby = GameManager.Instance.GetObject<UILobby>()!;
        // Searches the lobby's children by object name; First throws if no such button exists.
        var button = lobby.gameObject.GetComponentsInChildren<Transform>().First(static t => t.gameObject.name == "BtnDiary").gameObject;
        return At(button);
    }

    public void CloseDiary()
    {
        if (!GameManager.Instance.HasKey<UIDiary>()) throw new InvalidOperationException("the diary did not open");
        GameManager.Instance.Pop<UIDiary>();
        // Two frames let the removal take effect before the next round looks for its target.
        m_Host.Frames(2);
    }

    public void ClosePurchase()
    {
        if (!GameManager.Instance.HasKey<UIWardrobePopup>()) throw new InvalidOperationException("the purchase popup did not open");
        GameManager.Instance.Pop<UIWardrobePopup>();
        m_Host.Frames(2);
    }
}
