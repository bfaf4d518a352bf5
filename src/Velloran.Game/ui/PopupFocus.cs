using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A popup's buttons without a mouse: arrows, Tab or the D-pad move a ring over them in reading
/// order, Enter or A presses the one in the ring, and self-voicing says each button as it gets
/// the focus. The buttons are gathered from the popup as it stands each frame, so pooled buttons
/// added after it opened, or buttons shown and hidden by its state, are reached too. Only the
/// popup in front reads the keys.
/// </summary>
public sealed class PopupFocus : Behaviour
{
    /// <summary>Said for a button that shows no words (the corner close).</summary>
    public const int kSTRING_CLOSE = 11555;
    // Buttons whose centres are this close in height stand in one row (read left to right).
    private const float kROW_TOLERANCE = 12f;

    private readonly FocusList m_List = new();
    private readonly List<UIButton> m_Buttons = new();
    private Func<bool>? m_IsFront;
    private bool m_AppliesLook;
    private List<ReadingPanel>? m_Panels;
    private List<ReadingLabel>? m_Labels;
    private bool m_IsHighContrast;

    public FocusList List => m_List;

    /// <summary>Gives a popup its focus and ring; <paramref name="isFront"/> says when it is the one the player faces.</summary>
    public static PopupFocus Add(GameObject root, int ringDepth, Func<bool> isFront, bool appliesLook = true)
    {
        var focus = root.AddComponent<PopupFocus>();
        focus.m_IsFront = isFront;
        focus.m_AppliesLook = appliesLook;
        var ring = FocusRingSprite.Add(root, ringDepth);
        ring.Follow(focus.m_List);
        focus.m_List.FocusChanged += entry =>
        {
            FocusRingSprite.Tint(ring);
            if (entry is not null && DataManager.Instance.m_SettingData.SELF_VOICING) SpeechService.Instance.SpeakButton(entry.Caption);
        };
        return focus;
    }

    /// <summary>For a popup that is a layer of its own: in front while it is the top layer and no common popup stands over it.</summary>
    public static PopupFocus AddToLayer(SLayer layer, int ringDepth)
        => Add(layer.gameObject, ringDepth, () => !UIPopUp.AnyOpen && ReferenceEquals(GameManager.Instance.GetTopLayer(), layer));

    protected override void Update()
    {
        if (m_IsFront is null || !m_IsFront()) return;
        Refresh();
        if (!m_List.Handle()) return;
        // The key is spent here: the popup's own Enter and the story under it must not act on it as well.
        Input.Current.KeysDown.Remove(KeyCode.Return);
        Input.Current.KeysDown.Remove(KeyCode.Space);
        Input.Current.ButtonsDown.Remove(GamepadButton.A);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyContrast();
    }

    /// <summary>
    /// High contrast for a popup: its panel solid dark, its words white and its title yellow.
    /// Words on buttons keep the button's own look (they are drawn for its face). Nothing is
    /// touched for a player who never turned high contrast on; turning it off gives the own look back.
    /// </summary>
    private void ApplyContrast()
    {
        if (!m_AppliesLook) return;
        bool on = ReadingSettings.HighContrast;
        if (!on && !m_IsHighContrast) return;
        if (m_Panels is null || m_Labels is null)
        {
            m_Panels = gameObject.GetComponentsInChildren<UISprite>(true)
                .Where(static s => s.gameObject.name == "Panel")
                .Select(static s => new ReadingPanel(s, followsTalkOpacity: false)).ToList();
            m_Labels = gameObject.GetComponentsInChildren<UILabel>(true)
                .Where(static l => !IsOnButton(l))
                .Select(static l => new ReadingLabel(l, l.gameObject.name == "Title" ? ReadingLabel.kROLE.Accent : ReadingLabel.kROLE.Text, scales: false)).ToList();
        }
        foreach (var panel in m_Panels) panel.Apply();
        foreach (var label in m_Labels) label.Apply();
        m_IsHighContrast = on;
    }

    // A label that is a button's words: on the button's object, or lying on a button beside it
    // under one holder (a title beside the corner close is not).
    private static bool IsOnButton(UILabel label)
    {
        if (label.GetComponent<UIButton>() is not null) return true;
        var holder = label.transform.parent;
        if (holder is null) return false;
        if (holder.GetComponent<UIButton>() is not null) return true;
        var at = label.transform.position;
        foreach (var child in holder.Children)
        {
            if (child.GetComponent<UIButton>() is null || child.GetComponent<BoxCollider>() is not { } box) continue;
            var centre = child.TransformPoint(box.center);
            if (MathF.Abs(at.X - centre.X) <= MathF.Abs(box.size.X) / 2f && MathF.Abs(at.Y - centre.Y) <= MathF.Abs(box.size.Y) / 2f) return true;
        }
        return false;
    }

    protected override void OnDisable()
    {
        bool hadFocus = m_List.Focused is not null;
        m_List.Clear();
        m_Buttons.Clear();
        // What was said about this popup's buttons is over with it.
        if (hadFocus && DataManager.Instance.m_SettingData.SELF_VOICING) SpeechService.Instance.Stop();
    }

    private void Refresh()
    {
        var now = gameObject.GetComponentsInChildren<UIButton>()
            .Where(static b => b.gameObject.activeInHierarchy && b.GetComponent<BoxCollider>() is not null)
            .Select(static b => (button: b, at: b.transform.position))
            .OrderByDescending(static e => MathF.Round(e.at.Y / kROW_TOLERANCE))
            .ThenBy(static e => e.at.X)
            .Select(static e => e.button)
            .ToList();
        if (now.SequenceEqual(m_Buttons)) return;
        var focused = m_List.Focused?.Target;
        m_Buttons.Clear();
        m_Buttons.AddRange(now);
        m_List.Clear();
        foreach (var button in now) m_List.Add(button.gameObject, button.OnClick, Caption(button, transform));
        int keep = now.FindIndex(b => ReferenceEquals(b.gameObject, focused));
        if (keep >= 0) m_List.Focus(keep);
    }

    /// <summary>The words on a button: its own label, or a label beside it under the same parent; "Close" for a corner close.</summary>
    public static string Caption(UIButton button, Transform? popupRoot = null)
    {
        var own = button.gameObject.GetComponentInChildren<UILabel>();
        if (own is { } o && o.text.Length > 0) return o.text;
        // A corner close is a picture: named before the labels beside it (a title) are looked at.
        var name = button.gameObject.name + " " + (button.transform.parent?.gameObject.name ?? "");
        if (name.Contains("Close", StringComparison.OrdinalIgnoreCase)) return TextManager.Instance.GetBundleText(kSTRING_CLOSE);
        // A label beside the button under its own holder (not the popup's title beside a bare button).
        if (button.transform.parent is { } parent && !ReferenceEquals(parent, popupRoot))
            foreach (var child in parent.Children)
                if (child.GetComponent<UILabel>() is { } l && l.text.Length > 0 && child.gameObject.activeSelf) return l.text;
        return "";
    }
}
