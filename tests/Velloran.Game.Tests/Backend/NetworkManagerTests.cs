/*
 * Exercises NetworkManager against a running backend: sign-in, story progress, purchases, refusals
 * and the shape of the request nodes. Requests return before their answer, so a test sends one and
 * then uses Run to wait for a condition, or WaitForRequests when no callback is expected. Answers
 * are merged into Data.m_UserData, while a sign-in replaces that object, which is why several
 * tests compare references. Those on failures check that the held account survives and that
 * callbacks stay silent. m_ServerClock sets the service's time, so expiry needs no real waiting.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.Backend;

public sealed class NetworkManagerTests : BackendFixture
{
    [Fact]
    public void Guest_sign_in_replaces_the_held_account_and_keeps_one_guest_per_device_secret()
    {
        StartBackend();
        bool? serverError = null;
        // Asked before any sign-in: the server data does not depend on an account.
        Network.ReqGetServerData(e => serverError = e);
        Assert.True(Run(() => serverError.HasValue));
        Assert.False(serverError);
        Assert.True(Data.HasServerData);

        // Whatever the device held before is gone once the backend's document arrives.
        var stale = new UserData { NAME = "Stale", DT = 5 };
        // An item that the new guest cannot have, so finding it later would mean that the old
        // account was merged and not replaced.
        stale.ITEM.Add(new ItemQtyData { ITEM_CODE = 999, QTY = 7 });
        Data.m_UserData = stale;
        // The sign-in uses this as the new guest's name and then empties it.
        Data.PrologueName = "Mina";
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        // The account object is swapped when the answer arrives, so a changed reference marks the
        // end of the sign-in.
        Assert.True(Run(() => !ReferenceEquals(Data.m_UserData, stale)));

        var user = Data.m_UserData!;
        Assert.Equal("Mina", user.NAME);
        Assert.Equal(0, Data.GetItemQty(999));
        Assert.NotEqual(0, user.CRDT);
        Assert.Equal("", Data.PrologueName);
        Assert.Equal(SettingData.kLOGIN_TYPE.Guest, Data.m_SettingData.LOGIN_TYPE);
        var uuid = BackendManager.Instance.GetUUID();
        Assert.StartsWith("u_", uuid);

        // The secret is made once, kept for the owner only, and brings back the same guest.
        var secretFile = Path.Combine(AppPaths.DataDir, "device-secret");
        Assert.Equal(43, DeviceSecret.Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretFile));
        BackendManager.Instance.SignOut();
        Assert.Equal("", BackendManager.Instance.GetUUID());
        // Signing out clears the UUID but leaves an account object in place; it is kept here to
        // notice the next swap.
        var first = Data.m_UserData;
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        Assert.True(Run(() => !ReferenceEquals(Data.m_UserData, first)));
        Assert.Equal(uuid, BackendManager.Instance.GetUUID());
        // PrologueName was emptied by the first sign-in, so this name can only have come from the
        // service.
        Assert.Equal("Mina", Data.m_UserData!.NAME);
        Assert.DoesNotContain(m_Log, l => l.message.Contains(DeviceSecret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_story_start_and_clear_advance_the_scene_and_a_clear_hands_back_what_it_granted()
    {
        SignInGuest();
        var prologue = new DirectionData { INDEX = 1 };
        int started = 0;
        Network.ReqStartStory(1, () => started++);
        Assert.True(Run(() => started == 1));

        // Null means no answer yet; an empty queue is an answer that granted nothing, as here for
        // the prologue.
        Queue<ItemQtyData>? granted = null;
        Network.ReqClearStory(prologue, q => granted = q);
        Assert.True(Run(() => granted is not null));
        var story = Data.m_UserData!.STORY;
        Assert.Equal(1, story.SCENE_NUMBER);
        Assert.True(Data.IsClearStory(1));
        Assert.Empty(granted!);

        // Episode 2 with a rewarded choice: the reward waits for the clear, which records the choice.
        started = 0;
        Network.ReqStartStory(2, () => started++);
        Assert.True(Run(() => started == 1));
        JsonNode? choiceReward = null;
        // A separate flag marks the answer, so the wait does not hang on what the node contains.
        bool rewarded = false;
        Network.ReqRewardSelect(11, node => { choiceReward = node; rewarded = true; });
        Assert.True(Run(() => rewarded));
        Assert.Equal(2, choiceReward!.AsArray().Count);
        // The reward was announced with two entries, but the inventory stays at 0 until the clear.
        Assert.Equal(0, Data.GetItemQty(201));

        granted = null;
        // Option 11 is passed along so that the clear can record it and pay out its reward.
        Network.ReqClearStory(new DirectionData { INDEX = 2 }, q => granted = q, new[] { 11 });
        Assert.True(Run(() => granted is not null));
        story = Data.m_UserData!.STORY;
        Assert.Equal(2, story.SCENE_NUMBER);
        Assert.Equal(1, story.REWARD_SCENE_NUMBER);
        Assert.Equal(4, Data.GetFavor(2));
        Assert.Equal(new[] { 11 }, story.CLEAR.Find(c => c.INDEX == 2)!.SELECT);
        // The queue holds the gain, read before the answer raised the inventory.
        var hint = Assert.Single(granted!);
        Assert.Equal((201, 1), (hint.ITEM_CODE, hint.QTY));
        Assert.Equal(1, Data.GetItemQty(201));
        // Exact equality works because the service takes its time from the test's clock, which
        // does not run on by itself.
        Assert.Equal(Data.ServerDT, m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// Each name selects a case of the switch below. A new name needs its own case, or the test
    /// would send nothing.
    /// </summary>
    public static TheoryData<string> RefusedRequests => new() { "start-out-of-line", "hint-without-hints", "episode-reward-not-due", "clear-not-started" };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public void A_refused_request_runs_no_callback_changes_nothing_and_shows_nothing(string which)
    {
        SignInGuest();
        // The whole account as text, so that a change in any written field shows up in the
        // comparison afterwards.
        var before = JsonRecord.ToJson(Data.m_UserData!);
        int callbacks = 0;
        switch (which)
        {
            // Episode 2 is asked for while the prologue, number 1, has not been cleared.
            case "start-out-of-line": Network.ReqStartStory(2, () => callbacks++); break;
            case "hint-without-hints": Network.ReqUseHint(() => callbacks++); break;
            case "episode-reward-not-due": Network.ReqObtainEpisodeReward(true, () => callbacks++); break;
            case "clear-not-started": Network.ReqClearStory(new DirectionData { INDEX = 1 }, _ => callbacks++); break;
        }
        // Shows that a request really went out; otherwise the zero callbacks below would prove
        // nothing.
        Assert.True(Layers.IsActive<UINetworkProgress>());
        WaitForRequests();
        Assert.Equal(0, callbacks);
        Assert.Equal(before, JsonRecord.ToJson(Data.m_UserData!));
        Assert.Null(World.FindObjectOfType<UIPopUp>());
        Assert.Equal(0, m_QuitCount);
    }

    [Fact]
    public void A_transport_failure_runs_no_callback_and_a_failed_sign_in_keeps_the_held_account()
    {
        // The sign-in needs the working backend, so the address is changed only afterwards.
        SignInGuest();
        var held = Data.m_UserData;
        // Nothing listens on the discard port: every call fails before reaching a service.
        BackendManager.Configure(new Uri("http://127.0.0.1:9/"));
        // A request the service would grant: only the transport can stop it.
        int callbacks = 0;
        Network.ReqEquipCostume(0, () => callbacks++);
        WaitForRequests();
        Assert.Equal(0, callbacks);
        Assert.Same(held, Data.m_UserData);
        Assert.Contains(m_Log, l => l.message.StartsWith("Request user failed", StringComparison.Ordinal));

        bool? connected = null;
        int connects = 0;
        BackendManager.OnConnect += c => { connected = c; connects++; };
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        // A sign-in reports twice, at its start and at its end, so the second report is awaited
        // and its value must be false.
        Assert.True(Run(() => connects == 2));
        Assert.False(connected);
        // Further frames, in which a late change to the account would still show.
        m_Host.Seconds(1);
        Assert.Same(held, Data.m_UserData);
        // The account object is kept for display and play, but no signed-in identity goes with it.
        Assert.Equal("", BackendManager.Instance.GetUUID());
    }

    [Fact]
    public async Task When_the_account_signs_in_on_another_device_the_next_request_opens_the_popup_that_only_quits()
    {
        SignInGuest();
        // The same secret means the same guest, so this newer session makes the game's own one
        // old.
        await SignInElsewhereAsync(DeviceSecret);

        int callbacks = 0;
        // Two requests are under way together, to show that both refusals lead to a single popup.
        Network.ReqUseHint(() => callbacks++);
        Network.ReqReview(() => callbacks++);
        Assert.True(Run(() => World.FindObjectOfType<UIPopUp>() is not null));
        WaitForRequests();
        var popup = World.FindObjectOfType<UIPopUp>()!;
        Assert.Equal(kDUPLICATE_TEXT, popup.Message);
        Assert.Single(World.FindObjectsOfType<UIPopUp>());
        Assert.Equal(0, callbacks);

        // The back key neither closes this popup nor quits; its one button is the only way on that
        // the test finds.
        m_Host.Back();
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(0, m_QuitCount);
        Assert.Single(popup.m_ButtonList).OnTouchButton();
        Assert.Equal(1, m_QuitCount);
    }

    [Fact]
    public async Task A_refused_account_fetch_at_sign_in_keeps_the_held_account()
    {
        SignInGuest();
        var held = Data.m_UserData;
        await SignInElsewhereAsync(DeviceSecret);
        // The provider step succeeded; the account fetch then hears that the session is old.
        Network.ResSignIn(BackendManager.kAUTH_STATE.Success);
        WaitForRequests();
        Assert.Same(held, Data.m_UserData);
        Assert.Equal(kDUPLICATE_TEXT, World.FindObjectOfType<UIPopUp>()?.Message);
    }

    [Fact]
    public void An_expired_token_is_refreshed_and_the_refused_call_repeated_once()
    {
        SignInGuest();
        var uuid = BackendManager.Instance.GetUUID();
        // Two hours on the service: the id token has expired, the refresh token has not.
        m_ServerClock.Advance(TimeSpan.FromHours(2));
        int done = 0;
        Network.ReqEquipCostume(0, () => done++);
        Assert.True(Run(() => done == 1));
        // Waits for anything still under way, so that a second callback from the repeated call
        // would be counted.
        WaitForRequests();
        Assert.Equal(1, done);
        Assert.Equal(uuid, BackendManager.Instance.GetUUID());
        Assert.Equal(m_ServerClock.GetUtcNow().ToUnixTimeMilliseconds(), Data.ServerDT);
    }

    [Fact]
    public void The_default_node_carries_the_keys_in_order_and_the_selection_keys_have_their_wire_form()
    {
        // No one is signed in yet, so the node has an empty UUID, a null version and no DT. The
        // version key is present even then.
        StartBackend();
        var before = Network.GetDefaultNode(Constants.kAPI_TYPE_STORY_START);
        Assert.Equal(new[] { "UUID", "LOCAL_DT", "API_TYPE", "SERVER_VERSION" }, before.Select(p => p.Key));
        Assert.Null(before["SERVER_VERSION"]);
        Assert.Equal("", (string)before["UUID"]!);

        SignInGuest();
        // A made-up zone with a fixed offset and no daylight saving makes the result independent
        // of the machine.
        NetworkManager.TimeZone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        var node = Network.GetDefaultNode(Constants.kAPI_TYPE_STORY_START);
        Assert.Equal(new[] { "UUID", "LOCAL_DT", "API_TYPE", "SERVER_VERSION", "DT" }, node.Select(p => p.Key));
        Assert.Equal(BackendManager.Instance.GetUUID(), (string)node["UUID"]!);
        Assert.Equal(Data.m_UserData!.DT.ToString(), (string)node["DT"]!);
        var local = long.Parse((string)node["LOCAL_DT"]!);
        // LOCAL_DT is the current time plus 9 hours, or 32,400,000 ms. The current time is read
        // again after the node was built, so the difference can fall short by the time passed but
        // not exceed it; 100 ms are allowed.
        Assert.InRange(local - Network.GetCurrentTime(), 9 * 3_600_000L - 100, 9 * 3_600_000L);

        // An empty selection is sent as an empty JSON string and not as an empty object.
        Assert.Equal("\"\"", Network.SelectNode(Array.Empty<int>()).ToJsonString());
        var select = Network.SelectNode(new[] { 3, 7 }).AsObject();
        Assert.Equal(new[] { "3", "7", "DT" }, select.Select(p => p.Key));
        // The options and DT share one time, so a single distinct value remains.
        Assert.Single(select.Select(p => (string)p.Value!).Distinct());

        // Lists become objects keyed by position, "0" and "1". The outer key is larger than a
        // 32-bit integer can hold, so it also shows that long ids survive.
        var picks = NetworkManager.SelectedItemNode(new Dictionary<long, List<ItemQtyData>>
        {
            [9_000_000_001] = new() { new ItemQtyData { ITEM_CODE = 200, QTY = 5 }, new ItemQtyData { ITEM_CODE = 201, QTY = 1 } },
        });
        Assert.Equal("{\"9000000001\":{\"0\":{\"ITEM_CODE\":200,\"QTY\":5},\"1\":{\"ITEM_CODE\":201,\"QTY\":1}}}", picks.ToJsonString());
    }

    [Fact]
    public void A_purchase_and_an_equip_merge_the_inventory_and_the_account_fields()
    {
        SignInGuest();
        int done = 0;
        // The attendance reward supplies the gems for the purchase. The counter is shared by the
        // three requests, so each wait expects the next number.
        Network.ReqAttendance(1, false, _ => done++);
        Assert.True(Run(() => done == 1));
        var gems = Data.GetItemQty(200);
        Network.ReqPurchase(4001, () => done++);
        Assert.True(Run(() => done == 2));
        Assert.Equal(gems - 10, Data.GetItemQty(200));
        Assert.Equal(1, Data.GetItemQty(4001));
        // Spending is also added up by item: the 10 gems that left the inventory appear here.
        Assert.Equal(10, Data.m_UserData!.USED_ITEM.Find(i => i.ITEM_CODE == 200)!.QTY);

        Network.ReqEquipCostume(4001, () => done++);
        Assert.True(Run(() => done == 3));
        Assert.True(Data.IsEquipCostume(4001));
    }

    [Fact]
    public void Requests_with_nothing_to_send_call_back_at_once_and_an_unsupported_sign_in_does_nothing()
    {
        SignInGuest();
        int done = 0;
        // A mail with OPEN_DT set counts as opened, so nothing is sent and the callback runs
        // inside the call; hence the check without a wait.
        Network.ReqOpenMail(new MailData { MAIL_ID = 5, OPEN_DT = 1 }, () => done++);
        Assert.Equal(1, done);
        Network.ReqClearInvalidMail(() => done++);
        Assert.Equal(2, done);
        Assert.False(Layers.IsActive<UINetworkProgress>());

        int connects = 0;
        BackendManager.OnConnect += _ => connects++;
        var held = Data.m_UserData;
        Network.ReqSignIn(SettingData.kLOGIN_TYPE.Twitter);
        // Time for a sign-in to report itself, which it must not do for this type.
        m_Host.Seconds(1);
        Assert.Equal(0, connects);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.Same(held, Data.m_UserData);
    }
}
