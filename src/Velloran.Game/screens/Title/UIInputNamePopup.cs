using System.Globalization;
using System.Text;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Asks the player character's name. In the built-in prologue (before the account exists) the
/// name is kept and goes with the sign-in; afterwards it is sent with the name request. The
/// story continues in the dispose callback it was pushed with.
/// </summary>
public partial class UIInputNamePopup : SLayer
{
    public const int kSTRING_FORM_NAME = 10031;
    public const int kSTRING_DECIDE_NAME = 10032;
    public const int kSTRING_EMPTY_NAME = 11300;
    public const int kMAX_LENGTH = 12;

    public UIInput? m_Input;

    private bool m_IsDeciding;

    public string Text => m_Input?.value ?? "";

    public override void Initialization()
    {
        base.Initialization();
        GameManager.Instance.AddPopup(this);
        if (m_Input is not null)
        {
            m_Input.characterLimit = kMAX_LENGTH;
            m_Input.onSubmit.Add(OnTouchConfirm);
            m_Input.isSelected = true;
        }
    }

    /// <summary>
    /// Letters and digits only, after trimming: ASCII letters and digits, and Unicode upper-case,
    /// lower-case and other letters (Hangul, ideographs) and decimal digits. Spaces inside,
    /// punctuation and symbols make a name invalid.
    /// </summary>
    public static bool IsValidName(string? name)
    {
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0) return false;
        foreach (var rune in trimmed.EnumerateRunes())
        {
            if (rune.IsAscii)
            {
                if (!char.IsAsciiLetterOrDigit((char)rune.Value)) return false;
                continue;
            }
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.UppercaseLetter:
                case UnicodeCategory.LowercaseLetter:
                case UnicodeCategory.OtherLetter:
                case UnicodeCategory.DecimalDigitNumber:
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }

    public void OnTouchConfirm() => Submit(Text);

    public void Submit(string text)
    {
        if (m_IsDeciding) return;
        var sound = SoundManager.Instance;
        if (!IsValidName(text))
        {
            sound.PlayEffect(kSFX.CANCEL);
            // Nothing typed is not a badly formed name: say what is missing.
            ShowToast(string.IsNullOrWhiteSpace(text) ? kSTRING_EMPTY_NAME : kSTRING_FORM_NAME);
            Refocus();
            return;
        }
        sound.PlayEffect(kSFX.CONFIRM);
        var name = text.Trim();
        var question = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetLocalText(kSTRING_DECIDE_NAME), name);
        m_IsDeciding = true;
        var popup = PopupManager.Instance.ShowLocalYesNoPopup(question, false, () => Decide(name), () =>
        {
            m_IsDeciding = false;
            Refocus();
        });
        if (popup is null) m_IsDeciding = false;
    }

    private void Decide(string name)
    {
        m_IsDeciding = false;
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder)
        {
            // No account yet: the name goes with the first sign-in.
            DataManager.Instance.PrologueName = name;
            GameManager.Instance.Pop<UIInputNamePopup>();
            return;
        }
        NetworkManager.Instance.ReqInputName(name, () => GameManager.Instance.Pop<UIInputNamePopup>());
    }

    /// <summary>The touch on the button took the caret away; the player goes on typing where they were.</summary>
    private void Refocus()
    {
        if (m_Input is not null && !IsDestroyed) m_Input.isSelected = true;
    }

    private static void ShowToast(int localText)
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(localText, null, 0f, true);
    }

    /// <summary>The story waits for a name: the back key does not close the popup.</summary>
    public override void OnEscapeEvent() { }

    public override void DisposeObject()
    {
        GameManager.Instance.RemovePopup(this);
        base.DisposeObject();
    }
}
