/*
 * Opens the notice board as a layer and supplies the base board with its own slot type, drawn from
 * the shared pool. Slots report back through Notify: a height change lays the board out again, a
 * banner touch is remembered in m_IsTouchBanner.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>The game's notice board, shown by the title after sign-in.</summary>
public partial class UINotice : UIBaseNotice
{
    public new enum kNOTIFY
    {
        UpdateHeight = 0,
        UpdateIsTouchBanner = 1,
    }

    public bool m_IsTouchBanner;

    /// <summary>Opens the board with the server's notices; it closes itself when none is valid now.</summary>
    public static void Open(List<NoticeData> list, long serverTime)
    {
        var layers = GameManager.Instance;
        // The push has to come first, since GetObject then looks up the layer that was just
        // opened.
        layers.Push<UINotice>(Constants.kPREFAB_UI_NOTICE);
        layers.GetObject<UINotice>()?.UpdateUI(list, serverTime);
    }

    protected override void CreateSlotPool()
    {
        if (m_NoticeSlotPrefab is not null) PoolManager.Instance.Create<UINoticeSlot>(m_NoticeSlotPrefab, 1);
    }

    protected override UIBaseNoticeSlot? TakeSlot(Transform? parent) => PoolManager.Instance.Pop<UINoticeSlot>(parent);

    public override void Notify(Enum value)
    {
        // Values of other enums are ignored, so an unrelated message does nothing.
        if (!EnumExtension.TryParse<kNOTIFY>(value, out var notify)) return;
        switch (notify)
        {
            case kNOTIFY.UpdateHeight: UpdateHeight(); break;
            case kNOTIFY.UpdateIsTouchBanner: m_IsTouchBanner = true; break;
        }
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        Close();
    }

    protected override void Close() => GameManager.Instance.Pop<UINotice>();
}
