/*
 * Holds one ending's place on the ending screen and starts that ending when touched. UpdateUI asks
 * StoryManager for the condition and the data, shows the open or the locked group, and sets
 * picture and name. OnTouch works from the m_Data found there, so UpdateUI has to run first;
 * without data a touch only plays the lock sound.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>One ending on the ending screen: its name, and whether its conditions hold.</summary>
public class UIEndingSlot : SObject
{
    public enum kTYPE
    {
        Normal = 0,
        Char2 = 2,
        Char3 = 3,
        Char4 = 4,
        Char5 = 5,
        Hidden = 6,
    }

    public const int kSTRING_NORMAL = 1578;
    public const int kSTRING_CHAR2 = 1579;
    public const int kSTRING_CHAR3 = 1580;
    public const int kSTRING_CHAR4 = 1581;
    public const int kSTRING_CHAR5 = 1582;
    public const int kSTRING_HIDDEN = 0;
    public const int kSTRING_BLOCK_FAVOR = 1577;

    public UISprite? m_SpriteOfBG;
    public GameObject? m_RootOfEnableButton;
    public GameObject? m_RootOfDisableButton;
    public UILabel? m_LabelOfName;
    public kTYPE m_Type;
    public DirectionData? m_Data;

    public bool IsOpen { get; private set; }

    public void UpdateUI()
    {
        IsOpen = StoryManager.Instance.TryGetEndingCondition(m_Type, out m_Data);
        m_RootOfEnableButton?.SetActive(IsOpen);
        m_RootOfDisableButton?.SetActive(!IsOpen);
        if (m_SpriteOfBG is not null && m_Data is not null)
        {
            SpriteManager.Instance.UpdateEndingStatus(m_SpriteOfBG, 1, EndingSpriteName(), IsOpen);
            // With no valid sprite, the fallback colour tells open from locked. The size is set
            // again afterwards, so either look measures 320 by 180.
            if (!m_SpriteOfBG.isValid) UIBuild.FallBack(m_SpriteOfBG, IsOpen ? UIPalette.kVIOLET : UIPalette.kSLATE);
            m_SpriteOfBG.SetDimensions(kWIDTH, kHEIGHT);
        }
        UpdateName();
    }

    /// <summary>
    /// The normal and hidden endings have fixed sprite names; a character's ending uses its
    /// direction file name, or an empty one without data.
    /// </summary>
    private string EndingSpriteName() => m_Type switch
    {
        kTYPE.Hidden => "END_HIDDEN",
        kTYPE.Normal => "END_NORMAL",
        _ => m_Data?.DIRECTION_FILE ?? "",
    };

    public void UpdateName()
    {
        int text = m_Type switch
        {
            kTYPE.Normal => kSTRING_NORMAL,
            kTYPE.Char2 => kSTRING_CHAR2,
            kTYPE.Char3 => kSTRING_CHAR3,
            kTYPE.Char4 => kSTRING_CHAR4,
            kTYPE.Char5 => kSTRING_CHAR5,
            _ => kSTRING_HIDDEN,
        };
        if (m_LabelOfName is not null) m_LabelOfName.text = TextManager.Instance.GetBundleText(text);
    }

    public void OnTouch()
    {
        var sound = SoundManager.Instance;
        var data = m_Data;
        if (data is null)
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        // The condition is asked again rather than read from IsOpen, which holds the state of the
        // last UpdateUI.
        if (DataManager.Instance.IsEndingCondition(data))
        {
            sound.PlayEffect(kSFX.CONFIRM);
            // The ending screen is closed and the lobby hidden in the callback, so both stay until
            // EnterEnding runs it.
            StoryManager.Instance.EnterEnding(() =>
            {
                GameManager.Instance.Pop<UIEnding>();
                GameManager.Instance.Hide<UILobby>();
            }, data);
            return;
        }
        sound.PlayEffect(kSFX.LOCK);
        // A locked hidden ending gives only the sound, with no toast.
        if (data.TYPE != DirectionData.kTYPE.Hidden) StoryManager.ShowToast(kSTRING_BLOCK_FAVOR, false);
    }

    public const int kWIDTH = 320;
    public const int kHEIGHT = 180;

    public override void DisposeObject() => m_Data = null;
}
