using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The common message popup: a text and one or two buttons. It is pooled rather than
/// registered, joins the registry's popup queue so that the back key reaches it first, and
/// goes back to its pool when it closes.
/// </summary>
public partial class UIPopUp : SLayer
{
    public Template? m_ButtonPrefab;
    public Transform? m_ButtonParent;
    public UILabel? m_LabelText;
    public Vector3 m_OneButtonPos = new(0f, -135f, 0f);
    public Vector3[] m_TwoButtonPos = { new(-135f, -135f, 0f), new(135f, -135f, 0f) };
    public List<UIPopUpButton> m_ButtonList = new();
    public bool m_IsOneButtonEdit;
    public bool m_IsTwoButtonEdit;
    public bool m_IsDontEscapeEvent;
    public bool m_IsExitEvent;
    public Action? m_ExitCallback;
    public Action? m_DisposeCallback;
    public Action? m_EscapeCallback;

    /// <summary>The screen's dim under the panel; deeper over another popup, whose frame would show through it.</summary>
    public UISprite? m_Dim;

    // Over another popup the dim all but hides it: two gold frames one inside the other read as one broken frame.
    public const float kSTACKED_DIM_ALPHA = 0.9f;

    /// <summary>The panel picture, given the content look when the atlas is loaded.</summary>
    public UISprite? m_SpriteBG;
    public Transform? m_Halo;
    public Transform? m_Lantern;

    private bool m_IsOpen;

    // Open common popups, oldest first: a newer one stands above the older ones and takes Enter.
    private static readonly List<UIPopUp> s_Open = new();

    // A new world (a restart, the next test) starts with no popup open.
    static UIPopUp() => Singletons.OnReset(static () => s_Open.Clear());

    public string Message => m_LabelText?.text ?? "";

    /// <summary>Any common popup is open (a story popup under it does not have the keys then).</summary>
    public static bool AnyOpen
    {
        get
        {
            s_Open.RemoveAll(static p => p.IsDestroyed || !p.m_IsOpen);
            return s_Open.Count > 0;
        }
    }

    /// <summary>The keyboard's reach over the buttons.</summary>
    public PopupFocus? m_Focus;

    /// <summary>Shown and not yet closed.</summary>
    public bool IsOpen => m_IsOpen;

    public void MainStringText(string text)
    {
        if (m_LabelText is not null) m_LabelText.text = text ?? "";
        // A message changed while shown (a count that runs) still fits the panel.
        if (m_IsOpen) FitMessage();
    }

    public void MainLocalText(int number) => MainStringText(TextManager.Instance.GetLocalText(number));

    public void MainBundleText(int number) => MainStringText(TextManager.Instance.GetBundleText(number));

    public void ButtonStringSetting(string label, int look, Action? callback) => ButtonSetting(m_OneButtonPos, label, look, callback);
    public void ButtonLocalSetting(int number, int look, Action? callback) => ButtonStringSetting(TextManager.Instance.GetLocalText(number), look, callback);
    public void ButtonBundleSetting(int number, int look, Action? callback) => ButtonStringSetting(TextManager.Instance.GetBundleText(number), look, callback);
    public void LeftButtonStringSetting(string label, int look, Action? callback) => ButtonSetting(m_TwoButtonPos[0], label, look, callback);
    public void LeftButtonLocalSetting(int number, int look, Action? callback) => LeftButtonStringSetting(TextManager.Instance.GetLocalText(number), look, callback);
    public void LeftButtonBundleSetting(int number, int look, Action? callback) => LeftButtonStringSetting(TextManager.Instance.GetBundleText(number), look, callback);
    public void RightButtonStringSetting(string label, int look, Action? callback) => ButtonSetting(m_TwoButtonPos[1], label, look, callback);
    public void RightButtonLocalSetting(int number, int look, Action? callback) => RightButtonStringSetting(TextManager.Instance.GetLocalText(number), look, callback);
    public void RightButtonBundleSetting(int number, int look, Action? callback) => RightButtonStringSetting(TextManager.Instance.GetBundleText(number), look, callback);

    private void ButtonSetting(Vector3 position, string label, int look, Action? callback)
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIPopUpButton>())
        {
            if (m_ButtonPrefab is not null) pools.Create<UIPopUpButton>(m_ButtonPrefab, 1);
            else pools.Create<UIPopUpButton>(Constants.kPREFAB_UI_POPUP_BUTTON, 1);
        }
        var button = pools.Pop<UIPopUpButton>(m_ButtonParent ?? CacheTransform);
        if (button is null) return;
        button.UpdateUI(position, label, look, callback, DisposeObject);
        button.Show();
        m_ButtonList.Add(button);
    }

    public void EscapeEventSetting(Action? callback) => m_EscapeCallback = callback;

    public void DisposeEventSetting(Action? callback) => m_DisposeCallback = callback;

    public void ExitEventSetting(Action? callback)
    {
        m_ExitCallback = callback;
        m_IsExitEvent = true;
    }

    public void DontEscapeEvent(bool flag) => m_IsDontEscapeEvent = flag;

    public override void Show()
    {
        if (!m_IsOpen)
        {
            m_IsOpen = true;
            s_Open.RemoveAll(p => p.IsDestroyed || !p.m_IsOpen);
            s_Open.Add(this);
            GameManager.Instance.AddPopup(this);
            EngineLog.Debug("popup open");
        }
        // A popup opened over another is drawn wholly above it (the dim included), so the older
        // frame never shows through the newer one.
        var panel = GetComponent<UIPanel>();
        if (panel is not null) panel.depth = kPANEL_DEPTH + kSTACK_STEP * s_Open.IndexOf(this);
        if (m_Dim is not null)
            m_Dim.color = m_Dim.color with { a = GameManager.Instance.PopupCount > 1 ? kSTACKED_DIM_ALPHA : UIPalette.kNIGHT_DIM.a };
        Initialization();
        if (m_SpriteBG is not null)
        {
            UISkin.Apply(m_SpriteBG, kCOMMON_PANEL, UISkin.kPANEL, UIPalette.kVIOLET);
            new ReadingPanel(m_SpriteBG, followsTalkOpacity: false).Apply();
        }
        if (m_LabelText is not null) m_LabelText.color = ReadingSettings.HighContrast ? ReadingSettings.kHIGH_CONTRAST_TEXT : UIPalette.kTEXT;
        FitMessage();
        base.Show();
        // A listener hears the question before choosing among the buttons.
        if (DataManager.Instance.m_SettingData.SELF_VOICING) SpeechService.Instance.Speak(TextMarkup.StripSymbols(Message));
    }

    /// <summary>The popup opened last and still open: the one the player sees and Enter answers.</summary>
    /// <summary>
    /// The message in the player's text size, whole: a message the larger size no longer fits
    /// makes the panel taller (evenly both ways around the message) instead of shrinking back
    /// to the size the player turned away from; the buttons and the lantern move with its edges.
    /// </summary>
    private void FitMessage()
    {
        if (m_LabelText is null) return;
        m_LabelText.fontSize = ReadingSettings.ScaledFontSize(kMESSAGE_FONT_SIZE);
        m_LabelText.overflowMethod = UILabel.Overflow.ResizeHeight;
        float needed = Math.Max(kMESSAGE_HEIGHT, m_LabelText.printedSize.Y);
        m_LabelText.overflowMethod = UILabel.Overflow.ClampContent;
        m_LabelText.height = (int)MathF.Ceiling(needed);
        float grow = needed - kMESSAGE_HEIGHT;
        if (m_SpriteBG is not null)
        {
            m_SpriteBG.height = (int)MathF.Ceiling(kHEIGHT + grow);
            m_SpriteBG.GetComponent<BoxCollider>()?.ResizeToWidget();
        }
        float top = kHEIGHT / 2f - 30f + grow / 2f;
        if (m_Halo is not null) m_Halo.localPosition = new Vector3(0f, top, 0f);
        if (m_Lantern is not null) m_Lantern.localPosition = new Vector3(0f, top, 0f);
        if (m_ButtonParent is not null) m_ButtonParent.localPosition = new Vector3(0f, -grow / 2f, 0f);
    }

    public bool IsFront => m_IsOpen && s_Open.Count > 0 && ReferenceEquals(s_Open[^1], this);

    /// <summary>Enter presses the default button: the confirming one, or the only one.</summary>
    protected override void Update()
    {
        // A button in the focus ring is the one Enter presses; the focus answers for it.
        if (m_Focus?.List.Focused is not null) return;
        if (!IsFront || !Input.GetKeyDown(KeyCode.Return)) return;
        UIPopUpButton? pick = null;
        foreach (var b in m_ButtonList)
            if (b is not null && !b.IsDestroyed && (pick is null || b.Look == 1)) pick = b;
        // The key is spent here: the story under the popup must not read it in the same frame.
        Input.Current.KeysDown.Remove(KeyCode.Return);
        Input.Current.KeysDown.Remove(KeyCode.Space);
        pick?.OnTouchButton();
    }

    public override void OnEscapeEvent()
    {
        if (m_IsDontEscapeEvent || !m_IsOpen) return;
        var escape = m_EscapeCallback;
        m_EscapeCallback = null;
        escape?.Invoke();
        DisposeObject();
    }

    public override void DisposeObject()
    {
        // A button press and the back key can both reach a closing popup; it closes once.
        if (!m_IsOpen) return;
        m_IsOpen = false;
        s_Open.Remove(this);
        if (DataManager.Instance.m_SettingData.SELF_VOICING) SpeechService.Instance.Stop();
        EngineLog.Debug("popup closed");
        var dispose = m_DisposeCallback;
        m_DisposeCallback = null;
        dispose?.Invoke();
        m_IsDontEscapeEvent = false;
        GameManager.Instance.RemovePopup(this);
        GameManager.Instance.DisposeObjectList(m_ButtonList);
        m_EscapeCallback = null;
        PoolManager.Instance.Push(this);
        if (m_IsExitEvent)
        {
            var exit = m_ExitCallback;
            m_IsExitEvent = false;
            m_ExitCallback = null;
            exit?.Invoke();
        }
    }
}
