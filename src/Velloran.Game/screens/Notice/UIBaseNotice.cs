using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The notice board: the server's current announcements, valid for this platform and this
/// moment, as a vertical list of pictures in their order. With nothing to show it closes at once.
/// </summary>
public abstract class UIBaseNotice : SLayer
{
    public enum kNOTIFY
    {
        UpdateHeight = 0,
    }

    /// <summary>The platform whose notices this build shows (besides the ones for every platform).</summary>
    public const string kPLATFORM = "AOS";

    public Template? m_NoticeSlotPrefab;
    public UIScrollView? m_Scrollview;
    /// <summary>Where the slots hang; the scroll view itself when not set.</summary>
    public Transform? m_TransOfList;
    public List<UIBaseNoticeSlot> m_ListSlot = new();

    public override void Initialization()
    {
        base.Initialization();
        CreateSlotPool();
    }

    /// <summary>Makes the pool of this board's slot class from <see cref="m_NoticeSlotPrefab"/> (one object).</summary>
    protected abstract void CreateSlotPool();

    protected abstract UIBaseNoticeSlot? TakeSlot(Transform? parent);

    /// <summary>Whether a notice belongs on the board at <paramref name="serverTime"/>.</summary>
    public static bool IsValid(NoticeData notice, long serverTime)
        => (string.IsNullOrEmpty(notice.PLATFORM) || notice.PLATFORM == kPLATFORM)
           && UtilManager.Instance.IsValidTime(notice.STDT, serverTime, notice.EDDT);

    public virtual void UpdateUI(List<NoticeData>? list, long serverTime)
    {
        var sorted = (list ?? new List<NoticeData>()).OrderBy(static n => n.ORDER_BY_ASC).ToList();
        var parent = m_TransOfList ?? m_Scrollview?.transform;
        foreach (var notice in sorted)
        {
            if (!IsValid(notice, serverTime)) continue;
            var slot = TakeSlot(parent);
            if (slot is null) continue;
            m_ListSlot.Add(slot);
            slot.UpdateUI(notice, this);
        }
        if (m_ListSlot.Count == 0)
        {
            Close();
            return;
        }
        UpdateHeight();
        m_Scrollview?.ResetPosition();
    }

    public override void Notify(Enum value)
    {
        if (EnumExtension.TryParse<kNOTIFY>(value, out var notify) && notify == kNOTIFY.UpdateHeight) UpdateHeight();
    }

    /// <summary>Stacks the pictures top to bottom; the slots after one still without its picture wait at the top until it arrives.</summary>
    public void UpdateHeight()
    {
        foreach (var slot in m_ListSlot) slot.CacheTransform.localPosition = Vector3.Zero;
        for (int i = 0; i < m_ListSlot.Count; i++)
        {
            int height = m_ListSlot[i].PictureHeight;
            if (height <= 0) break;
            for (int j = i + 1; j < m_ListSlot.Count; j++)
            {
                var t = m_ListSlot[j].CacheTransform;
                t.localPosition = t.localPosition with { Y = t.localPosition.Y - height };
            }
        }
    }

    protected abstract void Close();

    public override void OnEscapeEvent() => Close();

    public override void DisposeObject()
    {
        foreach (var slot in m_ListSlot)
            if (!slot.IsDestroyed) slot.DisposeObject();
        m_ListSlot.Clear();
        base.DisposeObject();
    }
}
