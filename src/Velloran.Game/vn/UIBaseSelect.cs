using System.Numerics;

namespace Velloran;

/// <summary>
/// The choice opened after a row's line: one pooled button per option. The base keeps the
/// bookkeeping; taking an option (and whatever it costs) is the game's subclass.
/// </summary>
public abstract class UIBaseSelect : UIBaseVNLayer
{
    public const float kSTART_POSITION_X = 30f;
    public const float kSTART_POSITION_Y = -100f;
    public const float kCELL_WIDTH = 70f;
    public const float kCELL_HEIGHT = 80f;
    protected const int kPOOL_COUNT = 3;

    /// <summary>Resource path of the option button template (set on the layer template).</summary>
    public string m_SelectPrefab = "";
    protected readonly List<UIBaseSelectSlot> m_List = new();

    public IReadOnlyList<UIBaseSelectSlot> Slots => m_List;

    public override void Initialization()
    {
        base.Initialization();
        PoolManager.Instance.Create<UIBaseSelectSlot>(m_SelectPrefab, kPOOL_COUNT);
    }

    public override void DisposeObject()
    {
        DisposeSlots();
        base.DisposeObject();
    }

    /// <summary>A choice is never finished by a touch.</summary>
    public override void FinishDirection() { }

    public override void Hide()
    {
        DisposeSlots();
        base.Hide();
    }

    /// <summary>Shows a countdown and takes an option when it runs out; nothing in the base.</summary>
    public virtual void ShowTimeLimit(float timeLimit) { }

    public virtual void UpdateUI(List<VNSelectData> options, float timeLimit)
    {
        m_IsEnableDirection = true;
        for (int i = 0; i < options.Count; i++)
        {
            var slot = PoolManager.Instance.Pop<UIBaseSelectSlot>(CacheTransform);
            if (slot is null)
                continue;
            // The pool hands buttons out hidden; a button left hidden could never be taken.
            slot.CacheGameObject.SetActive(true);
            slot.UpdateUI(options[i]);
            slot.CacheTransform.localPosition = new Vector3(kSTART_POSITION_X + kCELL_WIDTH * i, kSTART_POSITION_Y - kCELL_HEIGHT * i, 0f);
            m_List.Add(slot);
        }
        ShowTimeLimit(timeLimit);
        Show();
    }

    private void DisposeSlots()
    {
        var slots = m_List.ToArray();
        m_List.Clear();
        foreach (var slot in slots)
            if (slot) slot.DisposeObject();
    }
}
