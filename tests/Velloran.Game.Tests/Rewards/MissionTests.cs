/*
 * Drives the patrol screen through its states: preparing, in progress, ready to collect, and back
 * to preparing, with side paths for shortening a patrol or changing it. Two clocks matter here.
 * m_Host.Seconds runs frames and so moves the game's time, while the backend's clock stands still
 * until ServerTimePasses or m_ServerClock moves it. A touch that sends a request needs
 * WaitForRequests before its outcome is asserted. Results are read from the screen's labels, from
 * the game's user data and, in some tests, from the backend's own document, so that display and
 * account are seen to agree.
 */
namespace Velloran.Game.Tests.Rewards;

/// <summary>The patrol screen against the real backend with the sample tables (a patrol takes 3600 s).</summary>
public sealed class MissionTests : RewardsFixture
{
    private const double kNEED = 3600;

    private UIMission OpenMission()
    {
        // An open patrol screen is popped first, so the one returned is newly pushed and fills its
        // labels from the current data and clock. A reference kept from before this call is stale,
        // which is why callers assign the result again.
        if (Layers.HasKey<UIMission>()) Layers.Pop<UIMission>();
        return Push<UIMission>(Constants.kPREFAB_UI_MISSION);
    }

    private UIMission StartPatrol()
    {
        // The state is checked before and after the touch, so a test building on a running patrol
        // stops here if the start was refused.
        var mission = OpenMission();
        Assert.Equal(UIMission.kSTATE.Prepare, mission.m_State);
        mission.OnTouchConfirm();
        WaitForRequests();
        Assert.Equal(UIMission.kSTATE.InProgress, mission.m_State);
        return mission;
    }

    /// <summary>
    /// Looks up the current patrol at the moment of the call, so after a change or a collection it
    /// gives the new patrol's text, not the one the test began with.
    /// </summary>
    private static string MissionText() => TextManager.Instance.GetBundleText(DataManager.Instance.GetCurrentMissionData()!.MISSION_STRING);

    [Fact]
    public async Task The_countdown_steps_once_a_second_on_frame_time_then_the_patrol_is_collected()
    {
        var mission = OpenMission();
        Assert.Equal("Tonight's patrol", mission.m_LabelOfState!.text);
        Assert.Equal(MissionText(), mission.m_LabelOfRemainTime!.text);
        Assert.Equal("Send patrol", mission.m_LabelOfConfirm!.text);
        Assert.True(mission.m_RootOfChangeButton!.activeSelf);
        Assert.False(mission.m_RootOfReductionButtons!.activeSelf);
        Assert.Equal(0f, mission.m_SpriteOfGuage!.fillAmount);

        // The one confirm button both starts and collects. Here it starts the patrol, and the
        // label expectations that follow describe a full 3600 s, shown as 01:00:00.
        mission.OnTouchConfirm();
        WaitForRequests();
        Assert.Equal("01:00:00", mission.m_LabelOfRemainTime.text);
        Assert.Equal("On patrol: " + MissionText(), mission.m_LabelOfState.text);
        Assert.False(mission.m_RootOfConfirmButton!.activeSelf);
        Assert.True(mission.m_RootOfReductionButtons.activeSelf);
        Assert.True(mission.m_RootOfIngLamp!.activeSelf);

        // A hair under the round figures: the game's clock runs a few frames ahead of the service's stopped one.
        ServerTimePasses(TimeSpan.FromSeconds(2699));
        // 3600 - 2699 leaves 901 s, and the few frames already run bring that just under, so the
        // label rounds down to 00:15:00 and the gauge stands at about 2700/3600 = 0.75.
        mission = OpenMission();
        Assert.Equal("00:15:00", mission.m_LabelOfRemainTime!.text);
        Assert.Equal(0.75f, mission.m_SpriteOfGuage!.fillAmount, 3);

        // The backend has now moved 2699 + 870 = 3569 s, leaving 31 s by its clock and a little
        // less by the game's, hence 00:00:30.
        ServerTimePasses(TimeSpan.FromSeconds(870));
        mission = OpenMission();
        Assert.Equal("00:00:30", mission.m_LabelOfRemainTime!.text);
        // The label steps once per whole second after the screen opens: 0.9 s changes nothing, and
        // 0.15 s more makes 1.05 s and takes one step.
        m_Host.Seconds(0.9f);
        Assert.Equal("00:00:30", mission.m_LabelOfRemainTime.text);
        m_Host.Seconds(0.15f);
        Assert.Equal("00:00:29", mission.m_LabelOfRemainTime.text);
        m_Host.Seconds(29f);
        Assert.Equal("00:00:00", mission.m_LabelOfRemainTime.text);
        // Reaching zero does not yet offer the reward. The confirm button appears on the following
        // one-second step, so both moments are asserted.
        Assert.False(mission.m_RootOfConfirmButton!.activeSelf);
        m_Host.Seconds(1f);
        Assert.True(mission.m_RootOfConfirmButton.activeSelf);
        Assert.Equal("OK", mission.m_LabelOfConfirm!.text);
        Assert.Equal("", mission.m_LabelOfState!.text);
        Assert.Equal(1f, mission.m_SpriteOfGuage!.fillAmount);
        Assert.False(mission.m_RootOfReductionButtons!.activeSelf);

        // Remembered before collecting, because the collection replaces the patrol with another
        // one and the index is compared afterwards.
        int index = Data.m_UserData!.MISSION.INDEX;
        // Frame time has finished the patrol only on the game's side. The backend stands at 3569
        // s, so 31 s more brings it to exactly 3600 before the reward is asked for.
        m_ServerClock.Advance(TimeSpan.FromSeconds(31));
        mission.OnTouchConfirm();
        WaitForRequests();

        // One weighted draw (a box among the rewards arrives opened): what is shown is what was added.
        var shown = Layers.GetObject<UIItemPopup>()?.Current;
        Assert.NotNull(shown);
        Assert.True(shown!.QTY > 0);
        // An empty queue behind the shown item means a single popup for the whole reward, so the
        // quantities compared next cover all that was announced.
        Assert.Empty(Layers.GetObject<UIItemPopup>()!.m_Queue);
        Assert.Equal(shown.QTY, Data.GetItemQty(shown.ITEM_CODE));
        Assert.Equal(shown.QTY, Qty(await ServerDocumentAsync(), shown.ITEM_CODE));
        Assert.Equal(1, Data.m_UserData.MISSION.REWARD_COUNT);
        Assert.NotEqual(index, Data.m_UserData.MISSION.INDEX);
        Assert.Equal(UIMission.kSTATE.Prepare, mission.m_State);
        Assert.Equal("Send patrol", mission.m_LabelOfConfirm.text);
    }

    [Fact]
    public void Regaining_focus_recomputes_the_time_from_the_server_clock()
    {
        var mission = StartPatrol();
        // The extra 0.05 s puts the check just past the second step instead of on its edge, where
        // frame rounding could decide the result.
        m_Host.Seconds(2.05f);
        Assert.Equal("00:59:58", mission.m_LabelOfRemainTime!.text);

        m_Host.Away(600);

        // 602.1 s since the start's answer: whole seconds left, rounded down.
        Assert.Equal("00:49:57", mission.m_LabelOfRemainTime.text);
        // The gauge shows elapsed time: 2997 s left of 3600 gives about 0.17. Two decimals absorb
        // the fraction of a second that the label drops.
        Assert.Equal(1f - 2997f / 3600f, mission.m_SpriteOfGuage!.fillAmount, 2);
        // One more second must take one step from the recomputed value, so the countdown resumes
        // from 00:49:57 and not from where it stood before the absence.
        m_Host.Seconds(1.05f);
        Assert.Equal("00:49:56", mission.m_LabelOfRemainTime.text);
    }

    [Fact]
    public async Task Gems_bring_the_patrol_home_after_a_question()
    {
        // The check-in pays 30 gems, and the 20 asserted at the end mean that the early return
        // costs 10.
        TakeFirstAttendance();
        var mission = StartPatrol();

        mission.OnTouchReductionWithCash();
        var question = Assert.Single(OpenPopups());
        Assert.Equal("Spend gems to bring the patrol home now?", question.m_LabelText!.text);
        // No request may be under way while the question is open: the gems are spent only after OK
        // is tapped.
        Assert.False(Layers.IsActive<UINetworkProgress>());
        TapButton(question, "OK");
        WaitForRequests();

        Assert.Equal(20, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal(20, Qty(await ServerDocumentAsync(), Constants.kITEM_GEM));
        Assert.Equal("00:00:00", mission.m_LabelOfRemainTime!.text);
        // As with a patrol that runs out by itself, the button to collect comes one step after the
        // label reaches zero.
        m_Host.Seconds(1.05f);
        Assert.Equal("OK", mission.m_LabelOfConfirm!.text);
        Assert.True(mission.m_RootOfConfirmButton!.activeSelf);
    }

    [Fact]
    public void An_advert_cuts_the_time_and_starts_its_cool_down_which_refuses_a_second_one()
    {
        var mission = StartPatrol();
        Assert.Equal("Watch an ad to hurry", mission.m_LabelOfReductionWithAd!.text);

        mission.OnTouchReductionWithAd();
        WaitForRequests();

        Assert.Equal(1, m_Ads.Shown);
        // The advert takes 900 s off the patrol: 01:00:00 becomes 00:45:00, while a separate
        // cool-down of five minutes starts on the advert's own label.
        Assert.Equal("00:45:00", mission.m_LabelOfRemainTime!.text);
        // The tenth-second ticks kept running since the start, so the first may already have come.
        Assert.Matches("^0(5:00|4:59)$", mission.m_LabelOfReductionWithAd.text);
        m_Host.Seconds(1.2f);
        Assert.Equal("04:58", mission.m_LabelOfReductionWithAd.text);
        // Sounds counts what has been played since the test began, so the refusal is measured as
        // one more LOCK than before the touch. Shown staying at 1 proves that no second video
        // started.
        int locks = Sounds("LOCK");
        mission.OnTouchReductionWithAd();
        Assert.Equal(locks + 1, Sounds("LOCK"));
        Assert.Equal(1, m_Ads.Shown);
    }

    [Fact]
    public void With_the_cool_down_display_off_the_advert_label_stays_but_the_button_still_waits()
    {
        var mission = StartPatrol();
        mission.OnTouchReductionWithAd();
        WaitForRequests();
        // The value is changed only after the first advert was answered, so a cool-down is already
        // running when its display is turned off. The label then returns to its invitation, yet
        // the touch below is still refused.
        TableManager.Instance.m_ListOfValueData.Single(static v => v.INDEX == Constants.kVALUE_MISSION_REDUCTION_AD_COOLDOWN).VALUE = -1;
        TableManager.Instance.Reindex();
        m_Host.Seconds(0.5f);

        Assert.Equal("Watch an ad to hurry", mission.m_LabelOfReductionWithAd!.text);
        int locks = Sounds("LOCK");
        mission.OnTouchReductionWithAd();
        Assert.Equal(locks + 1, Sounds("LOCK"));
        Assert.Equal(1, m_Ads.Shown);
    }

    [Fact]
    public void A_failed_advert_says_so_and_changes_nothing()
    {
        var mission = StartPatrol();
        // Must be set before the touch, since the scripted network reads Outcome at the moment it
        // is asked to show the video. With DisplayFailed it signs no completion and raises no
        // reward.
        m_Ads.Outcome = ScriptedAdNetwork.kOUTCOME.DisplayFailed;

        mission.OnTouchReductionWithAd();
        m_Host.Frames(2);

        Assert.Equal("The ad couldn't be shown. Please try again in a moment.", ShownToast()?.Message);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        // Zero means that no cool-down was started, so the failed video does not cost the player
        // the next attempt.
        Assert.Equal(0, Data.m_UserData!.MISSION.AD_EDDT);
    }

    [Fact]
    public void Without_the_gems_for_a_change_the_shop_opens_and_nothing_is_sent()
    {
        // TakeFirstAttendance is left out on purpose here: the new guest cannot pay the 5 gems
        // shown on the popup.
        var mission = OpenMission();
        int index = Data.m_UserData!.MISSION.INDEX;
        mission.OnTouchChange();
        var change = Layers.GetObject<UIMissionChange>()!;
        Assert.Equal("5", change.m_LabelOfCash!.text);

        change.OnTouchCash();
        m_Host.Frame();

        Assert.True(Layers.HasKey<UIShop>());
        Assert.Equal("Not enough gems.", ShownToast()?.Message);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        // The shop opens while the change popup stays on the stack, so the player's place is kept,
        // and the unchanged index shows that the patrol was not swapped.
        Assert.True(Layers.HasKey<UIMissionChange>());
        Assert.Equal(index, Data.m_UserData.MISSION.INDEX);
    }

    [Fact]
    public async Task A_change_for_gems_asks_nothing_and_an_advert_change_then_cools_down()
    {
        TakeFirstAttendance();
        var mission = OpenMission();
        mission.OnTouchChange();
        Layers.GetObject<UIMissionChange>()!.OnTouchCash();
        // Checked before the requests are waited for, because a question would have to be open at
        // this point. Unlike bringing the patrol home, a change spends its gems at once.
        Assert.Empty(OpenPopups());
        WaitForRequests();

        Assert.False(Layers.HasKey<UIMissionChange>());
        // A new player's first patrol is drawn on this device only (the service holds none yet),
        // so the service's draw may land on the same one; from here on it holds a real one.
        int second = Data.m_UserData!.MISSION.INDEX;
        Assert.NotNull(TableManager.Instance.GetMissionData(second));
        // 30 gems from the check-in less the price of 5. The same 25 is expected after the advert
        // change, which must cost nothing.
        Assert.Equal(25, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal("Tonight's patrol", mission.m_LabelOfState!.text);
        Assert.Equal(MissionText(), mission.m_LabelOfRemainTime!.text);

        mission.OnTouchChange();
        var change = Layers.GetObject<UIMissionChange>()!;
        Assert.Equal("Watch an ad", change.m_LabelOfAd!.text);
        change.OnTouchAd();
        WaitForRequests();
        Assert.NotEqual(second, Data.m_UserData.MISSION.INDEX);
        Assert.Equal(25, Data.GetItemQty(Constants.kITEM_GEM));

        mission.OnTouchChange();
        change = Layers.GetObject<UIMissionChange>()!;
        // Ten minutes from the advert's answer, which came a few frames ago.
        Assert.Matches("^(10:00|09:59)$", change.m_LabelOfAd!.text);
        var shown = change.m_LabelOfAd.text;
        m_Host.Seconds(1.05f);
        // The first reading may be 10:00 or 09:59 depending on the frames run so far, so the
        // expected value is one second below whichever was seen.
        Assert.Equal(shown == "10:00" ? "09:59" : "09:58", change.m_LabelOfAd.text);
        int locks = Sounds("LOCK");
        change.OnTouchAd();
        Assert.Equal(locks + 1, Sounds("LOCK"));
        Assert.Equal(1, m_Ads.Shown);
        // Read last: the service's document is read by signing in as another device.
        var doc = await ServerDocumentAsync();
        Assert.Equal(25, Qty(doc, Constants.kITEM_GEM));
        Assert.Equal(Data.m_UserData.MISSION.INDEX, doc["MISSION"]!["INDEX"]!.GetValue<int>());
        Assert.NotEqual(0, doc["MISSION"]!["AD_EDDT"]!.GetValue<long>());
    }
}
