/*
 * Drives the check-in screen through confirm, advert and close, and checks the rewards it leads
 * to. A test opens UIAttendance, touches a button, lets WaitForRequests finish the exchange, and
 * then compares the client's item counts, in some tests also with the document the server holds.
 * The scripted advert network decides how an advert ends. The choice of row is tested apart from
 * all this by calling ChooseRow with a small list and a seeded random.
 */
namespace Velloran.Game.Tests.Rewards;

/// <summary>The nightly check-in against the real backend with the sample attendance rows.</summary>
public sealed class AttendanceTests : RewardsFixture
{
    private UIAttendance Open() => Push<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE);

    [Fact]
    public async Task The_check_in_is_taken_once_per_local_day()
    {
        Assert.True(Data.IsValidAttendance());
        var attendance = Open();
        // The first ever: the first row, Pip offering 30 gems, 60 for an advert.
        Assert.Equal(1, attendance.m_Data!.INDEX);
        Assert.Equal(99, attendance.m_CharacterSlot!.Data?.CODE ?? attendance.m_Data.CHARACTER_CODE);
        Assert.Equal("30", attendance.m_LabelOfRewardQty!.text);
        Assert.Equal("Watch an ad: +60", attendance.m_LabelOfAdButton!.text);
        Assert.Equal(TextManager.Instance.GetBundleText(3101), attendance.m_LabelOfText!.text);

        attendance.OnTouchConfirm();
        WaitForRequests();

        Assert.False(Layers.HasKey<UIAttendance>());
        Assert.Equal(30, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.False(Data.IsValidAttendance());

        // A second try the same night is refused: nothing changes and the greeting stays.
        attendance = Open();
        // The held record now points at row 1, which is kept for the very first check-in, so
        // another row greets the player even though the try will be refused.
        Assert.NotEqual(1, attendance.m_Data!.INDEX);
        attendance.OnTouchConfirm();
        WaitForRequests();
        Assert.True(Layers.HasKey<UIAttendance>());
        Assert.Equal(30, Data.GetItemQty(Constants.kITEM_GEM));
        Layers.Pop<UIAttendance>();

        ServerTimePasses(TimeSpan.FromDays(1));
        Assert.True(Data.IsValidAttendance());
        attendance = Open();
        var row = attendance.m_Data!;
        Assert.NotEqual(1, row.INDEX);
        // The later row is drawn at random, so the expected item and quantity come from the row
        // itself. The count is taken beforehand because the item may be gems, of which 30 are
        // already held.
        var reward = row.REWARD[0];
        int before = Data.GetItemQty(reward.ITEM_CODE);
        attendance.OnTouchConfirm();
        WaitForRequests();

        Assert.False(Layers.HasKey<UIAttendance>());
        Assert.Equal(before + reward.QTY, Data.GetItemQty(reward.ITEM_CODE));
        Assert.Equal(before + reward.QTY, Qty(await ServerDocumentAsync(), reward.ITEM_CODE));
        // Two, not three: the refused try in between was not counted.
        Assert.Equal(2, Data.m_UserData!.ATTENDANCE.COUNT);
        Assert.False(Data.IsValidAttendance());
    }

    [Fact]
    public async Task An_advert_doubles_the_reward()
    {
        var attendance = Open();
        attendance.OnTouchAd();
        WaitForRequests();

        Assert.Equal(1, m_Ads.Shown);
        Assert.False(Layers.HasKey<UIAttendance>());
        Assert.Equal(60, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal(60, Qty(await ServerDocumentAsync(), Constants.kITEM_GEM));
    }

    /// <summary>
    /// Both outcomes leave the reward unpaid and the check-in open. They differ in what the player
    /// is told: a failed display raises a toast, closing early stays silent.
    /// </summary>
    [Theory]
    [InlineData(ScriptedAdNetwork.kOUTCOME.DisplayFailed, true)]
    [InlineData(ScriptedAdNetwork.kOUTCOME.ClosedEarly, false)]
    public void An_advert_that_pays_nothing_sends_nothing(ScriptedAdNetwork.kOUTCOME outcome, bool isToast)
    {
        var attendance = Open();
        m_Ads.Outcome = outcome;

        attendance.OnTouchAd();
        m_Host.Frames(2);

        Assert.Equal(isToast ? "The ad couldn't be shown. Please try again in a moment." : null, ShownToast()?.Message);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.True(Layers.HasKey<UIAttendance>());
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.True(Data.IsValidAttendance());
    }

    /// <summary>
    /// The character slot is pooled, so closing must switch it off and hand it back to the idle
    /// list without destroying it; otherwise the next user of the pool would get a dead object.
    /// </summary>
    [Fact]
    public void Closing_gives_the_character_back_and_runs_the_lobby_callback_once()
    {
        int closed = 0;
        Layers.Push<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE, () => closed++);
        m_Host.Frame();
        var slot = Layers.GetObject<UIAttendance>()!.m_CharacterSlot!;
        Assert.True(slot.gameObject.activeSelf);

        Layers.Pop<UIAttendance>();
        m_Host.Frame();

        Assert.Equal(1, closed);
        Assert.False(slot.IsDestroyed);
        Assert.False(slot.gameObject.activeSelf);
        Assert.Contains(slot, PoolManager.Instance.GetPool<UIBaseCharacterSlot>()!.Idle);
    }

    /// <summary>
    /// Held index 0 means no check-in yet and gives only row 1. Any later index gives rows 2 and 3,
    /// and the held row may come again, as index 3 shows.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new[] { 2, 3 })]
    [InlineData(3, new[] { 2, 3 })]
    public void The_first_row_is_only_for_the_first_check_in(int heldIndex, int[] possible)
    {
        var rows = new List<AttendanceData> { new() { INDEX = 1 }, new() { INDEX = 2 }, new() { INDEX = 3 } };
        // A fixed seed makes the draws repeatable, and 40 of them leave ample room for both
        // possible rows to turn up.
        var random = new Random(7);
        var seen = Enumerable.Range(0, 40).Select(_ => UIAttendance.ChooseRow(rows, heldIndex, random)!.INDEX).Distinct().OrderBy(static i => i);
        Assert.Equal(possible, seen);
    }
}
