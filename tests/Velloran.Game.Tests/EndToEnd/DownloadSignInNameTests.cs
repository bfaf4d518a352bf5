using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Content;
using Velloran.Shared.Bundles;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// A player's first minutes, end to end: the boot, the download from the content server, the
/// built-in prologue and its name, the first-run notice, the sign-in, touch-to-start; then a
/// second start, a content server that fails mid-way and a damaged cache.
/// </summary>
public sealed class DownloadSignInNameTests : DeliveryFixture
{
    private UIBundle? Bundle => Layers.GetObject<UIBundle>();
    private UITitle? Title => Layers.GetObject<UITitle>();

    private bool AllLoaded() => TestContentVersion.kBUNDLES.All(BundleManager.Instance.IsLoaded);

    /// <summary>Runs until the title has its content, answering the first-run notice and the notification question.</summary>
    private void FinishFirstRun()
    {
        Assert.True(Run(() => Title?.IsBundleComplete == true), "the download screen never finished");
        Assert.True(Run(() => Layers.HasKey<UIPermissionPopup>()), "no permission notice on first run");
        Layers.GetObject<UIPermissionPopup>()!.OnTouchConfirm();
        Assert.True(Run(() => Title!.IsSignedIn), "the automatic sign-in did not succeed");
        Confirm(Local(UITitle.kSTRING_RECEIVE_NOTIFICATION_MESSAGE));
    }

    [Fact]
    public void A_new_player_downloads_plays_the_prologue_names_the_character_and_signs_in_with_that_name()
    {
        // The story driver's side of the prologue: it plays, then asks the name with the real popup.
        bool entered = false;
        var resourceModes = new List<VNTools.kRESOURCE_PATH>();
        LocalStory.Register(() =>
        {
            entered = true;
            resourceModes.Add(VNTools.ResourcePath);
            Layers.Push<UIInputNamePopup>(Constants.kPREFAB_UI_POPUP_INPUT_NAME_POPUP, LocalStory.Finish);
            return true;
        }, () => resourceModes.Add(VNTools.ResourcePath));

        UIBundle bundle;
        using (HoldDownload())
        {
            Boot();
            Assert.True(Run(() => Bundle?.m_State == UIBundle.kSTATE.Download), "no download phase for a new player");
            bundle = Bundle!;
            Assert.True(bundle.m_RootOfBtnPrologue!.activeSelf);
            Assert.StartsWith("Downloading ", bundle.m_LabelOfProceed!.text);
            Assert.True(bundle.m_RootOfLoading!.activeSelf, "no tip during the download");
            Assert.Equal(Local(bundle.CurrentTip!.SCRIPT), bundle.m_LabelOfTipScript!.text);

            // The prologue button, by touch.
            m_Host.Tap(0, UIBundle.kPROLOGUE_POSITION.Y);
        }
        Assert.True(entered, "the prologue button did not start the prologue");
        Assert.Equal(VNTools.kRESOURCE_PATH.ResourcesFolder, resourceModes[0]);
        Assert.False(Layers.IsActive<UITitle>());

        var popup = Layers.GetObject<UIInputNamePopup>()!;
        // Two words are refused with the toast; the popup stays.
        popup.Submit("Ada Lovelace");
        m_Host.Frame();
        Assert.Contains(World.FindObjectsOfType<UIToast>(), t => t.gameObject.activeInHierarchy && t.Message == Local(UIInputNamePopup.kSTRING_FORM_NAME));
        Assert.True(Layers.HasKey<UIInputNamePopup>());

        // Typed into the field and confirmed with Enter, then the question is answered yes.
        m_Host.Type("Ada\r");
        m_Host.Frame();
        Confirm(string.Format(Local(UIInputNamePopup.kSTRING_DECIDE_NAME), "Ada"));
        Assert.False(Layers.HasKey<UIInputNamePopup>());
        Assert.Equal("Ada", DataManager.Instance.PrologueName);
        // Back from the prologue: normal resource mode, the driver disposed, the title shown.
        Assert.Equal(VNTools.kRESOURCE_PATH.AseetBundle, VNTools.ResourcePath);
        Assert.Equal(2, resourceModes.Count);
        Assert.True(Layers.IsActive<UITitle>());

        FinishFirstRun();
        Assert.False(Layers.HasKey<UIBundle>());
        Assert.True(AllLoaded());
        Assert.Equal(TestContentVersion.kBUNDLES.Length, BundleCache.Instance.StoreCount - 1);
        // The content tables and text came from the downloaded bundle.
        Assert.NotEmpty(TableManager.Instance.GetDirectionData());
        Assert.True(TextManager.Instance.BundleCount > 0);

        // The name typed in the prologue went with the first sign-in.
        var user = DataManager.Instance.m_UserData!;
        Assert.Equal("Ada", user.NAME);
        Assert.Equal("", DataManager.Instance.PrologueName);
        var setting = DataManager.Instance.m_SettingData;
        Assert.Equal(SettingData.kLOGIN_TYPE.Google, setting.LOGIN_TYPE);
        Assert.False(setting.IS_FIRST_CONNECTION);
        Assert.True(setting.IS_CHECK_PERMISSION);
        Assert.True(Title!.m_RootOfBtnTouchToStart!.activeSelf);
        Assert.False(Title.m_RootOfSignInButtons!.activeSelf);
        Assert.DoesNotContain(m_Log, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void A_second_start_with_a_warm_cache_downloads_nothing_and_signs_in_with_the_remembered_account()
    {
        Boot();
        FinishFirstRun();
        var uuid = BackendManager.Instance.GetUUID();
        Assert.NotEqual("", uuid);

        Restart();
        Boot();
        var states = new List<UIBundle.kSTATE>();
        Assert.True(Run(() =>
        {
            if (Bundle is { } b && (states.Count == 0 || states[^1] != b.m_State)) states.Add(b.m_State);
            return Title?.IsSignedIn == true;
        }), "the second start did not sign in");
        Assert.DoesNotContain(UIBundle.kSTATE.Download, states);
        Assert.Equal(0, BundleCache.Instance.StoreCount);
        Assert.True(AllLoaded());
        // No notice and no notification question again; the same account.
        Assert.False(Layers.HasKey<UIPermissionPopup>());
        Assert.Null(OpenPopup(Local(UITitle.kSTRING_RECEIVE_NOTIFICATION_MESSAGE)));
        Assert.Equal(uuid, BackendManager.Instance.GetUUID());
    }

    [Fact]
    public void A_content_server_that_fails_mid_way_is_retried_until_it_answers_and_nothing_downloaded_is_fetched_twice()
    {
        // The first bundle of the manifest is downloaded last: it is missing on the server for a while.
        var missing = TestContentVersion.kBUNDLES[0];
        var file = ServerFile(missing);
        var aside = file + ".aside";
        File.Move(file, aside);

        Boot();
        Assert.True(Run(() => Bundle?.ServerDataRequests >= 3), "the failed check was not started over");
        var bundle = Bundle!;
        Assert.NotEqual(UIBundle.kSTATE.Complete, bundle.m_State);
        var others = TestContentVersion.kBUNDLES.Skip(1).ToList();
        Assert.All(others, n => Assert.True(File.Exists(CacheFile(n)), n + " was not kept in the cache"));
        Assert.False(File.Exists(CacheFile(missing)));
        var written = others.ToDictionary(n => n, n => File.GetLastWriteTimeUtc(CacheFile(n)));
        Assert.Null(OpenPopup());

        File.Move(aside, file);
        Assert.True(Run(() => Title?.IsBundleComplete == true), "the download did not finish once the server answered");
        Assert.True(AllLoaded());
        Assert.All(others, n => Assert.Equal(written[n], File.GetLastWriteTimeUtc(CacheFile(n))));
        Assert.Equal(TestContentVersion.kBUNDLES.Length + 1, BundleCache.Instance.StoreCount);
    }

    [Fact]
    public void A_backend_that_cannot_be_reached_keeps_the_download_screen_asking_without_a_popup()
    {
        var address = m_Backend.BaseAddress;
        // Nothing listens on port 9 of loopback.
        BackendManager.Configure(new BackendSettings(new Uri("http://127.0.0.1:9/")) { DataDirectory = AppPaths.DataDir, RequestTimeout = TimeSpan.FromSeconds(2) });
        Boot();
        Assert.True(Run(() => Bundle?.ServerDataRequests >= 3), "the server data was not asked again");
        Assert.Equal(UIBundle.kSTATE.None, Bundle!.m_State);
        Assert.Null(OpenPopup());

        BackendManager.Configure(new BackendSettings(address) { PlatformSigningKeyFile = m_Backend.PlatformSigningKeyPath, AdCompletionKeyFile = m_Backend.AdCompletionKeyPath, DataDirectory = AppPaths.DataDir });
        Assert.True(Run(() => Title?.IsBundleComplete == true), "the download screen did not recover");
    }

    [Fact]
    public void A_damaged_bundle_in_the_cache_is_cleared_and_fetched_again()
    {
        Boot();
        FinishFirstRun();

        var damaged = "scripts";
        var path = CacheFile(damaged);
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(path, bytes);

        Restart();
        Boot();
        Assert.True(Run(() => Title?.IsSignedIn == true), "the second start did not recover from the damaged copy");
        Assert.Equal(1, BundleCache.Instance.StoreCount);
        Assert.Equal(m_Hashes[damaged], BundleHash.ComputeFile(path));
        Assert.True(AllLoaded());
        Assert.NotEmpty(TableManager.Instance.GetDirectionData());
    }

    [Fact]
    public async Task An_outdated_app_is_sent_to_the_store_and_asks_again_when_it_comes_back()
    {
        var node = new JsonObject
        {
            ["ESSENTIAL_VERSION"] = Constants.kVERSION + 1,
            ["REVIEW_VERSION"] = 0,
            ["URL"] = "https://store.example/velloran",
            ["VERSION"] = new JsonObject { ["1.0.15"] = new JsonObject { ["BUNDLE_VERSION"] = kVERSION, ["SERVER_VERSION"] = 1, ["STATE"] = "Release", ["VERSION_CODE"] = Constants.kVERSION } },
        };
        await AdminAsync("uploadServerPlatformData", new JsonObject { ["PLATFORM"] = "AOS", ["DATA"] = node.ToJsonString() });

        Boot();
        var text = Local(UIBundle.kSTRING_OLD_VERSION_POPUP);
        Assert.True(Run(() => OpenPopup(text) is not null), "no outdated-app popup");
        Assert.Equal(UIBundle.kSTATE.None, Bundle!.m_State);
        Assert.Equal(0, BundleManager.HasInstance ? BundleManager.Instance.GetLoadPacketCount() + BundleManager.Instance.GetDownloadPacketCount() : 0);

        // The back key acts as the confirm button: the store page opens.
        m_Host.Back();
        Assert.Equal(new[] { "https://store.example/velloran" }, m_OpenedUrls);
        int asked = Bundle.ServerDataRequests;

        // The store now allows this version; coming back to the game asks again.
        node["ESSENTIAL_VERSION"] = Constants.kVERSION;
        await AdminAsync("uploadServerPlatformData", new JsonObject { ["PLATFORM"] = "AOS", ["DATA"] = node.ToJsonString() });
        m_Host.Away(30);
        Assert.True(Run(() => Title?.IsBundleComplete == true), "the check did not go on after the store");
        Assert.True(AllLoaded());
        Assert.True(asked >= 1);
    }
}
