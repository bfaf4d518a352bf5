using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The language list of the settings: every language the game speaks in one fixed order, the
/// current one marked. Confirming another language moves the push topics to it, stores it and
/// restarts the game, which then reads every text again in the new language.
/// </summary>
public partial class UILanguagePopup : SLayer
{
    public UIScrollView? m_ScrollViewOfLanguage;
    public UIGrid? m_GridOfLanguage;
    public string m_CurrentSystemLanguage = "";
    public string m_SelectSystemLanguage = "";
    public List<UILanguageSlot> m_ListOfBtnLanguageSlot = new();

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        pools.Create<UILanguageSlot>(Constants.kPREFAB_UI_LANGUAGE_SLOT, 1);
        var settings = LocalizationSettings.Instance;
        m_CurrentSystemLanguage = settings.GetCurrentLanguage();
        m_SelectSystemLanguage = m_CurrentSystemLanguage;

        var languages = settings.GetLanguageDataList().Select(static l => l.m_Language)
            .Concat(settings.GetUnknownLanguageDataList().Select(static l => l.m_Language.ToString()));
        foreach (var language in languages.Distinct(StringComparer.Ordinal))
        {
            var slot = pools.Pop<UILanguageSlot>(m_GridOfLanguage?.transform);
            if (slot is null) continue;
            m_ListOfBtnLanguageSlot.Add(slot);
            slot.UpdateUI(language, language == m_CurrentSystemLanguage, OnSelectLanguage, m_ListOfBtnLanguageSlot.Count - 1);
        }
        if (m_GridOfLanguage is not null)
        {
            // By name, which is the place in the language list.
            m_GridOfLanguage.sorting = UIGrid.Sorting.Custom;
            m_GridOfLanguage.onCustomSort = static (a, b) =>
            {
                int byName = string.CompareOrdinal(a.gameObject.name, b.gameObject.name);
                return byName != 0 ? byName : a.GetSiblingIndex().CompareTo(b.GetSiblingIndex());
            };
            m_GridOfLanguage.Reposition();
        }
        m_ScrollViewOfLanguage?.ResetPosition();
    }

    /// <summary>The touched language becomes the chosen one (the current one too, to take a choice back).</summary>
    public void OnSelectLanguage(string language)
    {
        foreach (var slot in m_ListOfBtnLanguageSlot)
        {
            if (slot.m_Language == language) slot.SetSelect(true);
            else if (slot.m_IsSelect) slot.SetSelect(false);
        }
        m_SelectSystemLanguage = language;
    }

    public void OnTouchConfirm()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (m_SelectSystemLanguage == m_CurrentSystemLanguage) return;
        // The push topic is per language: leave the old one before the language changes.
        var backend = BackendManager.Instance;
        backend.SetPushable(false);
        LocalizationSettings.Instance.SetLanguage(m_SelectSystemLanguage);
        backend.SetPushable(DataManager.Instance.m_SettingData.PUSH);
        UISetting.ReStartGame();
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Pop<UILanguagePopup>();
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UILanguagePopup>();

    public override void DisposeObject()
    {
        foreach (var slot in m_ListOfBtnLanguageSlot)
            if (!slot.IsDestroyed) slot.DisposeObject();
        m_ListOfBtnLanguageSlot.Clear();
        base.DisposeObject();
    }
}
