/*
 * Fills one option button with the line of the row its BUTTON_INDEX names, and shows the price
 * part only for options that cost something.
 */
namespace Velloran.Content.Script;

/// <summary>An option button of the authors' player: its label row's line.</summary>
public sealed class ScriptPlayerSelectSlot : UIBaseSelectSlot
{
    public override void UpdateUI(VNSelectData data)
    {
        m_Data = data;
        if (m_LabelOfText is not null)
            m_LabelOfText.text = ScriptPlayerDriver.Instance.GetText(data.BUTTON_INDEX);
        // Both an item and a quantity are needed; if either is 0, the option counts as free.
        bool paid = data.PAY.NEED_INDEX != 0 && data.PAY.NEED_QTY != 0;
        m_RootOfPay?.SetActive(paid);
        if (paid && m_LabelOfPay is not null)
            m_LabelOfPay.text = data.PAY.NEED_QTY.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
