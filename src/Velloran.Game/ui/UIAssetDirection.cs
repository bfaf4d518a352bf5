using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A small item icon with a quantity that rises towards the top bar when an amount changes;
/// the end of its animation gives it back to the pool.
/// </summary>
public partial class UIAssetDirection : SObject
{
    public UISprite? m_SpriteOfItem;
    public UILabel? m_LabelOfQty;

    public void UpdateUI(int itemCode, int qty)
    {
        SpriteManager.Instance.UpdateItem(m_SpriteOfItem, itemCode, true, 0);
        if (m_LabelOfQty is not null)
            m_LabelOfQty.text = qty > 0 ? "+" + qty.ToString(CultureInfo.InvariantCulture) : qty.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    public override void Show()
    {
        base.Show();
        // A pooled direction shown again plays from the start.
        GetComponent<Animation>()?.Play();
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
