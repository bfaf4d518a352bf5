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

    public FocusList List => m_List;

    /// <summary>Gives a popup its focus and ring; <paramref name="isFront"/> says when it is the one the player faces.</summary>
    public static PopupFocus Add(GameObject root, int ringDepth, Func<bool> isFront)
    {
        var focus = root.AddComponent<PopupFocus>();
        focus.m_IsFront = isFront;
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
