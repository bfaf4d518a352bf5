using Velloran.Engine;

namespace Velloran.Game.Tests.Lobby;

/// <summary>The lobby and the screens it opens, reached, walked and closed with the keyboard alone.</summary>
public sealed class LobbyByKeysTests : LobbyFixture
{
    private static PopupFocus FocusOf(SLayer layer) => layer.GetComponent<PopupFocus>() ?? throw new InvalidOperationException(layer.GetType().Name + " has no keyboard focus");

    /// <summary>Tabs round the lobby until the ring is on <paramref name="button"/>; fails if one round never reaches it.</summary>
    private void TabTo(UILobby lobby, string button)
    {
        var list = FocusOf(lobby).List;
        for (int i = 0; i <= 64; i++)
        {
            if (list.Focused?.Target.name == button) return;
            m_Host.Key(KeyCode.Tab);
            m_Host.Frame();
        }
        Assert.Fail($"Tab never reached {button}; the lobby offers {string.Join(", ", list.Entries.Select(e => e.Target.name))}");
    }

    public static TheoryData<string, Type> Screens => new()
    {
        { "BtnShop", typeof(UIShop) },
        { "BtnMission", typeof(UIMission) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_is_opened_from_the_lobby_walked_and_closed_by_keys(string button, Type screen)
    {
        SignIn(scene: 2, gems: 500);
        var lobby = PushLobby();
        m_Host.Seconds(0.5f);
        Assert.Same(lobby, Layers.GetTopLayer());

        TabTo(lobby, button);
        m_Host.Key(KeyCode.Return);
        m_Host.Seconds(0.8f);
        var top = Layers.GetTopLayer();
        Assert.NotNull(top);
        Assert.IsType(screen, top);

        // The lobby under it no longer takes the keys; the screen in front does.
        var lobbyFocus = FocusOf(lobby).List.Focused;
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        var focus = FocusOf(top!).List;
        Assert.NotNull(focus.Focused);
        Assert.Same(lobbyFocus, FocusOf(lobby).List.Focused);
        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        Assert.NotNull(focus.Focused);

        m_Host.Back();
        m_Host.Seconds(0.8f);
        Assert.Same(lobby, Layers.GetTopLayer());
    }

    [Fact]
    public void The_story_button_is_reached_from_the_lobby_by_keys()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        m_Host.Seconds(0.5f);
        var captions = new HashSet<string>();
        var list = FocusOf(lobby).List;
        for (int i = 0; i < 40; i++)
        {
            m_Host.Key(KeyCode.Tab);
            m_Host.Frame();
            if (list.Focused is { } f) captions.Add(f.Target.name);
        }
        Assert.Contains(captions, n => n.StartsWith("Btn") && n is not ("BtnShop" or "BtnMission" or "BtnDiary" or "BtnOfferwall"));
        Assert.Contains("BtnShop", captions);
        Assert.Contains("BtnDiary", captions);
    }

    [Theory]
    [InlineData(SettingData.kTEXT_SIZE.Normal)]
    [InlineData(SettingData.kTEXT_SIZE.Largest)]
    public void The_common_popup_holds_its_whole_message_at_every_text_size(SettingData.kTEXT_SIZE size)
    {
        SignIn(scene: 2);
        DataManager.Instance.m_SettingData.TEXT_SIZE = size;
        const string message = "The lamps along the pier are being lit one by one, and the harbour keeper asks whether you would like to walk with him to the end of it before the fog comes in from the sea tonight.";
        var popup = PopupManager.Instance.ShowPopup(message, false, null)!;
        m_Host.Frames(3);

        var label = popup.m_LabelText!;
        Assert.Equal(ReadingSettings.ScaledFontSize(UIPopUp.kMESSAGE_FONT_SIZE), label.finalFontSize);
        Assert.True(label.printedSize.Y <= label.height + 0.5f, $"message {label.printedSize.Y} high in {label.height}");
        var panel = popup.m_SpriteBG!;
        float messageTop = label.transform.localPosition.Y + label.height / 2f;
        float messageBottom = label.transform.localPosition.Y - label.height / 2f;
        Assert.True(messageTop <= panel.height / 2f, "the message rises over the panel's top");
        var button = popup.gameObject.GetComponentsInChildren<UIButton>().First(b => b.gameObject.activeInHierarchy && b.gameObject.name != "Dim" && !ReferenceEquals(b.gameObject, panel.gameObject));
        float buttonY = button.transform.position.Y - popup.transform.position.Y;
        Assert.True(buttonY < messageBottom, "the button stands over the message");
        Assert.True(buttonY > -panel.height / 2f, "the button falls below the panel");

        m_Host.Key(KeyCode.Tab);
        m_Host.Frame();
        m_Host.Key(KeyCode.Return);
        m_Host.Frames(3);
        Assert.False(popup.IsOpen);
    }
}
