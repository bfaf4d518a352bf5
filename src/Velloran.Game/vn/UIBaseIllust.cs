using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The row's illustrations, cut scenes and videos above the background and the characters.
/// Slots are kept from row to row: a row naming a picture already shown reuses its slot, and
/// illustrations stay stacked until a row without any, or the end of a video, clears them.
/// </summary>
public class UIBaseIllust : UIBaseVNLayer
{
    /// <summary>Resource path of the slot template.</summary>
    public string m_PathOfIllustPrefab = "";
    protected readonly List<UIBaseIllustSlot> m_List = new();

    public IReadOnlyList<UIBaseIllustSlot> Slots => m_List;

    public override void Initialization()
    {
        base.Initialization();
        VNCamera.Find()?.AddTarget(CacheTransform);
        if (!PoolManager.Instance.HasKey<UIBaseIllustSlot>())
            PoolManager.Instance.Create<UIBaseIllustSlot>(m_PathOfIllustPrefab, 1);
    }

    public override void DisposeObject()
    {
        DisposeSlots();
        base.DisposeObject();
    }

    public virtual void UpdateUI(List<VNIllustData> list, Action endCallback)
    {
        UpdateEndCallback(endCallback);
        if (list.Count == 0)
        {
            Hide();
            DisposeSlots();
            ExecuteEndCallback();
            return;
        }
        m_IsEnableDirection = true;
        Show();
        foreach (var entry in list)
        {
            var slot = m_List.Find(s => s.IsSame(entry.IMAGE_NAME));
            if (slot is null)
            {
                slot = PoolManager.Instance.Pop<UIBaseIllustSlot>(CacheTransform);
                if (slot is null)
                    continue;
                m_List.Add(slot);
            }
            slot.UpdateUI(entry);
        }
        StopVNCoroutine();
        m_Coroutine = StartCoroutine(WatchCompletion());
    }

    private IEnumerator WatchCompletion() => VNEffectRunner.Then(VNEffectRunner.Until(() => !m_List.Exists(static s => s.IsProgress())), () =>
    {
        m_Coroutine = null;
        ApplyVideoRule();
        EnableDirection = false;
        ExecuteEndCallback();
    });

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection || HoldsVideo())
            return;
        StopVNCoroutine();
        foreach (var slot in m_List.ToArray())
            slot.FinishDirection();
        ApplyVideoRule();
        EnableDirection = false;
        ExecuteEndCallback();
    }

    /// <summary>Whether a video is on screen (it cannot be hurried).</summary>
    public bool HoldsVideo() => m_List.Exists(static s => s.IsVideo());

    /// <summary>A finished video clears every illustration.</summary>
    private void ApplyVideoRule()
    {
        if (!HoldsVideo())
            return;
        DisposeSlots();
        Hide();
    }

    private void DisposeSlots()
    {
        var slots = m_List.ToArray();
        m_List.Clear();
        foreach (var slot in slots)
            if (slot) slot.DisposeObject();
    }
}
