/*
 * Exercises the client's backend manager against the real service: start-up check, sign-in,
 * account linking, push topics and analytics. Most calls answer through a callback that arrives
 * while frames run, so the tests keep the answer in a nullable variable and run frames until it is
 * set. The dependency check has to succeed before anything signs in, which StartBackend or
 * SignInGuest takes care of. What the service really stored is read back through its admin routes.
 */
using System.Text.Json.Nodes;

namespace Velloran.Game.Tests.Backend;

public sealed class BackendManagerTests : BackendFixture
{
    private static BackendManager Backend => BackendManager.Instance;

    /// <summary>
    /// Starts a sign-in and runs frames until it answers. The result of the wait is not asserted: a
    /// sign-in that never answers returns null, which then fails the caller's comparison. The
    /// default of 20 seconds leaves room for the ten-second wait for an id token.
    /// </summary>
    private BackendManager.kAUTH_STATE? SignIn(Action<Action<BackendManager.kAUTH_STATE>> method, double seconds = 20)
    {
        BackendManager.kAUTH_STATE? state = null;
        method(s => state = s);
        Run(() => state.HasValue, seconds);
        return state;
    }

    [Fact]
    public void The_dependency_check_answers_on_a_later_frame_and_at_once_after_success()
    {
        bool? first = null;
        Backend.CheckAndFixDependenciesAsync(r => first = r);
        // The callback must not run inside the call itself; it takes the next frame to deliver it.
        Assert.Null(first);
        m_Host.Frame();
        Assert.True(first);
        Assert.Equal(BackendManager.kINIT_STATE.Complete, Backend.InitState);
        Assert.NotNull(Backend.GetAuthInstance());

        bool? second = null;
        Backend.CheckAndFixDependenciesAsync(r => second = r);
        // No frame has run since the call, so this answer came from within it.
        Assert.True(second);
    }

    [Fact]
    public void The_dependency_check_waits_for_settings_still_being_made_and_fails_when_none_come()
    {
        // An unfinished task stands for a backend that is still starting. The check has to hold
        // its answer through 30 frames and give it only once the task has a result.
        var starting = new TaskCompletionSource<BackendSettings?>();
        BackendManager.Configure(starting.Task);
        bool? result = null;
        Backend.CheckAndFixDependenciesAsync(r => result = r);
        m_Host.Frames(30);
        Assert.Null(result);
        starting.SetResult(new BackendSettings(m_Backend.BaseAddress));
        Assert.True(Run(() => result.HasValue));
        Assert.True(result);
        Assert.Equal(m_Backend.BaseAddress, BackendManager.Settings!.BaseAddress);
        Assert.Equal(BackendManager.kAUTH_STATE.Success, SignIn(Backend.SignInGuest));
    }

    [Fact]
    public void An_embedded_backend_that_could_not_start_fails_the_dependency_check()
    {
        // A finished task holding null means no settings will come, so the check answers false and
        // the state stays None, as before any start-up.
        BackendManager.Configure(Task.FromResult<BackendSettings?>(null));
        bool? result = null;
        Backend.CheckAndFixDependenciesAsync(r => result = r);
        Assert.True(Run(() => result.HasValue));
        Assert.False(result);
        Assert.Equal(BackendManager.kINIT_STATE.None, Backend.InitState);
    }

    [Fact]
    public void Settings_that_cannot_be_used_are_refused()
    {
        Assert.Throws<ArgumentException>(() => BackendManager.Configure(new Uri("ftp://127.0.0.1/")));
        // The address is acceptable here, so only the zero timeout can cause the refusal.
        Assert.Throws<ArgumentException>(() => BackendManager.Configure(new BackendSettings(new Uri("http://127.0.0.1/")) { RequestTimeout = TimeSpan.Zero }));
    }

    [Fact]
    public void Games_platform_sign_in_uses_the_desktop_platform_account_and_a_returning_user_is_not_asked_again()
    {
        StartBackend();
        int connects = 0;
        BackendManager.OnConnect += _ => connects++;
        Assert.Equal(BackendManager.kAUTH_STATE.Success, SignIn(Backend.SignInWithGoogle));
        Assert.Equal(2, connects);
        var uuid = Backend.GetUUID();
        Assert.Contains("platform", Backend.GetAuthInstance()!.CurrentUser!.Providers);
        Assert.True(File.Exists(Path.Combine(m_ClientDataDir, "data", DesktopPlatformAccount.kACCOUNT_FILE_NAME)));

        // Signed in and still valid: every method reports success with no provider contacted.
        foreach (var method in new Action<Action<BackendManager.kAUTH_STATE>>[] { Backend.SignInWithGoogle, Backend.SignInGuest, Backend.SignInWithFacebook })
            Assert.Equal(BackendManager.kAUTH_STATE.Success, SignIn(method));
        // The count has not moved after three more sign-ins, so none of them connected again.
        Assert.Equal(2, connects);
        Assert.Equal(uuid, Backend.GetUUID());

        // The same platform account on a fresh start is the same user.
        Backend.SignOut();
        // Without the sign-out above, the valid session would answer and the platform account
        // would not be tried.
        Assert.Equal(BackendManager.kAUTH_STATE.Success, SignIn(Backend.SignInWithGoogle));
        Assert.Equal(uuid, Backend.GetUUID());
    }

    [Fact]
    public void A_guest_links_the_platform_account_and_another_guest_cannot_take_it()
    {
        StartBackend();
        Assert.Equal(BackendManager.kAUTH_STATE.Success, SignIn(Backend.SignInGuest));
        var guest = Backend.GetUUID();
        bool? linked = null;
        Backend.LinkWithGoogle(ok => linked = ok);
        Assert.True(Run(() => linked.HasValue));
        Assert.True(linked);
        // Linking adds a provider to the guest's user and keeps its id, so progress stays with the
        // same account.
        Assert.Equal(guest, Backend.GetUUID());
        // Sorted so that the order in which providers are listed does not matter.
        Assert.Equal(new[] { "anonymous", "platform" }, Backend.GetAuthInstance()!.CurrentUser!.Providers.OrderBy(p => p));

        // A second guest (another device secret) finds the platform account taken.
        Backend.SignOut();
        // The guest account follows from this secret. With the file gone the next guest is a new
        // user, while the platform account's own file stays and is still tied to the first guest.
        File.Delete(Path.Combine(m_ClientDataDir, "data", "device-secret"));
        Assert.Equal(BackendManager.kAUTH_STATE.Success, SignIn(Backend.SignInGuest));
        Assert.NotEqual(guest, Backend.GetUUID());
        // Cleared first, or the wait below would end at once on the earlier answer.
        linked = null;
        Backend.LinkWithGoogle(ok => linked = ok);
        Assert.True(Run(() => linked.HasValue));
        Assert.False(linked);

        // The desktop has neither provider, so both links must answer false rather than leave the
        // caller waiting.
        foreach (var link in new Action<Action<bool>>[] { Backend.LinkWithFacebook, Backend.LinkWithApple })
        {
            linked = null;
            link(ok => linked = ok);
            Assert.True(Run(() => linked.HasValue));
            Assert.False(linked);
        }
    }

    [Fact]
    public void Providers_the_desktop_lacks_report_cancelled_and_the_platform_without_a_key_refuses()
    {
        StartBackend();
        Assert.Equal(BackendManager.kAUTH_STATE.Cancel, SignIn(Backend.SignInWithFacebook));
        Assert.Equal(BackendManager.kAUTH_STATE.Cancel, SignIn(Backend.SignInWithApple));
        Assert.Equal(BackendManager.kAUTH_STATE.Cancel, SignIn(Backend.SignInWithGameCenter));

        // These settings carry only the address and no platform key, so the platform sign-in that
        // works elsewhere is cancelled and no user id is set.
        BackendManager.Configure(new BackendSettings(m_Backend.BaseAddress));
        Assert.Equal(BackendManager.kAUTH_STATE.Cancel, SignIn(Backend.SignInWithGoogle));
        Assert.Equal("", Backend.GetUUID());
    }

    [Fact]
    public async Task No_id_token_within_ten_seconds_signs_the_platform_out_and_fails()
    {
        StartBackend();
        // A platform configured without id tokens authenticates its user but never hands one out.
        var platform = Backend.Platform!;
        // Done after StartBackend so that this set-up, without id tokens, is the one in force.
        platform.Initialize(requestIdToken: false, requestEmail: true);
        Assert.True(await platform.AuthenticateAsync());
        bool called = false;
        BackendCredential? credential = null;
        // Runs the token request by itself, so the moment its callback fires can be measured.
        Backend.StartCoroutine(Backend.RequestLoginGoogle(c => { called = true; credential = c; }));
        // The two waits lie either side of the limit: nothing at 9.5 s, an answer by 10.5 s.
        m_Host.Seconds(9.5f);
        Assert.False(called);
        m_Host.Seconds(1f);
        Assert.True(called);
        // The callback did run, but with no credential; the flag is what tells this apart from
        // never being called.
        Assert.Null(credential);
        Assert.False(platform.IsAuthenticated);

        // The whole sign-in then reports a failure and nobody is signed in.
        Assert.Equal(BackendManager.kAUTH_STATE.Failure, SignIn(Backend.SignInWithGoogle));
        Assert.Equal("", Backend.GetUUID());
    }

    [Fact]
    public async Task Push_topics_follow_the_language_and_switching_moves_the_subscription()
    {
        // The language settings are shared by the whole process, so they are dropped here to be
        // read again from the file added next.
        LocalizationSettings.Reset();
        m_Files.Add("LocalizationSettings.json", "{\"m_List\": [{\"m_Language\": \"English\", \"m_IsDefault\": true}, {\"m_Language\": \"Korean\"}]}");
        SignInGuest();
        Backend.SetPushable(true);
        // Asking twice must still leave a single English entry.
        Backend.SetPushable(true);
        // The topic changes finish after SetPushable has returned; reading the service's list
        // sooner could miss them.
        await Backend.TopicChanges;
        var topics = await AdminGetAsync("/v1/admin/topics");
        Assert.Equal(new[] { "English" }, topics.Select(t => (string)t!["TOPIC"]!));

        LocalizationSettings.Instance.SetLanguage("Korean");
        // The language has already changed when push is turned off, yet the English topic must
        // still be the one removed. Only Korean is left afterwards.
        Backend.SetPushable(false);
        Backend.SetPushable(true);
        await Backend.TopicChanges;
        topics = await AdminGetAsync("/v1/admin/topics");
        Assert.Equal(new[] { "Korean" }, topics.Select(t => (string)t!["TOPIC"]!));
        // Keeps this test's two languages from carrying over into later tests.
        LocalizationSettings.Reset();
    }

    [Fact]
    public async Task Analytics_values_are_sent_as_integers_doubles_or_text_with_the_default_parameters()
    {
        // Before sign-in there is nobody to store an event with, and no default parameters.
        Assert.Empty(EventManager.Instance.GetDefaultParams());
        EventManager.Instance.StoryEvent("EP_01", true);
        // LastEvent is the task of the latest event sent, and false means it was not stored.
        Assert.False(await Backend.LastEvent!);

        SignInGuest();
        var attendance = false;
        Network.ReqAttendance(1, false, _ => attendance = true);
        // The attendance request has to finish before the event, because HAVE_GEM is compared
        // below with the quantity of item 200 held.
        Assert.True(Run(() => attendance));
        EventManager.Instance.AppEvent("TEST_EVENT", new Dictionary<string, object?> { ["A"] = "12", ["B"] = "1.5", ["C"] = "abc", ["D"] = 7L }, false);
        // Awaited before the next event, which replaces LastEvent.
        Assert.True(await Backend.LastEvent!);
        EventManager.Instance.StorySelectEvent("EP_01", true);
        Assert.True(await Backend.LastEvent!);

        var rows = await AdminGetAsync("/v1/admin/analytics?since=0");
        // Single also fails if the event was stored twice.
        var test = rows.Single(r => (string)r!["NAME"]! == "TEST_EVENT")!["PARAMS"]!.AsObject();
        Assert.Equal(Data.GetItemQty(200), (long)test["HAVE_GEM"]!);
        // The text "12" arrives as a JSON number, while "abc" below stays a string.
        Assert.Equal(System.Text.Json.JsonValueKind.Number, test["A"]!.GetValueKind());
        Assert.Equal(12, (long)test["A"]!);
        Assert.Equal(7, (long)test["D"]!);
        Assert.Equal(1.5, (double)test["B"]!);
        Assert.Equal(System.Text.Json.JsonValueKind.String, test["C"]!.GetValueKind());
        Assert.Equal("abc", (string)test["C"]!);
        Assert.Equal(0, (long)test["MISSION_REWARD_COUNT"]!);
        Assert.Contains(rows, r => (string)r!["NAME"]! == "EP_01_SELECT_GEM");
        // The event raised before sign-in was dropped, not kept and sent once a user existed.
        Assert.DoesNotContain(rows, r => (string)r!["NAME"]! == "EP_01_PLAY");
    }
}
