using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.Story;

/// <summary>
/// The story's scene as the game builds it for a test: the game's templates, the story layers
/// registered by the driver, scripts served from memory, and steps in the style of the script
/// player's plans (touch until a choice, choose, skip, keys).
/// </summary>
internal sealed class StoryStage
{
    public const float kEMPTY_X = 0f;
    public const float kEMPTY_Y = 80f;

    private readonly HeadlessHost m_Host;
    public readonly Dictionary<string, string> Scripts = new(StringComparer.Ordinal);
    public readonly List<int> Presented = new();

    public StoryStage(HeadlessHost host) => m_Host = host;

    public static StoryManager Story => StoryManager.Instance;

    /// <summary>Templates, pools, English, and the story driver reading scripts from <see cref="Scripts"/>.</summary>
    public void SetUp(string selectJson)
    {
        GameTemplates.RegisterAll();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIPopUp>()) pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        LocalizationSettings.Reset();
        LocalizationSettings.Instance.SaveData("English");
        Scripts["Scripts/SELECT"] = selectJson;
        StoryManager.ScriptReader = (_, path) => Scripts.TryGetValue(path, out var text) ? text : null;
        Story.LoadDefaultResources();
        m_Host.Frame();
    }

    /// <summary>
    /// A stage on the backend fixture's own tables (the service reads the same files) playing
    /// the fixture episode, with the UI camera that delivers button presses.
    /// </summary>
    public static StoryStage OnServiceTables(HeadlessHost host)
    {
        GameObject.FindWithTag(nameof(kTAG.UIRoot))!.AddComponent<UICamera>();
        var tables = TableManager.Instance;
        tables.m_ListOfDirectionData = Fixture<DirectionData>("DIRECTION_SEQ");
        tables.m_ListOfItemData = Fixture<ItemData>("ITEM");
        tables.m_ListOfValueData = Fixture<ValueData>("VALUE");
        tables.m_ListOfShopData = Fixture<ShopData>("SHOP");
        tables.m_ListOfCharacterData = Fixture<CharacterData>("CHARACTER");
        tables.Reindex();
        var stage = new StoryStage(host);
        stage.Scripts["Scripts/Story/EP_00"] = StoryFixture.EpisodeScript;
        stage.SetUp(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Backend", "Fixtures", "SELECT.json")));
        return stage;
    }

    public static void LoadTexts(string json) => TextManager.Instance.LoadJson(json, false, true);

    public static void LoadLocalTexts(string json) => TextManager.Instance.LoadJson(json, true, true);

    public static List<T> Fixture<T>(string name)
        => JsonRecord.ParseList<T>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Backend", "Fixtures", name + ".json")));

    // --- steps ---------------------------------------------------------------------------------

    /// <summary>Waits until nothing directs (or a choice is open), then taps empty screen once.</summary>
    public void Touch()
    {
        Assert.True(m_Host.Until(() => !Story.IsEnableDirection() || Story.State == StoryManager.kSTATE.Select || !Story.IsPlay(), 30f), "the row never finished");
        m_Host.Tap(kEMPTY_X, kEMPTY_Y);
        Note();
    }

    /// <summary>Touches until a choice is open or the episode has ended.</summary>
    public void TouchUntilChoice(int max = 200)
    {
        for (int i = 0; i < max && Story.IsPlay() && Story.State != StoryManager.kSTATE.Select; i++) Touch();
        if (Story.State == StoryManager.kSTATE.Select)
            Assert.True(m_Host.Until(() => GameManager.Instance.GetObject<UISelect>() is { } s && s.Slots.Count > 0, 10f), "the choice never opened");
    }

    /// <summary>Touches until the episode is over (the driver left it).</summary>
    public void TouchToEnd(int max = 400)
    {
        for (int i = 0; i < max && Story.GetCurrentDirectionData() is not null && Story.State != StoryManager.kSTATE.Select; i++) Touch();
    }

    public UISelect Select => GameManager.Instance.GetObject<UISelect>() ?? throw new InvalidOperationException("no choice layer");

    /// <summary>Touches the option with that SELECT_INDEX as the player would, by its button.</summary>
    public void Choose(int selectIndex)
    {
        Assert.True(m_Host.Until(() => Story.State == StoryManager.kSTATE.Select && Select.Slots.Count > 0, 10f), "no choice is open");
        var slot = Select.Slots.FirstOrDefault(s => s.GetData()?.SELECT_INDEX == selectIndex);
        Assert.True(slot is not null, $"option {selectIndex} is not shown");
        var pos = slot!.CacheTransform.position;
        m_Host.Tap(pos.X, pos.Y);
        Note();
    }

    public void Frames(int count)
    {
        m_Host.Frames(count);
        Note();
    }

    private void Note()
    {
        int index = Story.GetCurrentIndex();
        if (Presented.Count == 0 || Presented[^1] != index) Presented.Add(index);
    }

    public static string LineOnScreen()
        => GameManager.Instance.GetObject<UIScript>() is { } talk && talk.CacheGameObject.activeSelf ? talk.GetLabelText() : "";

    // --- scripts -------------------------------------------------------------------------------

    /// <summary>A row: a line by a speaker (0 narrates), with its branch tag and the choice group it opens.</summary>
    public static JsonObject Row(int index, int nameCode, string english, int tag = 0, int group = 0, float timeLimit = 0f, int escape = 0, int character = 0)
    {
        var row = new JsonObject
        {
            ["INDEX"] = index,
            ["SCRIPT"] = new JsonObject { ["NAME_CODE"] = nameCode, ["ENGLISH"] = english, ["KOREAN"] = "(ko) " + english, ["SELECT_TYPE"] = tag, ["TYPE"] = 1 },
            ["ESCAPE"] = escape,
        };
        if (group != 0) row["SELECT"] = new JsonObject { ["GROUP_CODE"] = group, ["TIME_LIMIT"] = timeLimit };
        if (character != 0) row["CHARACTER"] = new JsonObject { ["CODE"] = character, ["BODY"] = 0, ["FACE"] = 1, ["POSITION"] = 0 };
        return row;
    }

    public static string Script(params JsonObject[] rows) => new JsonArray(rows.Select(static r => (JsonNode)r).ToArray()).ToJsonString();
}
