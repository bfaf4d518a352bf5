using System.Globalization;
using Velloran.Engine;
using Velloran.Game.Tests.Content;

namespace Velloran.Game.Tests.Title;

/// <summary>The title's sign-in paths, the name popup and the download screen's display, with the real backend.</summary>
public sealed class TitleTests : DeliveryFixture
{
    private UITitle? Title => Layers.GetObject<UITitle>();

    [Theory]
    [InlineData("Ada", true)]
    [InlineData("  Ada  ", true)]
    [InlineData("R2D2", true)]
    [InlineData("하늘", true)]
    [InlineData("灯子", true)]
    [InlineData("Élodie", true)]
    [InlineData("Ada Lovelace", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("Ada!", false)]
    [InlineData("a_b", false)]
    [InlineData("ʰa", false)]
    [InlineData("😀", false)]
    public void A_name_is_letters_and_digits_only(string name, bool valid)
        => Assert.Equal(valid, UIInputNamePopup.IsValidName(name));

    private void BootSignedIn()
    {
        Boot();
        Assert.True(Run(() => Title?.IsBundleComplete == true));
        Assert.True(Run(() => Layers.HasKey<UIPermissionPopup>()));
        // The back key confirms the notice too.
        m_Host.Back();
        Assert.True(Run(() => Title!.IsSignedIn));
        Confirm(Local(UITitle.kSTRING_RECEIVE_NOTIFICATION_MESSAGE));
    }

    [Fact]
    public void After_a_sign_out_the_sign_in_buttons_wait_for_the_player_and_the_guest_is_warned_before_signing_in()
    {
        BootSignedIn();
        var platformUser = BackendManager.Instance.GetUUID();

        // Signed out: the next start asks for nothing until the player chooses.
        BackendManager.Instance.SignOut();
        DataManager.Instance.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        DataManager.Instance.SaveSettingData();
        Restart();
        Boot();
        Assert.True(Run(() => Title?.m_RootOfSignInButtons?.activeInHierarchy == true), "no sign-in buttons");
        m_Host.Frames(30);
        Assert.False(Title!.IsSignedIn);
        Assert.False(Title.m_RootOfBtnTouchToStart!.activeSelf);
        Assert.True(Title.m_RootOfBtnGoogle!.activeSelf);
        Assert.False(Title.m_RootOfBtnApple!.activeSelf);

        // Guest: warned first by the character popup, signed in on confirmation, a new account.
        Title.OnTouchGuest();
        var warning = Layers.GetObject<UICharacterPopup>();
        Assert.NotNull(warning);
        Assert.False(Title.IsSignedIn);
        warning!.Buttons[0].OnTouch();
        Assert.True(Run(() => Title.IsSignedIn), "the guest sign-in did not succeed");
        Assert.NotEqual(platformUser, BackendManager.Instance.GetUUID());
        Assert.Equal(SettingData.kLOGIN_TYPE.Guest, DataManager.Instance.m_SettingData.LOGIN_TYPE);
        Assert.False(Title.m_RootOfSignInButtons!.activeSelf);
        Assert.True(Title.m_RootOfBtnTouchToStart.activeSelf);
    }

    [Fact]
    public void The_name_popup_after_sign_in_sends_the_name_request_and_closes_when_it_succeeds()
    {
        BootSignedIn();
        bool continued = false;
        Layers.Push<UIInputNamePopup>(Constants.kPREFAB_UI_POPUP_INPUT_NAME_POPUP, () => continued = true);
        var popup = Layers.GetObject<UIInputNamePopup>()!;
        Assert.True(popup.m_Input!.isSelected);
        // The back key does not leave a story waiting for a name.
        m_Host.Back();
        Assert.True(Layers.HasKey<UIInputNamePopup>());

        m_Host.Type(" Sora7 ");
        m_Host.Frame();
        popup.OnTouchConfirm();
        // "No" keeps the popup open for another name.
        var question = string.Format(CultureInfo.InvariantCulture, Local(UIInputNamePopup.kSTRING_DECIDE_NAME), "Sora7");
        Assert.True(Run(() => OpenPopup(question) is not null));
        OpenPopup(question)!.m_ButtonList[0].OnTouchButton();
        m_Host.Frame();
        Assert.True(Layers.HasKey<UIInputNamePopup>());

        popup.OnTouchConfirm();
        Confirm(question);
        Assert.True(Run(() => continued), "the story was not continued after the name request");
        Assert.False(Layers.HasKey<UIInputNamePopup>());
        Assert.Equal("Sora7", DataManager.Instance.m_UserData!.NAME);
        Assert.Equal("", DataManager.Instance.PrologueName);
    }

    [Fact]
    public void Enter_submits_the_name_and_enter_again_says_yes_to_it()
    {
        BootSignedIn();
        bool continued = false;
        Layers.Push<UIInputNamePopup>(Constants.kPREFAB_UI_POPUP_INPUT_NAME_POPUP, () => continued = true);
        m_Host.Type("Mina\r");
        m_Host.Frame();
        var question = string.Format(CultureInfo.InvariantCulture, Local(UIInputNamePopup.kSTRING_DECIDE_NAME), "Mina");
        Assert.True(Run(() => OpenPopup(question) is not null));
        m_Host.Frames(3);
        m_Host.Key(Velloran.Engine.KeyCode.Return);
        m_Host.Frame();
        Assert.True(Run(() => continued), "Enter did not say yes to the name");
        Assert.Equal("Mina", DataManager.Instance.m_UserData!.NAME);
    }

    [Theory]
    [InlineData("", UIInputNamePopup.kSTRING_EMPTY_NAME)]
    [InlineData("   ", UIInputNamePopup.kSTRING_EMPTY_NAME)]
    [InlineData("Ada Lee", UIInputNamePopup.kSTRING_FORM_NAME)]
    [InlineData("Ada!", UIInputNamePopup.kSTRING_FORM_NAME)]
    public void A_refused_name_says_why_and_the_field_keeps_the_caret(string typed, int reason)
    {
        BootSignedIn();
        Layers.Push<UIInputNamePopup>(Constants.kPREFAB_UI_POPUP_INPUT_NAME_POPUP, null);
        var popup = Layers.GetObject<UIInputNamePopup>()!;
        m_Host.Type(typed);
        m_Host.Frame();
        // A touch on the button takes the caret off the field first, as in the window.
        popup.m_Input!.isSelected = false;
        popup.OnTouchConfirm();
        m_Host.Frame();
        Assert.NotEqual(Local(UIInputNamePopup.kSTRING_EMPTY_NAME), Local(UIInputNamePopup.kSTRING_FORM_NAME));
        Assert.Contains(World.FindObjectsOfType<UIToast>(), t => t.Message == Local(reason));
        Assert.True(popup.m_Input.isSelected);
        Assert.DoesNotContain(World.FindObjectsOfType<UIPopUp>(), p => p.IsOpen);
    }

    [Fact]
    public void The_download_shows_bytes_done_and_tips_that_turn_every_four_seconds_from_the_stored_one()
    {
        // Three downloads that run 1 MB, 2 MB, 3 MB: two done and the third half way is 75%.
        var go = new GameObject("Probe");
        var screen = go.AddComponent<UIBundle>();
        screen.m_LabelOfProceed = new GameObject("Label", go.transform).AddComponent<UILabel>();
        screen.m_BundleSizes = new[] { 1 << 20, 2 << 20, 3 << 20 };
        screen.m_MaxSize = 6 << 20;
        screen.m_MaxProceedIndex = 3;
        screen.m_CurrentProceedIndex = 2;
        screen.ShowProgress(0.5f);
        Assert.Equal("Downloading 75% (4.50MB/6.00MB)", screen.m_LabelOfProceed.text);
        screen.m_CurrentProceedIndex = 0;
        screen.ShowProgress(0f);
        Assert.Equal("Downloading 0% (0.00MB/6.00MB)", screen.m_LabelOfProceed.text);
        GameObject.DestroyImmediate(go);

        // A stored tip index is where the next start resumes; six tips wrap round.
        DataManager.Instance.m_SettingData.LOADING_INDEX = 4;
        DataManager.Instance.SaveSettingData();
        LocalStory.Register(() => true, null);
        var shown = new List<int>();
        UIBundle bundle;
        // The tips turn while the download runs: the app's own speed cap keeps it running for
        // as long as the frames below take, however fast the transfers are otherwise.
        using (HoldDownload())
        {
            Boot();
            Assert.True(Run(() => Layers.GetObject<UIBundle>()?.m_State == UIBundle.kSTATE.Download));
            bundle = Layers.GetObject<UIBundle>()!;
            Assert.Equal(6, bundle.m_LoadingDataList.Count);
            // The prologue holds the screen open however fast the download is.
            bundle.OnTouchPrologue();
            for (int i = 0; i < 4; i++)
            {
                shown.Add(bundle.CurrentTip!.INDEX);
                m_Host.Seconds(UIBundle.kLOADING_DELAY);
            }
        }
        Assert.Equal(new[] { 5, 6, 1, 2 }, shown);
        Assert.True(Run(() => bundle.m_State == UIBundle.kSTATE.Complete));
        Assert.True(Layers.HasKey<UIBundle>());
        LocalStory.Finish();
        Assert.False(Layers.HasKey<UIBundle>());
        Assert.True(Title!.IsBundleComplete);
        Assert.Equal(3, DataManager.Instance.m_SettingData.LOADING_INDEX);
    }
}
