/*
 * Builds the smallest world in which an episode can run: a UI root with its layers and pool, a
 * StoryStage that supplies scripts and choices, hand-written direction rows and texts, and a
 * player named Ada. The constructor does all of this, so a derived test may change the player or
 * replace a script first and then call EnterEpisode. Tables, player data and the story manager are
 * reached through singletons, which the tests read and alter directly.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Story;

/// <summary>A headless world with the game's story scene and a player, but no backend: entries that need none.</summary>
public abstract class StoryFixture : CoreFixture
{
    public const int kEPISODE = 102;
    public const int kENDING = 131;

    internal readonly StoryStage m_Stage;

    protected StoryFixture()
    {
        CreateUIRoot().AddComponent<UICamera>();
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        m_Stage = new StoryStage(m_Host);
        var tables = TableManager.Instance;
        // The scene numbers chain the rows: the episode runs from 7 to 8, and 8 is where the
        // ending begins. The player below stands at 7, the episode's own CURRENT.
        tables.m_ListOfDirectionData = new List<DirectionData>
        {
            new() { INDEX = 1, DIRECTION_FILE = "EP_00", TYPE = DirectionData.kTYPE.Prologue, SCENE_NUMBER = new() { CURRENT = 0, NEXT = 1 } },
            new() { INDEX = kEPISODE, DIRECTION_FILE = "EP_01", TYPE = DirectionData.kTYPE.Main, SCENE_NUMBER = new() { CURRENT = 7, NEXT = 8 } },
            new() { INDEX = kENDING, DIRECTION_FILE = "END_NORMAL", TYPE = DirectionData.kTYPE.Ending, SCENE_NUMBER = new() { CURRENT = 8, NEXT = 0 } },
        };
        tables.m_ListOfItemData = StoryStage.Fixture<ItemData>("ITEM");
        tables.m_ListOfValueData = StoryStage.Fixture<ValueData>("VALUE");
        tables.m_ListOfCharacterData = StoryStage.Fixture<CharacterData>("CHARACTER");
        // Runs after the lists are replaced, so that the index is built from these rows.
        tables.Reindex();
        DataManager.Instance.m_UserData = new UserData { NAME = "Ada" };
        DataManager.Instance.m_UserData.STORY.SCENE_NUMBER = 7;
        StoryStage.LoadTexts("[" + string.Join(",", new[]
        {
            Text(2, "Ren"), Text(kEPISODE, "Lamplighter"), Text(1507, "Leave this episode?"), Text(27, "{0}"),
        }) + "]");
        StoryStage.LoadLocalTexts("[" + Text(StoryManager.kSTRING_SCRIPT_LOAD_FAILED, "This episode could not be opened.") + "," + Text(1000, "OK") + "," + Text(999, "Cancel") + "]");
        // The key is "Scripts/Story/" followed by the row's DIRECTION_FILE. A test that assigns
        // another script under the same key before entering plays that one instead.
        m_Stage.Scripts["Scripts/Story/EP_01"] = EpisodeScript;
        // SelectJson and EpisodeScript must agree: BUTTON_INDEX 5 and 8 are the rows that open the
        // two branches, and those rows also give the options their texts.
        m_Stage.SetUp(SelectJson);
    }

    /// <summary>
    /// The text goes into the JSON as it stands, so it has to be free of quotes and backslashes or
    /// already escaped. Both languages get the same words.
    /// </summary>
    protected static string Text(int index, string english) => $"{{\"INDEX\":{index},\"SCRIPT\":{{\"ENGLISH\":\"{english}\",\"KOREAN\":\"{english}\"}}}}";

    /// <summary>Choice group 1: two free options; the second rewards nothing either, so no backend is asked.</summary>
    public const string SelectJson = "[{\"GROUP_CODE\":1,\"SELECT_INDEX\":11,\"BUTTON_INDEX\":5},{\"GROUP_CODE\":1,\"SELECT_INDEX\":12,\"BUTTON_INDEX\":8}]";

    /// <summary>Narration, a line with the player's name, a choice with two branches that merge, and two closing rows.</summary>
    public static readonly string EpisodeScript = StoryStage.Script(
        StoryStage.Row(1, 0, "The last ferry leaves at midnight."),
        StoryStage.Row(2, 2, "Evening, {0}.", character: 2),
        StoryStage.Row(3, 0, "The lamps along the pier flicker, one after another, and go dark."),
        StoryStage.Row(4, 2, "Which way?", group: 1, character: 2),
        StoryStage.Row(5, 0, "The long way.", tag: 1),
        StoryStage.Row(6, 2, "Long it is.", tag: 1),
        StoryStage.Row(7, 0, "You walk the pier.", tag: 1),
        StoryStage.Row(8, 0, "The rooftops.", tag: 2),
        StoryStage.Row(9, 2, "Hold on tight.", tag: 2),
        StoryStage.Row(10, 0, "The house waits at the top of the hill."),
        StoryStage.Row(11, 2, "Good night."));

    protected StoryManager Story => StoryManager.Instance;

    /// <summary>Enters the episode without a backend call and runs until its title card has gone.</summary>
    protected void EnterEpisode(int index = kEPISODE)
    {
        // Names the episode by its index, where the backend tests leave the choice to the player's
        // progress.
        Story.EnterStory(index, null);
        Assert.True(m_Host.Until(() => Story.IsPlay() && !Layers.HasKey<UIStoryLogo>(), 10f), "the episode did not start");
    }
}
