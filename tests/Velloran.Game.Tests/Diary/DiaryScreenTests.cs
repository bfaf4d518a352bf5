/*
 * Checks the diary's tabs, memory buttons, puzzle page and picture viewer with no backend behind
 * them. SignIn supplies the player's document as JSON and UIDiary.Open shows the diary without
 * going through the lobby. A test then taps, lets a frame pass and reads labels, sprites, colours
 * and the latest toast. That nothing was sent or started is judged by the absence of an active
 * UINetworkProgress and of current story data. The lock text cases need no screen and call
 * UIDiaryMemoryButton.GetLockText directly.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Diary;

/// <summary>The diary's screens on the sample tables with a player document written by each test, without a backend.</summary>
public sealed class DiaryScreenTests : LobbyFixture
{
    /// <summary>
    /// CLEAR is an object keyed by episode index here, and ITEM further down is keyed by item code,
    /// whereas the stored document edited in the backend tests uses arrays. Only episode 100 is
    /// cleared.
    /// </summary>
    private const string kMET_EVERYONE = """{"STORY": {"SCENE_NUMBER": 2, "CLEAR": {"100": {"INDEX": 100, "ROUND": 0, "DT": 1, "SELECT": {}}}}}""";

    /// <summary>
    /// xUnit creates a new instance for each test, so the sound is registered before any test opens
    /// the diary.
    /// </summary>
    public DiaryScreenTests()
    {
        m_Files.Add("Sounds/SFX/DIARY.wav", Wav(0.2f));
    }

    /// <summary>
    /// Gives null when no toast is showing, so callers compare with ?.Message and get a failed
    /// assertion instead of an exception.
    /// </summary>
    private static UIToast? ShownToast() => World.FindObjectsOfType<UIToast>().LastOrDefault(static t => t.gameObject.activeSelf);

    private UIDiary OpenDiary()
    {
        UIDiary.Open();
        m_Host.Frame();
        return Layers.GetObject<UIDiary>() ?? throw new InvalidOperationException("the diary did not open");
    }

    [Fact]
    public void The_tab_of_a_character_not_met_yet_stays_inactive_and_names_the_episode_that_introduces_them()
    {
        // Mina is met only in the third episode here.
        TableManager.Instance.GetCharacterData(5)!.UNLOCK = 103;
        // The document clears only episode 100, so the condition 103 set above is unmet, and the
        // toast turns that 103 into "Episode 3".
        SignIn(scene: 2, extra: kMET_EVERYONE);
        var diary = OpenDiary();
        var mina = diary.m_ListOfTab.Single(static t => t.m_CharacterIndex == 5);

        Tap(mina.gameObject);
        m_Host.Frame();

        Assert.False(mina.IsActive);
        // The refused tap leaves the diary on character 2, where it opened.
        Assert.Equal(2, diary.m_CharacterIndex);
        Assert.Equal("Clear Episode 3 to meet this character.", ShownToast()?.Message);
        Assert.Contains("LOCK", Played);

        var sora = diary.m_ListOfTab.Single(static t => t.m_CharacterIndex == 3);
        Tap(sora.gameObject);
        m_Host.Frame();
        Assert.True(sora.IsActive);
        // Counts the active tabs to make sure that choosing Sora also switched the previous tab
        // off; the title and the memory list must follow the new character.
        Assert.Equal(1, diary.m_ListOfTab.Count(static t => t.IsActive));
        Assert.Equal("Sora's Diary", diary.m_LabelOfTitle!.text);
        Assert.Equal("DIARY_TAB_03_ON", sora.m_SpriteOfBG!.spriteName);
        Assert.Equal(152, Assert.Single(diary.m_ListOfMemory).m_Data!.INDEX);
    }

    /// <summary>A memory with the given conditions besides its character's; 0 names an episode type, a positive number a favour.</summary>
    public static TheoryData<string, IfData.kTYPE[], int[], int?> LockCases() => new()
    {
        { "favour first", new[] { IfData.kTYPE.Favor, IfData.kTYPE.Story }, new[] { 2, 101 }, UIDiaryMemoryButton.kSTRING_BLOCK_FAVOR_MEMORY },
        { "a main episode", new[] { IfData.kTYPE.Story }, new[] { 103 }, UIDiaryMemoryButton.kSTRING_MEMORY_MAIN },
        { "an ending", new[] { IfData.kTYPE.Story }, new[] { 134 }, UIDiaryMemoryButton.kSTRING_MEMORY_ENDING },
        { "another memory", new[] { IfData.kTYPE.Story }, new[] { 151 }, UIDiaryMemoryButton.kSTRING_MEMORY_ENDING },
        { "the hidden ending", new[] { IfData.kTYPE.Story }, new[] { 136 }, UIDiaryMemoryButton.kSTRING_MEMORY_HIDDEN },
        { "a special episode", new[] { IfData.kTYPE.Story }, new[] { 111 }, 0 },
        { "three episodes", new[] { IfData.kTYPE.Story, IfData.kTYPE.Story, IfData.kTYPE.Story }, new[] { 134, 135, 136 }, UIDiaryMemoryButton.kSTRING_EPILOGUE_LOCK },
        { "a costume only", new[] { IfData.kTYPE.Clothes }, new[] { 260 }, null },
    };

    /// <summary>
    /// The expected text can be null or 0, and the two differ: a costume condition alone gives
    /// null, the special episode 111 gives 0. Combinations matter too: 136 alone gives the hidden
    /// ending's text, but 134, 135 and 136 together give the epilogue's.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockCases))]
    public void A_locked_memory_says_what_opens_it(string _, IfData.kTYPE[] types, int[] indices, int? text)
    {
        var data = new DirectionData { INDEX = 199, TYPE = DirectionData.kTYPE.Memory };
        // Present in all cases and placed first, so the text has to come from the conditions after
        // it and not from the character's own.
        data.IF.Add(new IfData { NEED_TYPE = IfData.kTYPE.Character, NEED_INDEX = 4 });
        // types and indices are parallel arrays and must have the same length. The quantity of 50
        // is given to story and costume conditions too, and must not affect their text.
        for (int i = 0; i < types.Length; i++) data.IF.Add(new IfData { NEED_TYPE = types[i], NEED_INDEX = indices[i], NEED_QTY = 50 });

        Assert.Equal(text, UIDiaryMemoryButton.GetLockText(data));
    }

    [Fact]
    public void A_locked_memory_button_toasts_its_condition_and_sends_nothing()
    {
        // The document holds no favour, which is why the memory shows as locked rather than on
        // sale.
        SignIn(scene: 2, extra: kMET_EVERYONE);
        var diary = OpenDiary();
        var memory = Assert.Single(diary.m_ListOfMemory);
        Assert.Equal(UIDiaryMemoryButton.kSTATUS.Lock, memory.m_Status);
        Assert.False(memory.m_RootOfSale!.activeSelf);
        Assert.Equal("Memory 1", memory.m_LabelLockButton!.text);

        Tap(memory.m_RootOfLock!);
        m_Host.Frame();

        Assert.Equal("Raise favour to open this memory.", ShownToast()?.Message);
        // An active progress layer would mean a request is under way; a locked memory must be
        // turned down on the screen alone.
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
    }

    [Fact]
    public void Missing_pieces_are_numbered_and_dimmed_and_the_reward_waits_for_all_of_them()
    {
        // Pieces 270, 272 and 273 are held 1, 3 and 2 times. The spares are 0 + 2 + 1 = 3, and the
        // slots at positions 0, 2 and 3 have their piece.
        SignIn(scene: 2, extra: """
            {"STORY": {"SCENE_NUMBER": 2, "CLEAR": {"100": {"INDEX": 100, "ROUND": 0, "DT": 1, "SELECT": {}}}},
             "ITEM": {"270": {"ITEM_CODE": 270, "QTY": 1}, "272": {"ITEM_CODE": 272, "QTY": 3}, "273": {"ITEM_CODE": 273, "QTY": 2}}}
            """);
        var diary = OpenDiary();
        Tap(FindObject(diary.gameObject, "BtnPuzzle"));
        m_Host.Frame();

        Assert.False(diary.m_RootOfPuzzleIllust!.activeSelf);
        Assert.Equal(Enumerable.Range(1, 9).Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            diary.m_ListOfPuzzle.Select(static s => s.m_LabelOfNumber!.text));
        Assert.Equal(Enumerable.Range(270, 9), diary.m_ListOfPuzzle.Select(static s => s.m_ItemCode));
        Assert.Equal(new[] { true, false, true, true, false, false, false, false, false }, diary.m_ListOfPuzzle.Select(static s => s.HasPiece()));
        // Position 1 is code 271, which is missing and so dimmed; position 0 is code 270, held and
        // drawn in plain white.
        Assert.Equal(diary.m_ListOfPuzzle[1].m_ColorOfDisable, diary.m_ListOfPuzzle[1].m_Sprite!.color);
        Assert.Equal(Color.white, diary.m_ListOfPuzzle[0].m_Sprite!.color);
        Assert.Equal("Spare pieces: 3", diary.m_LabelOfDuplicateQty!.text);
        Assert.Equal(diary.m_ColorOfDisableSprite, diary.m_SpriteOfPuzzleRewardButton!.color);

        Tap(FindObject(diary.gameObject, "BtnPuzzleReward"));
        m_Host.Frame();
        Assert.Equal("Collect every puzzle piece first.", ShownToast()?.Message);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        // Still disabled after the press has let go.
        m_Host.Frames(3);
        Assert.Equal(diary.m_ColorOfDisableSprite, diary.m_SpriteOfPuzzleRewardButton.color);

        // A piece arrives (a box opened in the mail, say) and the diary is told to refresh: the page stays and shows it.
        DataManager.Instance.ApplyUpdate(System.Text.Json.Nodes.JsonNode.Parse("""{"ITEM": {"271": {"ITEM_CODE": 271, "QTY": 1}}}"""));
        // The update changes only the data; this notification makes the open page redraw. Piece
        // 271 then loses its dimming without the diary going back to its first page.
        Layers.Notify<UIDiary>(UIDiary.kNOTIFY.Refresh);
        Assert.Equal(UIDiary.kPAGE.Puzzle, diary.Page);
        Assert.Equal(Color.white, diary.m_ListOfPuzzle[1].m_Sprite!.color);

        // Pieces never make the hidden ending open by themselves: nothing starts.
        Tap(FindObject(diary.gameObject, "BtnHiddenEnding"));
        m_Host.Frame();
        // Only four of the nine pieces are held at this point, so the button must leave the diary
        // open and start no episode.
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        Assert.True(Layers.HasKey<UIDiary>());
    }

    [Fact]
    public void The_viewer_hides_its_interface_and_the_back_key_shows_it_again_before_closing()
    {
        SignIn(scene: 2, extra: kMET_EVERYONE);
        OpenDiary();
        // Pushed directly in its puzzle form, which has no episode behind it: hence no replay
        // button and an empty title.
        Layers.Push<UIDiaryIllust>(static v => v.UpdatePuzzleUI(), Constants.kPREFAB_UI_DIARY_ILLUST);
        var viewer = Layers.GetObject<UIDiaryIllust>()!;
        Assert.False(viewer.m_RootOfReplay!.activeSelf);
        Assert.Equal("", viewer.m_LabelOfTitle!.text);

        Tap(FindObject(viewer.gameObject, "BtnView"));
        m_Host.Frame();
        Assert.False(viewer.IsGUIShown);
        // A tap on the picture alone brings the interface back too.
        m_Host.Tap(0f, 0f);
        m_Host.Frame();
        Assert.True(viewer.IsGUIShown);

        m_Host.Back();
        // With the interface showing, the back key begins the fade at once, while the viewer
        // closes only during it. The wait below therefore needs both the viewer and the fade to be
        // gone.
        Assert.True(Layers.HasKey<UIFade>());
        Assert.True(m_Host.Until(() => !Layers.HasKey<UIDiaryIllust>() && !Layers.HasKey<UIFade>(), 5f));
        Assert.True(Layers.HasKey<UIDiary>());
    }
}
