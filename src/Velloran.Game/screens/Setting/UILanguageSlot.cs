using Velloran.Engine;

namespace Velloran;

/// <summary>One language of the language popup: its name in that language, purple while chosen.</summary>
public partial class UILanguageSlot : SObject
{
    public const string kSPRITE_SELECT = ChoiceLook.kSPRITE_CHOSEN;
    public const string kSPRITE_NORMAL = ChoiceLook.kSPRITE_OTHER;
    /// <summary>
    /// Slots are named by their place in the language list, so a grid sorted by name keeps that
    /// order whichever language is in use: a list that moved the current language to the top
    /// changed under the player's hand after every switch. The current one is marked instead.
    /// </summary>
    public static string SlotName(int place) => place.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    public UILabel? m_LabelOfLanguage;
    public UISprite? m_SpriteOfBtnBG;
    /// <summary>The "current" mark, shown on the language in use.</summary>
    public GameObject? m_RootOfCurrent;
    public string m_Language = "";
    public bool m_IsCurrent;
    public bool m_IsSelect;
    public Action<string>? m_Callback;

    private static readonly Dictionary<string, int> s_TextNumbers = new(StringComparer.Ordinal)
    {
        ["Korean"] = 10071,
        ["English"] = 10072,
        ["Russian"] = 10074,
        ["Spanish"] = 10075,
        ["Japanese"] = 10076,
        ["German"] = 10077,
        ["French"] = 10078,
        ["Indonesian"] = 10079,
        ["Italian"] = 10080,
        ["Portuguese"] = 10081,
        ["ChineseSimplified"] = 10082,
        ["ChineseTraditional"] = 10083,
        [nameof(UnknownLanguageData.kLANGUAGE.Malay)] = 10084,
    };

    /// <summary>The content text that names a language in itself; 0 for a language without one.</summary>
    public static int GetLanguageTextNumber(string language) => s_TextNumbers.GetValueOrDefault(language);

    public void UpdateUI(string language, bool isCurrent, Action<string>? callback, int place = 0)
    {
        m_Language = language;
        m_IsCurrent = isCurrent;
        m_Callback = callback;
        if (m_LabelOfLanguage is not null) m_LabelOfLanguage.text = TextManager.Instance.GetBundleText(GetLanguageTextNumber(language));
        SetSelect(isCurrent);
        m_RootOfCurrent?.SetActive(isCurrent);
        CacheGameObject.name = SlotName(place);
        Show();
    }

    /// <summary>Purple while chosen, grey otherwise.</summary>
    public void SetSelect(bool isSelect)
    {
        m_IsSelect = isSelect;
        ChoiceLook.Set(m_SpriteOfBtnBG, isSelect);
    }

    public void OnTouch()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        m_Callback?.Invoke(m_Language);
    }

    public override void DisposeObject()
    {
        m_Callback = null;
        m_IsSelect = false;
        m_IsCurrent = false;
        PoolManager.Instance.Push(this);
    }
}
