using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One resident in the room: their face (greyed and locked until the episode that introduces
/// them is cleared), their name, the favour gauge and a glow once favour is full.
/// </summary>
public partial class UIRoomSlot : SObject
{
    public const float kFILL_MIN_VALUE = 0.05f;
    public const int kSTRING_NOT_MEET_CHARACTER_EPISODE = 7009;
    public const int kSTRING_PROLOGUE = 1048;
    public const int kSTRING_EPISODE_2 = 1049;

    public static Color kLOCK_COLOR = new(0.30f, 0.30f, 0.40f, 1f);

    public UISprite? m_SpriteOfIcon;
    public UISprite? m_SpriteOfGauge;
    public UILabel? m_LabelOfName;
    public UISprite? m_SpriteOfLock;
    public GameObject? m_ObjectFavorMaxParticle;
    public CharacterData? m_Data;

    public void UpdateUI(CharacterData data)
    {
        m_Data = data;
        if (m_LabelOfName is not null) m_LabelOfName.text = TextManager.Instance.GetBundleText(data.INDEX);
        UpdateThumbnail();
        UpdateFavor();
        Show();
    }

    public bool IsUnlocked => m_Data is not null && DataManager.Instance.IsClearStoryAll(m_Data.UNLOCK);

    public void UpdateThumbnail()
    {
        if (m_Data is null) return;
        bool unlocked = IsUnlocked;
        RoomArt.UpdateFace(m_SpriteOfIcon, m_Data.INDEX, unlocked ? null : kLOCK_COLOR);
        if (m_SpriteOfLock is not null) m_SpriteOfLock.gameObject.SetActive(!unlocked);
        if (!unlocked && m_SpriteOfGauge is not null) m_SpriteOfGauge.fillAmount = 0f;
    }

    public void UpdateFavor()
    {
        if (m_Data is null) return;
        // A locked face keeps its empty gauge: the favour of someone not met yet is not shown.
        if (!IsUnlocked)
        {
            if (m_SpriteOfGauge is not null) m_SpriteOfGauge.fillAmount = 0f;
            m_ObjectFavorMaxParticle?.SetActive(false);
            return;
        }
        int favor = DataManager.Instance.GetFavor(m_Data.INDEX);
        if (m_SpriteOfGauge is not null) m_SpriteOfGauge.fillAmount = GetFill(favor, m_Data.MAX_FAVOR);
        m_ObjectFavorMaxParticle?.SetActive(m_Data.MAX_FAVOR > 0 && favor >= m_Data.MAX_FAVOR);
    }

    /// <summary>The gauge's share for a favour: never quite empty, full at the maximum, and no further past it.</summary>
    public static float GetFill(int favor, int max)
    {
        if (max <= 0) return kFILL_MIN_VALUE;
        return kFILL_MIN_VALUE + (1f - kFILL_MIN_VALUE) * Math.Clamp(favor, 0, max) / max;
    }

    public void OnTouch()
    {
        if (m_Data is not { } data) return;
        var layers = GameManager.Instance;
        if (DataManager.Instance.IsClearStory(data.UNLOCK))
        {
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
            if (layers.CheckResult<UIRoom>(UIRoom.kNOTIFY.CheckSpecialUI))
                layers.Push<UISpecialSelector>(selector => selector.UpdateUI(data), Constants.kPREFAB_UI_SPECIAL_SELECTOR);
            else
                layers.Push<UIRoomInfo>(info => info.UpdateUI(data), Constants.kPREFAB_UI_ROOM_INFO);
            return;
        }
        var unlock = StoryManager.Instance.GetDirectionData(data.UNLOCK);
        ShowLockToast(unlock?.TYPE ?? DirectionData.kTYPE.Main);
    }

    /// <summary>"Clear the prologue / episode 2 to meet this character", with the lock sound.</summary>
    public static void ShowLockToast(DirectionData.kTYPE unlockType)
    {
        var text = TextManager.Instance;
        string episode = text.GetBundleText(unlockType == DirectionData.kTYPE.Prologue ? kSTRING_PROLOGUE : kSTRING_EPISODE_2);
        RewardLinks.ShowToast(LobbySkin.Format(text.GetBundleText(kSTRING_NOT_MEET_CHARACTER_EPISODE), episode));
        SoundManager.Instance.PlayEffect(kSFX.LOCK);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push(this);
    }
}
