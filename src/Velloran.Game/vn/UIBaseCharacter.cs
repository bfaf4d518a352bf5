using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Puts a row's characters on stage: every row's list replaces the whole cast, one pooled
/// slot per entry, and the row is done when every slot's entry effect has ended.
/// </summary>
public class UIBaseCharacter : UIBaseVNLayer
{
    public UIPanel? m_PanelOfCharacter;
    /// <summary>Resource path of the slot template.</summary>
    public string m_PathOfCharacterPrefab = "";
    protected readonly List<UIBaseCharacterSlot> m_List = new();

    public IReadOnlyList<UIBaseCharacterSlot> Slots => m_List;

    public override void Initialization()
    {
        base.Initialization();
        if (!PoolManager.Instance.HasKey<UIBaseCharacterSlot>())
            PoolManager.Instance.Create<UIBaseCharacterSlot>(m_PathOfCharacterPrefab, 1);
    }

    public override void DisposeObject()
    {
        DisposeSlots();
        base.DisposeObject();
    }

    public override void Hide()
    {
        base.Hide();
        DisposeSlots();
    }

    public virtual void UpdateUI(List<VNCharacterData> data, int nameCode, Action endCallback)
    {
        UpdateEndCallback(endCallback);
        if (data.Count == 0)
        {
            Hide();
            ExecuteEndCallback();
            return;
        }
        m_IsEnableDirection = true;
        DisposeSlots();
        // Every row builds new composites; what the old cast used is let go now.
        Resources.UnloadUnusedAssets();
        Show();
        int baseDepth = (m_PanelOfCharacter ?? m_Panel)?.depth ?? 0;
        int counter = 1;
        foreach (var entry in data)
        {
            var slot = PoolManager.Instance.Pop<UIBaseCharacterSlot>(CacheTransform);
            if (slot is null)
                continue;
            slot.UpdateUI(entry, counter + baseDepth);
            m_List.Add(slot);
            counter++;
        }
        StopVNCoroutine();
        m_Coroutine = StartCoroutine(WatchCompletion());
    }

    private IEnumerator WatchCompletion() => VNEffectRunner.Then(VNEffectRunner.Until(() => !m_List.Exists(static s => s.IsProgress())), () =>
    {
        m_Coroutine = null;
        EnableDirection = false;
        ExecuteEndCallback();
    });

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection)
            return;
        StopVNCoroutine();
        foreach (var slot in m_List.ToArray())
            slot.FinishDirection();
        EnableDirection = false;
        ExecuteEndCallback();
    }

    private void DisposeSlots()
    {
        var slots = m_List.ToArray();
        m_List.Clear();
        foreach (var slot in slots)
            if (slot) slot.DisposeObject();
    }
}
