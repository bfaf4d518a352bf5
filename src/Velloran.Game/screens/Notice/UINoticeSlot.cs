namespace Velloran;

/// <summary>A notice picture of the game's board: a touch also tells the board that a banner was opened.</summary>
public partial class UINoticeSlot : UIBaseNoticeSlot
{
    /// <summary>The slot's template (it has no constant of its own: only the board makes slots).</summary>
    public const string kTEMPLATE_PATH = "Prefabs/UI/Notice/UINoticeSlot";

    public override void OnTouch()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        base.OnTouch();
        m_Board?.Notify(UINotice.kNOTIFY.UpdateIsTouchBanner);
    }
}
