/*
 * Drives the lobby with key presses alone and checks which screen, page or button ends up in
 * front. The lobby tests sign in, push the lobby and let half a second of frames pass before the
 * first key. TabTo then moves the focus ring to a button by name, Return presses it, and more
 * frames let the slide or fade finish before anything is read. The last test measures a common
 * popup at two text sizes and closes it by keys.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Lobby;

/// <summary>The lobby and the screens it opens, reached, walked and closed with the keyboard alone.</summary>
public sealed class LobbyByKeysTests : LobbyFixture
{
    /// <summary>
    /// Throws with the layer's type name, so a screen that lacks keyboard focus is named in the
    /// test output.
    /// </summary>
    private static PopupFocus FocusOf(SLayer layer) => layer.GetComponent<PopupFocus>() ?? throw new InvalidOperationException(layer.GetType().Name + " has no keyboard focus");

    /// <summary>Tabs round the lobby until the ring is on <paramref name="button"/>; fails if one round never reaches it.</summary>
    private void TabTo(UILobby lobby, string button)
    {
        // Focused is read again on each pass, because every Tab may move it.
        var list = FocusOf(lobby).List;
        // The ring is checked before the key is sent, so a button that already has it costs no
        // Tab. The ring is judged after 0 to 64 Tabs, which covers a full round of up to 64
        // entries.
        for (int i = 0; i <= 64; i++)
        {
            if (list.Focused?.Target.name == button) return;
            m_Host.Key(KeyCode.Tab);
            m_Host.Frame();
        }
        // Listing the offered names tells a misspelt button from one that has left the ring.
        Assert.Fail($"Tab never reached {button}; the lobby offers {string.Join(", ", list.Entries.Select(e => e.Target.name))}");
    }

    // A player who has met everyone, so the diary opens rather than naming the episode to play first.
    private const string kMET_EVERYONE = """{"STORY": {"SCENE_NUMBER": 2, "CLEAR": {"100": {"INDEX": 100, "ROUND": 0, "DT": 1, "SELECT": {}}}}}""";

    /// <summary>
    /// The fixture's constructor has already run here, and its own sounds do not include the
    /// diary's.
    /// </summary>
    public LobbyByKeysTests()
    {
        m_Files.Add("Sounds/SFX/DIARY.wav", Wav(0.2f));
    }

    /// <summary>
    /// Each row pairs a button's object name, which TabTo compares exactly, with the type of the
    /// layer it must bring to the top.
    /// </summary>
    public static TheoryData<string, Type> Screens => new()
    {
        { "BtnShop", typeof(UIShop) },
        { "BtnMission", typeof(UIMission) },
        { "BtnDiary", typeof(UIDiary) },
        { "BtnMail", typeof(UIMail) },
        { "BtnSetting", typeof(UISetting) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_is_opened_from_the_lobby_walked_and_closed_by_keys(string button, Type screen)
    {
        // The extra document replaces the whole STORY entry, which is why kMET_EVERYONE repeats
        // scene 2. The gems survive because they sit under ITEM.
        SignIn(scene: 2, gems: 500, extra: kMET_EVERYONE);
        var lobby = PushLobby();
        m_Host.Seconds(0.5f);
        // A popup over the lobby would take the keys; SignIn's defaults (attendance taken, sale
        // already checked) keep those two away.
        Assert.Same(lobby, Layers.GetTopLayer());

        TabTo(lobby, button);
        m_Host.Key(KeyCode.Return);
        m_Host.Seconds(0.8f);
        var top = Layers.GetTopLayer();
        Assert.NotNull(top);
        // IsType wants the exact type, so a derived layer would fail.
        Assert.IsType(screen, top);

        // The lobby under it no longer takes the keys; the screen in front does.
        var lobbyFocus = FocusOf(lobby).List.Focused;
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        var focus = FocusOf(top!).List;
        Assert.NotNull(focus.Focused);
        // The same entry as before the Tab means the lobby's ring stood still while the key went
        // to the screen in front.
        Assert.Same(lobbyFocus, FocusOf(lobby).List.Focused);
        // A second Tab shows that the ring goes on walking the screen and is not lost after its
        // first step.
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        Assert.NotNull(focus.Focused);

        m_Host.Back();
        m_Host.Seconds(0.8f);
        // It must be the same instance: the screen closed on to the old lobby, and no new one was
        // pushed.
        Assert.Same(lobby, Layers.GetTopLayer());
    }

    [Fact]
    public void The_story_button_the_navigator_and_the_top_bar_are_reached_from_the_lobby_by_keys()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        m_Host.Seconds(0.5f);
        // A set, since forty Tabs may pass the same button more than once.
        var captions = new HashSet<string>();
        var list = FocusOf(lobby).List;
        for (int i = 0; i < 40; i++)
        {
            m_Host.Key(KeyCode.Tab);
            m_Host.Frame();
            // A step that leaves nothing focused is passed over, not failed.
            if (list.Focused is not { } f) continue;
            captions.Add(f.Target.name);
            // The room and the wardrobe wait beside the lobby page: the ring never goes off the screen to them.
            Assert.InRange(ScreenPosition(f.Target).X, -360f, 360f);
        }
        // The story button is recognised by exclusion: any name starting with Btn outside this
        // list counts. Another lobby button named that way belongs in the list, or it would
        // satisfy the check by itself.
        Assert.Contains(captions, n => n.StartsWith("Btn") && n is not ("BtnShop" or "BtnMission" or "BtnDiary" or "BtnOfferwall" or "BtnMail" or "BtnSetting" or "BtnLeft" or "BtnRight"));
        // The navigator's arrows lead to the wardrobe and the room.
        foreach (var name in new[] { "BtnShop", "BtnDiary", "BtnMail", "BtnSetting", "BtnLeft", "BtnRight" }) Assert.Contains(name, captions);
    }

    /// <summary>
    /// Each row holds the arrow pressed on the lobby, the state and page it leads to, and the
    /// opposite arrow that leads back.
    /// </summary>
    public static TheoryData<string, UILobbyNav.kSTATE, Type, string> Pages => new()
    {
        { "BtnRight", UILobbyNav.kSTATE.Room, typeof(UIRoom), "BtnLeft" },
        { "BtnLeft", UILobbyNav.kSTATE.Wardrobe, typeof(UIWardrobe), "BtnRight" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_room_and_the_wardrobe_are_reached_walked_and_left_by_keys(string arrow, UILobbyNav.kSTATE state, Type page, string back)
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        m_Host.Seconds(0.5f);
        var nav = Layers.GetObject<UILobbyNav>()!;

        TabTo(lobby, arrow);
        m_Host.Key(KeyCode.Return);
        m_Host.Seconds(0.8f);
        Assert.Equal(state, nav.STATE);

        // The ring now walks the page that slid in, and still the navigator to leave it.
        var list = FocusOf(lobby).List;
        // The page type is known only at run time, so the lobby's children, inactive ones
        // included, are searched for that exact type.
        var pageRoot = ((SLayer)lobby.gameObject.GetComponentsInChildren<Component>(true).First(c => c.GetType() == page)).gameObject;
        // One entry inside the page is enough here; the next check demands that every entry is on
        // screen, so buttons that slid away must have left the ring.
        Assert.Contains(list.Entries, e => e.Target.transform.IsChildOf(pageRoot.transform));
        Assert.All(list.Entries, e => Assert.InRange(ScreenPosition(e.Target).X, -360f, 360f));
        // The lobby's own focus list still serves here, because the page is its child and the
        // navigator's arrows are in the same ring.
        TabTo(lobby, back);
        m_Host.Key(KeyCode.Return);
        m_Host.Seconds(0.8f);
        Assert.Equal(UILobbyNav.kSTATE.Lobby, nav.STATE);
    }

    [Theory]
    [InlineData(SettingData.kTEXT_SIZE.Normal)]
    [InlineData(SettingData.kTEXT_SIZE.Largest)]
    public void The_common_popup_holds_its_whole_message_at_every_text_size(SettingData.kTEXT_SIZE size)
    {
        SignIn(scene: 2);
        // Set before the popup is shown, so that it is laid out at this size.
        DataManager.Instance.m_SettingData.TEXT_SIZE = size;
        const string message = "The lamps along the pier are being lit one by one, and the harbour keeper asks whether you would like to walk with him to the end of it before the fog comes in from the sea tonight.";
        var popup = PopupManager.Instance.ShowPopup(message, false, null)!;
        m_Host.Frames(3);

        var label = popup.m_LabelText!;
        // The font must have its full scaled size, so the height check below cannot be met by
        // shrinking the text.
        Assert.Equal(ReadingSettings.ScaledFontSize(UIPopUp.kMESSAGE_FONT_SIZE), label.finalFontSize);
        Assert.True(label.printedSize.Y <= label.height + 0.5f, $"message {label.printedSize.Y} high in {label.height}");
        var panel = popup.m_SpriteBG!;
        // The label's position is taken as its centre, with Y pointing up: at Y 40 and height 100
        // it reaches from 90 down to -10. The panel is taken as centred on 0, so its edges lie at
        // plus and minus half its height.
        float messageTop = label.transform.localPosition.Y + label.height / 2f;
        float messageBottom = label.transform.localPosition.Y - label.height / 2f;
        Assert.True(messageTop <= panel.height / 2f, "the message rises over the panel's top");
        // The dimmed backdrop and the panel are passed over, so that the first active button left
        // is one the player reads as a button.
        var button = popup.gameObject.GetComponentsInChildren<UIButton>().First(b => b.gameObject.activeInHierarchy && b.gameObject.name != "Dim" && !ReferenceEquals(b.gameObject, panel.gameObject));
        // Subtracting the popup's position gives a Y relative to the popup however deep the button
        // is nested.
        float buttonY = button.transform.position.Y - popup.transform.position.Y;
        Assert.True(buttonY < messageBottom, "the button stands over the message");
        Assert.True(buttonY > -panel.height / 2f, "the button falls below the panel");

        // One Tab must put the ring on a button, and Return must then close the popup.
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        m_Host.Key(KeyCode.Return);
        m_Host.Frames(3);
        Assert.False(popup.IsOpen);
    }
}
