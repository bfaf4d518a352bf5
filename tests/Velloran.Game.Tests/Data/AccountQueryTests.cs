/*
 * Checks the answers the data manager gives about the signed-in account. Most tests sign in with
 * an empty document, write the needed fields straight into the account, and then query it. Item
 * codes, their types and the single mission come from the tables that the base fixture loads.
 * Tests about time set the server time by hand, and tests about choices replace the link that
 * reports the current episode.
 */
namespace Velloran.Game.Tests.Data;

/// <summary>What the screens read of the account.</summary>
public sealed class AccountQueryTests : DataFixture
{
    /// <summary>
    /// Sign-in has to come first because User is null until then. The fill changes the live account
    /// directly, so no update document or merge is involved.
    /// </summary>
    private static void Account(Action<UserData> fill)
    {
        SignIn("{}");
        fill(User);
    }

    [Fact]
    public void Before_sign_in_every_query_answers_nothing_held()
    {
        Assert.Equal(0, Data.GetItemQty(200));
        Assert.False(Data.HasItemQty(200, 1, false));
        // A need of zero is met even when no account exists, while any positive need fails.
        Assert.True(Data.HasItemQty(200, 0, false));
        Assert.Equal(0, Data.GetFavor(2));
        Assert.False(Data.IsClearStory(1));
        Assert.False(Data.IsEarnStoryReward());
        Assert.False(Data.IsValidAttendance());
        Assert.True(Data.IsNotHasAllPuzzle());
        Assert.Null(Data.UserMissionData);
        Assert.Null(Data.GetLastMailData());
        Assert.Empty(Data.GetUserItems(ItemData.kTYPE.Goods));
    }

    [Fact]
    public void Clears_count_for_the_current_round_or_for_any_round()
    {
        Account(u =>
        {
            // With the current round at 1, the clear of episode 10 from round 0 counts in the
            // any-round query alone.
            u.STORY.ROUND = 1;
            u.STORY.CLEAR.Add(new UserClearData { INDEX = 10, ROUND = 0 });
            u.STORY.CLEAR.Add(new UserClearData { INDEX = 11, ROUND = 1 });
        });
        Assert.False(Data.IsClearStory(10));
        Assert.True(Data.IsClearStoryAll(10));
        Assert.True(Data.IsClearStory(11));
        Assert.False(Data.IsClearStoryAll(12));
    }

    /// <summary>
    /// Duplicates are the copies beyond the first of each piece: 1, 3, 2 gives 0 + 2 + 1 = 3. In
    /// the last row the five copies of piece 500 give 4 but cannot stand in for piece 501, which is
    /// held zero times.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 2 }, 3, false)]
    [InlineData(new[] { 1, 1, 1 }, 0, false)]
    [InlineData(new[] { 5, 0, 1 }, 4, true)]
    public void Puzzle_pieces_duplicates_and_completeness(int[] held, int duplicates, bool missing)
    {
        Account(u =>
        {
            for (int i = 0; i < held.Length; i++) u.ITEM.Add(new ItemQtyData(500 + i, held[i]));
            // Item 200 is not a puzzle piece. If it were counted, its 9 copies would add 8
            // duplicates.
            u.ITEM.Add(new ItemQtyData(200, 9));
        });
        Assert.Equal(duplicates, Data.GetDuplicatePuzzlePieceQty());
        Assert.Equal(missing, Data.IsNotHasAllPuzzle());
    }

    /// <summary>
    /// Item 999 is not in the table. Item 301 belongs to character 3, who already received it, so
    /// it is a duplicate there and a wrong target for character 2. Item 300 has CHAR_CODE 1 in the
    /// table and is accepted for characters 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(999, 3, DataManager.kGIFT_STATE.InvalidItem)]
    [InlineData(301, 3, DataManager.kGIFT_STATE.Duplicate)]
    [InlineData(301, 2, DataManager.kGIFT_STATE.InvalidTarget)]
    [InlineData(300, 2, DataManager.kGIFT_STATE.Usable)]
    [InlineData(300, 4, DataManager.kGIFT_STATE.Usable)]
    public void Gift_check(int item, int character, DataManager.kGIFT_STATE expected)
    {
        Account(u => u.STORY.GIFT.Add(new GiftData { CHAR_CODE = 3, ITEM = { 301 } }));
        Assert.Equal(expected, Data.IsUsableGiftItem(item, character));
    }

    /// <summary>
    /// An empty condition list opens an Ending but not a Main episode, so the type is checked as
    /// well. The favour rows sit on either side of the 40 held, which shows that reaching the
    /// needed amount is enough.
    /// </summary>
    public static TheoryData<List<IfData>, DirectionData.kTYPE, bool> EndingCases => new()
    {
        { new List<IfData>(), DirectionData.kTYPE.Ending, true },
        { new List<IfData>(), DirectionData.kTYPE.Main, false },
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Favor, NEED_INDEX = 2, NEED_QTY = 40 } }, DirectionData.kTYPE.Ending, true },
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Favor, NEED_INDEX = 2, NEED_QTY = 41 } }, DirectionData.kTYPE.Ending, false },
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Clothes, NEED_INDEX = 400, NEED_QTY = 1 } }, DirectionData.kTYPE.Hidden, true },
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Story, NEED_INDEX = 10 } }, DirectionData.kTYPE.Ending, true },
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Story, NEED_INDEX = 12 } }, DirectionData.kTYPE.Ending, false },
        // Puzzle answers at once: the favour condition after it is never looked at.
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Puzzle }, new() { NEED_TYPE = IfData.kTYPE.Favor, NEED_INDEX = 2, NEED_QTY = 999 } }, DirectionData.kTYPE.Hidden, true },
        { new List<IfData> { new() { NEED_TYPE = IfData.kTYPE.Character, NEED_INDEX = 2 } }, DirectionData.kTYPE.Ending, false },
    };

    [Theory, MemberData(nameof(EndingCases))]
    public void Ending_conditions(List<IfData> conditions, DirectionData.kTYPE type, bool open)
    {
        Account(u =>
        {
            u.STORY.FAVOR.Add(new IndexQtyData { INDEX = 2, QTY = 40 });
            // The clear is from round 0 while the account is in round 1, so the Story row for
            // episode 10 passes only if clears of earlier rounds count.
            u.STORY.CLEAR.Add(new UserClearData { INDEX = 10, ROUND = 0 });
            u.STORY.ROUND = 1;
            u.ITEM.Add(new ItemQtyData(400, 1));
            for (int code = 500; code <= 502; code++) u.ITEM.Add(new ItemQtyData(code, 1));
        });
        Assert.Equal(open, Data.IsEndingCondition(new DirectionData { TYPE = type, IF = conditions }));
        Assert.False(Data.IsEndingCondition(null));
    }

    [Fact]
    public void Entry_conditions_of_an_episode_against_the_player()
    {
        Account(u =>
        {
            u.CLOTHES_INDEX = 400;
            u.STORY.FAVOR.Add(new IndexQtyData { INDEX = 3, QTY = 10 });
        });
        var episode = new DirectionData
        {
            IF =
            {
                new IfData { NEED_TYPE = IfData.kTYPE.Character, NEED_INDEX = 3 },
                new IfData { NEED_TYPE = IfData.kTYPE.Favor, NEED_INDEX = 3, NEED_QTY = 10 },
                new IfData { NEED_TYPE = IfData.kTYPE.Clothes, NEED_INDEX = 400 },
            },
        };
        Assert.True(episode.IsCondition());
        // With arguments, the call compares the character entry's index, so 3 passes and 4 fails.
        // Without arguments, the whole list has to hold, and taking off the clothes below breaks
        // it.
        Assert.True(episode.IsCondition(IfData.kTYPE.Character, 3));
        Assert.False(episode.IsCondition(IfData.kTYPE.Character, 4));
        User.CLOTHES_INDEX = 0;
        Assert.False(episode.IsCondition());
        Assert.True(new DirectionData().IsCondition());
    }

    [Fact]
    public void Attendance_opens_again_across_local_midnight_even_within_a_day()
    {
        var lastCheckIn = new DateTime(2024, 5, 1, 23, 50, 0, DateTimeKind.Local);
        Account(u => u.ATTENDANCE.DT = TimeExtension.ParseToEpoch(lastCheckIn));
        // Five minutes after 23:50 is still the same date, while fifteen minutes after is 00:05 on
        // the next one. The rule is a change of local date, not 24 hours passed.
        Data.ServerDT = TimeExtension.ParseToEpoch(lastCheckIn.AddMinutes(5));
        Layers.ClearTick();
        Assert.False(Data.IsValidAttendance());

        Data.ServerDT = TimeExtension.ParseToEpoch(lastCheckIn.AddMinutes(15));
        Assert.True(Data.IsValidAttendance());

        // A time of 0 means no check-in is recorded, which leaves attendance open.
        User.ATTENDANCE.DT = 0;
        Assert.True(Data.IsValidAttendance());
    }

    [Fact]
    public void Items_of_a_type_leave_out_what_is_held_zero_times()
    {
        Account(u =>
        {
            u.ITEM.Add(new ItemQtyData(301, 2));
            u.ITEM.Add(new ItemQtyData(300, 0));
            u.ITEM.Add(new ItemQtyData(200, 5));
            u.ITEM.Add(new ItemQtyData(300, 1));
        });
        // The filter works on each record, so the empty record of item 300 is dropped and its
        // later one kept. The result follows the account's order, not the item codes.
        Assert.Equal(new[] { (301, 2), (300, 1) }, Data.GetUserItems(ItemData.kTYPE.Gift).Select(static i => (i.ITEM_CODE, i.QTY)));
        Assert.True(Data.HasItemQty(new PayData { NEED_INDEX = 200, NEED_QTY = 5 }, false));
        Assert.False(Data.HasItemQty(new PayData { NEED_INDEX = 200, NEED_QTY = 6 }, false));
    }

    [Fact]
    public void A_shortage_with_the_shop_asked_for_shows_the_item_toast()
    {
        // The toast comes from a pool and its message from the text table, so both have to be
        // filled before the shortage is reported.
        GameTemplates.RegisterAll();
        PoolManager.Instance.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        TextManager.Instance.LoadJson("""[{"INDEX": 2046, "SCRIPT": {"ENGLISH": "Not enough gems"}}]""", false, true);
        Account(u => u.ITEM.Add(new ItemQtyData(200, 1)));

        Assert.False(Data.HasItemQty(200, 2, true));
        var toast = Assert.Single(World().FindAll(static t => t.gameObject.activeSelf));
        Assert.Equal("Not enough gems", toast.Message);
        Assert.True(Data.HasItemQty(200, 1, true));
        // The count is still one because a need that is met raises no further toast.
        Assert.Single(World().FindAll(static t => t.gameObject.activeSelf));

        // The local function hides the engine type of the same name, hence the full name in its
        // body.
        static List<UIToast> World() => Velloran.Engine.World.FindObjectsOfType<UIToast>();
    }

    [Fact]
    public void A_mission_is_picked_on_the_client_when_none_is_set_and_its_time_left_follows_the_server_clock()
    {
        // The end lies 65.5 seconds after the server time, and the fraction is cut to give 65.
        // After 70 seconds the remainder is -4.5, cut toward zero to -4, so an expired mission
        // shows as negative.
        Account(u => u.MISSION.EDDT = 1_000_000 + 65_500);
        Data.ServerDT = 1_000_000;
        Layers.ClearTick();
        Assert.Equal(7, Data.UserMissionData!.INDEX);
        Assert.Equal(7, Data.GetCurrentMissionData()!.INDEX);
        Assert.Equal(65, Data.GetRemainMissionSeconds());
        Data.ServerDT = 1_000_000 + 70_000;
        Assert.Equal(-4, Data.GetRemainMissionSeconds());
    }

    [Fact]
    public void A_choice_counts_as_taken_only_in_the_clear_record_of_the_episode_being_played()
    {
        Account(u => u.STORY.CLEAR.Add(new UserClearData { INDEX = 10, SELECT = { 3, 7 } }));
        Assert.False(Data.IsSelectedIndex(3));
        // The choice is looked up in the clear record whose INDEX matches this episode. Under
        // episode 11, which has no record, the same choice 3 is not found.
        DataLinks.CurrentDirection = static () => new DirectionData { INDEX = 10 };
        Assert.True(Data.IsSelectedIndex(7));
        Assert.False(Data.IsSelectedIndex(4));
        DataLinks.CurrentDirection = static () => new DirectionData { INDEX = 11 };
        Assert.False(Data.IsSelectedIndex(3));
    }

    [Fact]
    public void The_episode_reward_waits_while_its_scene_number_is_set()
    {
        Account(u => u.STORY.REWARD_SCENE_NUMBER = 3);
        Assert.True(Data.IsEarnStoryReward());
        User.STORY.REWARD_SCENE_NUMBER = 0;
        Assert.False(Data.IsEarnStoryReward());
    }
}
