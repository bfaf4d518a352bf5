using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The lobby's right page: one place per love interest with their face, name, favour gauge
/// and lock, and the way into the diary. While the story waits at a special night the page
/// shows a banner, and touching a resident asks whether to spend that night with them.
/// </summary>
public partial class UIRoom : SLayer
{
    public enum kNOTIFY
    {
        UpdateFavor = 0,
        UpdateThumbnail = 1,
        ShowSpecialUI = 2,
        HideSpecialUI = 3,
        CheckSpecialUI = 4,
    }

    public Transform?[] m_TransOfRoot = Array.Empty<Transform?>();
    public GameObject? m_RootOfSpecialInfo;
    public List<UIRoomSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIRoomSlot>()) pools.Create<UIRoomSlot>(Constants.kPREFAB_UI_ROOM_SLOT, 1);
        m_RootOfSpecialInfo?.SetActive(false);

        var characters = TableManager.Instance.GetCharacterDatas();
        // Anchors beyond the cast stay empty: the layout may offer more places than the tables fill.
        int count = Math.Min(m_TransOfRoot.Length, characters.Count);
        for (int i = 0; i < count; i++)
        {
            var anchor = m_TransOfRoot[i];
            if (anchor is null) continue;
            var slot = pools.Pop<UIRoomSlot>(anchor);
            if (slot is null) break;
            slot.CacheTransform.localPosition = System.Numerics.Vector3.Zero;
            slot.UpdateUI(characters[i]);
            m_List.Add(slot);
        }
    }

    public override void Show()
    {
        base.Show();
        UpdateFavor();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.UpdateFavor: UpdateFavor(); break;
            case kNOTIFY.UpdateThumbnail: foreach (var slot in m_List) slot.UpdateThumbnail(); break;
            case kNOTIFY.ShowSpecialUI: m_RootOfSpecialInfo?.SetActive(true); break;
            case kNOTIFY.HideSpecialUI: m_RootOfSpecialInfo?.SetActive(false); break;
        }
    }

    public override bool CheckResult(Enum value)
        => EnumExtension.Parse<kNOTIFY>(value) == kNOTIFY.CheckSpecialUI && IsSpecialUI;

    /// <summary>The special-night banner is up: touching a resident opens the selector instead of their room.</summary>
    public bool IsSpecialUI => m_RootOfSpecialInfo is not null && m_RootOfSpecialInfo.activeSelf;

    private void UpdateFavor()
    {
        foreach (var slot in m_List) slot.UpdateFavor();
    }

    public void OnTouchDiary()
    {
        var data = DataManager.Instance;
        if (TableManager.Instance.GetCharacterDatas().Exists(c => data.IsClearStoryAll(c.UNLOCK)))
        {
            SoundManager.Instance.PlayEffect(kSFX.DIARY);
            RoomRequests.PushDiary();
            return;
        }
        UIRoomSlot.ShowLockToast(DirectionData.kTYPE.Prologue);
    }

    /// <summary>Skips the special night: the story moves past it and the player is sent to dress for what follows.</summary>
    public void OnTouchSpecialAlone()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        RoomRequests.SkipSpecial(null);
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        base.DisposeObject();
    }
}
