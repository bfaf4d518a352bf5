/*
 * Works as a shared front door for message popups. The public Show methods turn a text or text
 * number into a string and pass it to ShowOne or ShowTwo, which take a popup from the pool through
 * Take, set its text, buttons and back key, and show it last. Button texts and sounds are fields
 * of the singleton, so a change made through the setters stays in force for later popups until it
 * is set again.
 */
namespace Velloran;

/// <summary>
/// Composes the common message popup from a text (given, or a local or content text number),
/// button labels, sounds and callbacks. Every variant plays the show effect, takes a popup
/// from the pool, fills it and shows it; the popup answers the back key as the table of
/// variants says (confirm for one button, cancel for two).
/// </summary>
public class PopupManager : SingletonObject<PopupManager>
{
    /// <summary>
    /// Text numbers for the button captions, read each time a popup is filled; a popup already on
    /// screen keeps the captions it was given.
    /// </summary>
    public int m_BtnConfirmTextCode = 1000;
    public int m_BtnCencelTextCode = 999;
    /// <summary>
    /// Effects for the two buttons, read at the moment of the press and not when the popup is
    /// shown, so a change also reaches a popup that is already open. Null or empty means no sound.
    /// </summary>
    public string? m_BtnConfirmSFX;
    public string? m_BtnCancelSFX;
    public string? m_ShowSFX;

    /// <summary>
    /// Affects the popups shown after this call, so a caller wanting other captions for one popup
    /// has to set the old ones again afterwards.
    /// </summary>
    public void SetBtnText(int confirmTextCode, int cancelTextCode)
    {
        m_BtnConfirmTextCode = confirmTextCode;
        m_BtnCencelTextCode = cancelTextCode;
    }

    public int GetBtnConfirmTextCode() => m_BtnConfirmTextCode;
    public int GetBtnCancelTextCode() => m_BtnCencelTextCode;

    public void SetBtnSFX(string? confirmSFX, string? cancelSFX)
    {
        m_BtnConfirmSFX = confirmSFX;
        m_BtnCancelSFX = cancelSFX;
    }

    public void SetShowSFX(string? showSFX) => m_ShowSFX = showSFX;

    // ============================================================================ one button

    public UIPopUp? ShowPopup(string text, bool isDontEscapeEvent, Action? confirmCallback)
        => ShowOne(text, isDontEscapeEvent, confirmCallback);

    /// <summary>
    /// The number is looked up among the bundle texts, while ShowLocalPopup uses the local texts;
    /// the same number can mean different words in the two.
    /// </summary>
    public UIPopUp? ShowPopup(int bundleTextCode, bool isDontEscapeEvent, Action? confirmCallback)
        => ShowOne(TextManager.Instance.GetBundleText(bundleTextCode), isDontEscapeEvent, confirmCallback);

    public UIPopUp? ShowLocalPopup(int localTextCode, bool isDontEscapeEvent, Action? confirmCallback)
        => ShowOne(TextManager.Instance.GetLocalText(localTextCode), isDontEscapeEvent, confirmCallback);

    // ============================================================================ two buttons

    public UIPopUp? ShowLocalYesNoPopup(int localTextCode, bool isDontEscapeEvent, Action? confirmCallback, Action? cancelCallback)
        => ShowTwo(TextManager.Instance.GetLocalText(localTextCode), isDontEscapeEvent, ConfirmAction(confirmCallback), cancelCallback);

    public UIPopUp? ShowLocalYesNoPopup(string text, bool isDontEscapeEvent, Action? confirmCallback, Action? cancelCallback)
        => ShowTwo(text, isDontEscapeEvent, ConfirmAction(confirmCallback), cancelCallback);

    /// <summary>
    /// The back key stays enabled and counts as cancel; the Local variants let the caller choose.
    /// </summary>
    public UIPopUp? ShowYesNoPopup(int bundleTextCode, Action? confirmCallback, Action? cancelCallback)
        => ShowTwo(TextManager.Instance.GetBundleText(bundleTextCode), false, ConfirmAction(confirmCallback), cancelCallback);

    public UIPopUp? ShowYesNoPopup(string text, Action? confirmCallback, Action? cancelCallback)
        => ShowTwo(text, false, ConfirmAction(confirmCallback), cancelCallback);

    /// <summary>Confirm plays no effect and runs <paramref name="exitCallback"/> only after the popup is back in its pool.</summary>
    public UIPopUp? ShowExitYesNoPopup(int bundleTextCode, Action? exitCallback, Action? cancelCallback)
    {
        // Declared before the call because the confirm action needs the popup that ShowTwo is
        // still to return; by the time a button is pressed the variable is set.
        UIPopUp? shown = null;
        // The bare action is passed without ConfirmAction, which is why confirm makes no sound
        // here. It only hands the exit callback to the popup, which runs it later.
        shown = ShowTwo(TextManager.Instance.GetBundleText(bundleTextCode), false, () => shown?.ExitEventSetting(exitCallback), cancelCallback);
        return shown;
    }

    // ============================================================================ composition

    private UIPopUp? ShowOne(string text, bool isDontEscapeEvent, Action? confirmCallback)
    {
        var popup = Take();
        // With no popup from the pool the caller gets null and the confirm callback will not run;
        // the show effect has already played by then.
        if (popup is null) return null;
        var confirm = ConfirmAction(confirmCallback);
        popup.MainStringText(text);
        popup.ButtonLocalSetting(m_BtnConfirmTextCode, 1, confirm);
        popup.DontEscapeEvent(isDontEscapeEvent);
        // The back key gets the same action as the only button, sound included, so closing the
        // message either way has the same result.
        popup.EscapeEventSetting(confirm);
        popup.Show();
        return popup;
    }

    /// <summary>
    /// Expects confirm to be ready for use, sound included, but wraps the cancel callback itself;
    /// this is what lets ShowExitYesNoPopup pass a silent confirm.
    /// </summary>
    private UIPopUp? ShowTwo(string text, bool isDontEscapeEvent, Action confirm, Action? cancelCallback)
    {
        var popup = Take();
        if (popup is null) return null;
        var cancel = CancelAction(cancelCallback);
        popup.MainStringText(text);
        popup.LeftButtonLocalSetting(m_BtnCencelTextCode, 0, cancel);
        popup.RightButtonLocalSetting(m_BtnConfirmTextCode, 1, confirm);
        popup.DontEscapeEvent(isDontEscapeEvent);
        // The back key answers as the left button does, so leaving a question by that key never
        // confirms it.
        popup.EscapeEventSetting(cancel);
        popup.Show();
        return popup;
    }

    /// <summary>
    /// Plays the show effect if one is set, then takes a popup, creating the pool on first use. The
    /// result can be null, which both callers check.
    /// </summary>
    private UIPopUp? Take()
    {
        if (!string.IsNullOrEmpty(m_ShowSFX)) SoundManager.Instance.PlayEffect(m_ShowSFX);
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIPopUp>()) pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        return pools.Pop<UIPopUp>();
    }

    /// <summary>
    /// Builds the action for a button without running anything yet. On a press the effect plays
    /// first and then the callback; a null callback leaves just the sound.
    /// </summary>
    private Action ConfirmAction(Action? callback) => () =>
    {
        if (!string.IsNullOrEmpty(m_BtnConfirmSFX)) SoundManager.Instance.PlayEffect(m_BtnConfirmSFX);
        callback?.Invoke();
    };

    private Action CancelAction(Action? callback) => () =>
    {
        if (!string.IsNullOrEmpty(m_BtnCancelSFX)) SoundManager.Instance.PlayEffect(m_BtnCancelSFX);
        callback?.Invoke();
    };
}
