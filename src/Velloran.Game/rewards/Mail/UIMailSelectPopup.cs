/*
 * Lets the player pick the contents of one select item and gathers the picks in a static table
 * keyed by mail id. UIMailPopup clears that table, opens this popup once per unit of each select
 * item, calls UpdateUI with the mail and item, and reads the table after the last choice closes.
 * Slots ask CheckResult before they switch their selector on, and OnTouch stores the picks only
 * when enough are made. Backing out notifies UIMailPopup, which stops its coroutine and clears the
 * table.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Choosing the contents of one select item of a mail: exactly its number of rows must be
/// picked. The picks of every choice popup of one obtain are kept per mail in a table that
/// the obtain request sends.
/// </summary>
public partial class UIMailSelectPopup : SLayer
{
    public enum kNOTIFY
    {
        CanMoreSelect = 0,
    }

    public const int kSTRING_SELECT_MAIL_REWARD = 7006;
    public const string kTABLE_PATH = "Scripts/SELECTITEM";

    /// <summary>Mail id to the contents chosen for it during the obtain under way.</summary>
    public static readonly Dictionary<long, List<ItemQtyData>> m_DictionaryOfSelectItems = new();

    /// <summary>
    /// The table is static and outlives each popup, so a singleton reset has to empty it as well.
    /// </summary>
    static UIMailSelectPopup() => Singletons.OnReset(Clear);

    public UILabel? m_LabelOfTitle;
    public UILabel? m_LabelOfMessage;
    public UIGrid? m_Grid;
    public List<UIMailRewardSlot> m_List = new();
    public long m_MailID;
    /// <summary>
    /// Null while no item is shown; CheckResult then refuses picks and OnTouch does nothing.
    /// </summary>
    public SelectItemData? m_SelectItemData;
    public List<SelectItemData> m_ListOfSelectItemData = new();

    public static void Clear() => m_DictionaryOfSelectItems.Clear();

    public static IReadOnlyDictionary<long, List<ItemQtyData>> GetSelectedItems() => m_DictionaryOfSelectItems;

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIMailRewardSlot>()) pools.Create<UIMailRewardSlot>(Constants.kPREFAB_UI_MAIL_REWARD_SLOT, 4);
        m_ListOfSelectItemData = RewardTables.Load<SelectItemData>(kTABLE_PATH);
    }

    public void UpdateUI(long mailId, int itemCode)
    {
        m_MailID = mailId;
        m_SelectItemData = m_ListOfSelectItemData.Find(d => d.INDEX == itemCode);
        if (m_SelectItemData is null)
        {
            SDebug.LogWarning($"{kTABLE_PATH} has no row for item {itemCode}");
            GameManager.Instance.Pop<UIMailSelectPopup>();
            return;
        }
        // Slots from an earlier fill are released before new ones are popped, so the grid and
        // SelectedCount cover only the present item.
        GameManager.Instance.DisposeObjectList(m_List);
        var pools = PoolManager.Instance;
        var parent = m_Grid is not null ? m_Grid.transform : CacheTransform;
        foreach (var entry in m_SelectItemData.REWARD_LIST)
        {
            var slot = pools.Pop<UIMailRewardSlot>(parent);
            if (slot is null) break;
            slot.Show();
            slot.UpdateUI(entry, false, true);
            m_List.Add(slot);
        }
        m_Grid?.Reposition();
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = RewardLinks.Text(itemCode);
        if (m_LabelOfMessage is not null) m_LabelOfMessage.text = RewardLinks.Text(m_SelectItemData.DESC_STRING);
    }

    /// <summary>
    /// Counted afresh from the slots' selectors, so there is no separate counter to keep in step.
    /// </summary>
    public int SelectedCount => m_List.Count(static s => s.IsSelected());

    /// <summary>
    /// Asked before the touched slot is switched on, hence the strict comparison: with SELECT_QTY
    /// 2, one selected slot allows another, two do not.
    /// </summary>
    public override bool CheckResult(Enum value) => EnumExtension.Parse<kNOTIFY>(value) switch
    {
        kNOTIFY.CanMoreSelect => m_SelectItemData is not null && SelectedCount < m_SelectItemData.SELECT_QTY,
        _ => false,
    };

    /// <summary>Keeps the picks under the mail (adding to picks already kept for the same item) and closes.</summary>
    public void OnTouch()
    {
        var data = m_SelectItemData;
        if (data is null) return;
        // Only too few picks need a test here, because CanMoreSelect already stops the count at
        // SELECT_QTY.
        if (SelectedCount < data.SELECT_QTY)
        {
            RewardLinks.ShowToast(RewardLinks.Format(kSTRING_SELECT_MAIL_REWARD, data.SELECT_QTY));
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            return;
        }
        if (!m_DictionaryOfSelectItems.TryGetValue(m_MailID, out var kept))
            m_DictionaryOfSelectItems[m_MailID] = kept = new List<ItemQtyData>();
        foreach (var slot in m_List)
        {
            if (!slot.IsSelected() || slot.GetData() is not { } pick) continue;
            var same = kept.Find(k => k.ITEM_CODE == pick.ITEM_CODE);
            // A pick is the table row's own entry, so a new ItemQtyData is kept and summed
            // instead; adding to the pick itself would alter the row for later choices. Picking an
            // item of QTY 3 in two popups of one mail leaves one entry of 6.
            if (same is not null) same.QTY += pick.QTY;
            else kept.Add(new ItemQtyData(pick.ITEM_CODE, pick.QTY));
        }
        GameManager.Instance.Pop<UIMailSelectPopup>();
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
    }

    /// <summary>Backing out cancels the whole obtain.</summary>
    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        // Cancel goes out before the pop, so the waiting coroutine is stopped before this popup's
        // closing could let it run on to the obtain.
        GameManager.Instance.Notify<UIMailPopup>(UIMailPopup.kNOTIFY.Cancel);
        GameManager.Instance.Pop<UIMailSelectPopup>();
    }

    /// <summary>
    /// The static picks are left alone, since UIMailPopup still has to send them after this popup
    /// is gone.
    /// </summary>
    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        m_SelectItemData = null;
        base.DisposeObject();
    }
}
