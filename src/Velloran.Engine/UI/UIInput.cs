/*
 * Edits a string from the frame's typed characters and mirrors it, with caret or placeholder, into
 * a UILabel. The static selection holds the one field that reads the keyboard: OnClick sets it,
 * and UICamera calls OnAnyPress on each new touch to clear it when the press lands elsewhere.
 * Update collects the edits and stores them through value, which refreshes the label and runs
 * onChange, and then handles Enter through Submit.
 */
using System.Text;

namespace Velloran.Engine;

/// <summary>
/// A text field: a label that takes typed text while selected. Selected by a click on its
/// collider, deselected by a press anywhere else; Enter submits, Backspace deletes, a caret blinks.
/// </summary>
public class UIInput : Behaviour, IClickHandler, IPressHandler
{
    /// <summary>The field that has the keyboard, if any.</summary>
    public static UIInput? selection { get; private set; }
    /// <summary>The field whose handlers are running.</summary>
    public static UIInput? current { get; private set; }

    public UILabel? label;
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>Shown (in the label's colour at half alpha) while the value is empty and the field not selected.</summary>
    public string defaultText = "";
    public readonly List<Action> onSubmit = new();
    public readonly List<Action> onChange = new();
    /// <summary>Decides whether a typed character is kept: return the character, or '\0' to drop it.</summary>
    public Func<string, int, char, char>? onValidate;
    public float caretBlinkPeriod = 0.5f;
    /// <summary>Submitting deselects the field.</summary>
    public bool deselectOnSubmit = true;

    private string m_Value = "";
    private float m_Blink;
    private bool m_CaretOn;
    private Color m_LabelColor = Color.white;
    /// <summary>
    /// True once m_LabelColor holds the label's own colour.
    /// </summary>
    private bool m_ColorTaken;

    public string value
    {
        get => m_Value;
        set
        {
            value ??= "";
            // Cut before the comparison: with limit 4 and value "abcd", assigning "abcdef" changes
            // nothing and runs no handler.
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (m_Value == value) return;
            m_Value = value;
            UpdateLabel();
            Run(onChange);
        }
    }

    public bool isSelected
    {
        get => selection == this;
        set
        {
            if (value == isSelected) return;
            if (value)
            {
                // The old field is deselected through its own setter, so that its label loses the
                // caret.
                if (selection is not null) selection.isSelected = false;
                selection = this;
                m_Blink = 0f;
                m_CaretOn = true;
            }
            else if (selection == this) selection = null;
            UpdateLabel();
        }
    }

    protected internal override void Start()
    {
        label ??= GetComponentInChildren<UILabel>();
        UpdateLabel();
    }

    protected internal override void OnDisable() { if (selection == this) isSelected = false; }
    /// <summary>
    /// Only the reference is dropped here; the label is not touched during destruction.
    /// </summary>
    protected internal override void OnDestroy() { if (selection == this) selection = null; }

    public void OnClick() { if (isActiveAndEnabled) isSelected = true; }
    public void OnPress(bool isPressed) { }

    internal static void ResetAll() { selection = null; current = null; }

    internal static void OnAnyPress(GameObject? pressed)
    {
        // A press on the field or on a descendant keeps the selection; a press on nothing ends it.
        if (selection is { } sel && (pressed is null || !pressed.transform.IsChildOf(sel.transform))) sel.isSelected = false;
    }

    protected internal override void Update()
    {
        if (selection != this) return;
        var typed = Input.inputString;
        bool sawBackspace = false, sawEnter = false;
        // Edits gather here, so a frame with several characters sets value, and runs onChange, at
        // most once.
        var sb = new StringBuilder(m_Value);
        bool changed = false;
        foreach (char ch in typed)
        {
            if (ch == '\b') { sawBackspace = true; if (sb.Length > 0) { RemoveLast(sb); changed = true; } continue; }
            // Only noted: Submit must wait until the text typed in this frame is stored.
            if (ch == '\r' || ch == '\n') { sawEnter = true; continue; }
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && sb.Length >= characterLimit) continue;
            // The validator sees the text as edited so far in this frame; the position it gets is
            // the end of that text.
            char c = onValidate is null ? ch : onValidate(sb.ToString(), sb.Length, ch);
            if (c == '\0') continue;
            sb.Append(c);
            changed = true;
        }
        // The key counts only when no '\b' was typed, otherwise one press would delete twice.
        if (!sawBackspace && Input.GetKeyDown(KeyCode.Backspace) && sb.Length > 0) { RemoveLast(sb); changed = true; }
        if (changed) value = sb.ToString();
        if (sawEnter || Input.GetKeyDown(KeyCode.Return)) { Submit(); return; }

        m_Blink += Time.unscaledDeltaTime;
        if (caretBlinkPeriod > 0f && m_Blink >= caretBlinkPeriod)
        {
            // Keeps the remainder after a slow frame: with period 0.5, a timer at 1.2 becomes 0.2,
            // and the caret toggles once.
            m_Blink -= caretBlinkPeriod * MathF.Floor(m_Blink / caretBlinkPeriod);
            m_CaretOn = !m_CaretOn;
            UpdateLabel();
        }
    }

    private static void RemoveLast(StringBuilder sb)
    {
        // A surrogate pair is one character in two chars, so both go together.
        int n = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) && char.IsHighSurrogate(sb[^2]) ? 2 : 1;
        sb.Length -= n;
    }

    public void Submit()
    {
        // Handlers run before the deselection.
        Run(onSubmit);
        if (deselectOnSubmit) isSelected = false;
    }

    private void Run(List<Action> handlers)
    {
        // Restored afterwards because a handler can set another field's value, which nests a
        // second Run.
        var prev = current;
        current = this;
        try
        {
            // Iterates over a copy, so handlers may add or remove entries; one that throws is
            // logged and the rest still run.
            foreach (var a in handlers.ToArray())
            {
                try { a(); }
                catch (Exception ex) { EngineLog.Error($"Input handler failed: {ex}"); }
            }
        }
        finally { current = prev; }
    }

    private void UpdateLabel()
    {
        if (label is null || label.IsDestroyed) return;
        // Taken once, because later the label may hold the half-alpha placeholder colour. Colours
        // set on the label afterwards are overwritten at the next update.
        if (!m_ColorTaken) { m_LabelColor = label.color; m_ColorTaken = true; }
        // Typed text is shown as typed: brackets are not markup.
        label.supportEncoding = false;
        if (m_Value.Length == 0 && !isSelected && defaultText.Length > 0)
        {
            label.text = defaultText;
            label.color = m_LabelColor with { a = m_LabelColor.a * 0.5f };
            return;
        }
        label.color = m_LabelColor;
        // The caret is part of the label's text, so read value, not label.text, for the content.
        label.text = isSelected && m_CaretOn ? m_Value + "|" : m_Value;
    }
}
