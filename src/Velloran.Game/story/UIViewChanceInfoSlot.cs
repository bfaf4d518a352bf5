/*
 * Shows three texts side by side in a pooled row of the chance table. UpdateUI writes an entry's
 * values and UpdateHeading sends the column titles through the same path, so one prefab serves
 * both. The row height comes from the base class.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>One line of a random box: an item, its amount and its chance (or the column headings).</summary>
public class UIViewChanceInfoSlot : UIViewChanceBaseSlot
{
    public const int kSTRING_ITEM_LIST = 1051;
    public const int kSTRING_QTY = 1052;
    public const int kSTRING_PROB = 1053;

    public UILabel? m_LabelOfName;
    public UILabel? m_LabelOfQty;
    public UILabel? m_LabelOfProb;

    public string Name => m_LabelOfName?.text ?? "";
    public string Qty => m_LabelOfQty?.text ?? "";
    public string Prob => m_LabelOfProb?.text ?? "";

    /// <summary>
    /// Writes all three labels each time, so a row taken from the pool again keeps no text of its
    /// last use.
    /// </summary>
    public void UpdateUI(string name, string qty, string prob)
    {
        if (m_LabelOfName is not null) m_LabelOfName.text = name;
        if (m_LabelOfQty is not null) m_LabelOfQty.text = qty;
        if (m_LabelOfProb is not null) m_LabelOfProb.text = prob;
    }

    public void UpdateHeading()
    {
        var text = TextManager.Instance;
        UpdateUI(text.GetBundleText(kSTRING_ITEM_LIST), text.GetBundleText(kSTRING_QTY), text.GetBundleText(kSTRING_PROB));
    }

    /// <summary>
    /// Goes back to the pool for the next opening of the table.
    /// </summary>
    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
