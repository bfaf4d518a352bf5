using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A visit to one resident: they stand in the room and say a line, and the player's gifts
/// lie below, each one greyed when it cannot go to this resident.
/// </summary>
public partial class UIRoomInfo : SLayer
{
    public enum kNOTIFY
    {
        Refresh = 0,
        SendGift = 1,
    }

    public const int kCHARACTER_DEPTH = 50;

    public Transform? m_TransOfCharacter;
    public UIScrollView? m_ScrollView;
    public UIGrid? m_Grid;
    public GameObject? m_RootOfEmptyLabel;
    public UILabel? m_LabelOfTalk;
    public List<UIGiftSlot> m_List = new();
    public CharacterData? m_Data;
    public UIBaseCharacterSlot? m_Character;

    private static readonly Random s_Random = new();

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIGiftSlot>()) pools.Create<UIGiftSlot>(Constants.kPREFAB_UI_GIFT_SLOT, 1);
        RoomArt.EnsureCharacterPool();
    }

    public void UpdateUI(CharacterData data)
    {
        m_Data = data;
        UpdateGifts();
        m_Character = RoomArt.PutOnStage(m_Character, m_TransOfCharacter, data.INDEX, kCHARACTER_DEPTH);
        ShowTalk(isGift: false);
    }

    public override void Notify(Enum value)
    {
        // The story, coming back from a gift episode, tells the visit it is in view again with a
        // message the visit has no use for; only the visit's own messages do anything.
        if (!EnumExtension.TryParse<kNOTIFY>(value, out var notify)) return;
        switch (notify)
        {
            case kNOTIFY.Refresh: UpdateGifts(); break;
            case kNOTIFY.SendGift: ShowTalk(isGift: true); break;
        }
    }

    /// <summary>One slot per gift the player holds, in inventory order, each judged for this resident.</summary>
    public void UpdateGifts()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        if (m_Data is null) return;
        var parent = m_Grid is not null ? m_Grid.transform : CacheTransform;
        foreach (var item in DataManager.Instance.GetUserItems(ItemData.kTYPE.Gift))
        {
            var slot = PoolManager.Instance.Pop<UIGiftSlot>(parent);
            if (slot is null) break;
            slot.UpdateUI(item, m_Data.INDEX);
            m_List.Add(slot);
        }
        m_RootOfEmptyLabel?.SetActive(m_List.Count == 0);
        m_ScrollView?.ResetPosition();
        m_Grid?.Reposition();
    }

    /// <summary>A line of the resident's room talk, picked at random among the visit or the gift lines; none keeps the last.</summary>
    public void ShowTalk(bool isGift)
    {
        if (m_Data is null || m_LabelOfTalk is null) return;
        var lines = m_Data.MAP_SCRIPT.Select(s => isGift ? s.GIFT : s.BASIC).Where(static n => n != 0).ToList();
        if (lines.Count == 0) return;
        m_LabelOfTalk.text = TextManager.Instance.GetBundleText(lines[s_Random.Next(lines.Count)]);
    }

    /// <summary>The line the resident says now.</summary>
    public string Talk => m_LabelOfTalk?.text ?? "";

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIRoomInfo>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        if (m_Character is not null && !m_Character.IsDestroyed) m_Character.DisposeObject();
        m_Character = null;
        base.DisposeObject();
    }
}
