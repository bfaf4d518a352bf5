/*
 * Builds a scrolling table of random box chances from the shop tables. For each article that
 * rewards at least one random box, Initialization places a title row, then for each box a heading
 * row and one row per entry. Place stacks the rows downwards through a shared running offset and
 * records them in m_ListOfSlot. DisposeObject hands that list over for disposal.
 */
using System.Globalization;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>The chances of every random box sold in the shop, article by article.</summary>
public partial class UIViewChancePopup : SLayer
{
    public UIScrollView? m_ScrollView;
    /// <summary>
    /// The rows now on screen, from top to bottom; a row missing here would not be disposed with
    /// the popup.
    /// </summary>
    public readonly List<UIViewChanceBaseSlot> m_ListOfSlot = new();

    public IReadOnlyList<UIViewChanceBaseSlot> Rows => m_ListOfSlot;

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        // The pools may still exist from an earlier opening, so each is created only when its key
        // is missing.
        if (!pools.HasKey<UIViewChanceTitleSlot>()) pools.Create<UIViewChanceTitleSlot>(Constants.kPREFAB_UI_POPUP_VIEW_CHANCE_TITLE_SLOT, 1);
        if (!pools.HasKey<UIViewChanceInfoSlot>()) pools.Create<UIViewChanceInfoSlot>(Constants.kPREFAB_UI_POPUP_VIEW_CHANCE_INFO_SLOT, 3);
        var tables = TableManager.Instance;
        var text = TextManager.Instance;
        // Offset from the first row, zero or below; Place lowers it by the height of each row it
        // adds.
        float y = 0f;
        foreach (var article in tables.GetShopDatas())
        {
            var boxes = article.REWARD.FindAll(r => tables.IsRandomItem(r.ITEM_CODE));
            if (boxes.Count == 0) continue;
            Place(pools.Pop<UIViewChanceTitleSlot>(Parent), s => s.UpdateUI(text.GetBundleText(article.INDEX)), ref y);
            foreach (var box in boxes)
            {
                Place(pools.Pop<UIViewChanceInfoSlot>(Parent), static s => s.UpdateHeading(), ref y);
                // A box without a reward list still gets its heading row, with no entries under
                // it.
                var entries = tables.GetRandomItemRewards(box.ITEM_CODE) ?? new List<ItemProbData>();
                // Added up as long, so that large weights do not overflow an int.
                long total = entries.Sum(static e => (long)e.PROB);
                foreach (var entry in entries)
                {
                    // A box whose weights add up to nothing shows 0% rather than dividing by zero.
                    double chance = total > 0 ? entry.PROB / (double)total * 100d : 0d;
                    // Weights are relative to their box's total: weights 1 and 3 give 25.000% and
                    // 75.000%. The invariant culture keeps the decimal point the same in every
                    // language.
                    var prob = chance.ToString("0.000", CultureInfo.InvariantCulture) + "%";
                    Place(pools.Pop<UIViewChanceInfoSlot>(Parent),
                        s => s.UpdateUI(text.GetBundleText(entry.ITEM_CODE), entry.QTY.ToString(CultureInfo.InvariantCulture), prob), ref y);
                }
            }
        }
        m_ScrollView?.ResetPosition();
    }

    private Transform Parent => m_ScrollView is not null ? m_ScrollView.transform : CacheTransform;

    /// <summary>
    /// Fills one row and puts it below the previous one. When the pool gives no row, nothing is
    /// placed and the offset stays, so no gap is left.
    /// </summary>
    private void Place<T>(T? slot, Action<T> fill, ref float y) where T : UIViewChanceBaseSlot
    {
        if (slot is null) return;
        slot.Show();
        fill(slot);
        slot.CacheTransform.localPosition = new Vector3(0f, kFIRST_ROW_Y + y, 0f);
        // Lowered only after the row is positioned, because the offset marks the row's top edge.
        y -= slot.GetHeight();
        m_ListOfSlot.Add(slot);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Pop<UIViewChancePopup>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfSlot);
        base.DisposeObject();
    }
}
