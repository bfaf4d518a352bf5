using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Keys that mean the same on every screen: V turns reading aloud on and off. It rides on the
/// boot object, which lives from start to quit; a key typed into a text field is the field's.
/// </summary>
public sealed class GlobalKeys : SObject
{
    public const int kSTRING_SELF_VOICING_ON = 11553;
    public const int kSTRING_SELF_VOICING_OFF = 11554;
    public const int kSTRING_SCREENSHOT_SAVED = 11550;
    public const int kSTRING_SCREENSHOT_FAILED = 11551;

    protected override void Update()
    {
        if (UIInput.selection is not null) return;
        if (InputActions.Down(InputAction.ToggleSelfVoicing)) ToggleSelfVoicing();
    }

    /// <summary>Toggles reading aloud and says so; without the speech program it stays off and says why.</summary>
    public static void ToggleSelfVoicing()
    {
        var speech = SpeechService.Instance;
        if (!speech.IsAvailable)
        {
            Toast(TextManager.Instance.GetBundleText(SpeechService.kSTRING_UNAVAILABLE));
            return;
        }
        bool on = speech.Toggle();
        var text = TextManager.Instance.GetBundleText(on ? kSTRING_SELF_VOICING_ON : kSTRING_SELF_VOICING_OFF);
        Toast(text);
        if (on) speech.Speak(text);
    }

    /// <summary>The toast after F12: the file's name, or that it could not be saved.</summary>
    public static void ShowScreenshot(string? file)
    {
        var text = TextManager.Instance;
        Toast(file is null
            ? text.GetBundleText(kSTRING_SCREENSHOT_FAILED)
            : LobbySkin.Format(text.GetBundleText(kSTRING_SCREENSHOT_SAVED), Path.GetFileName(file)));
    }

    private static void Toast(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(text, null, 0f);
    }

    public override void DisposeObject() { }
}
