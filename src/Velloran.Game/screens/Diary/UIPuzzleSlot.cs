using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>One piece of the diary's puzzle: its icon, bright when held and dimmed when not, and its number.</summary>
public partial class UIPuzzleSlot : SObject
{
    public UISprite? m_Sprite;
    public UILabel? m_LabelOfNumber;
    public int m_ItemCode;
    public Color m_ColorOfDisable = new(0.5f, 0.5f, 0.5f, 0.5f);

    public bool HasPiece() => DataManager.Instance.GetItemQty(m_ItemCode) >= 1;

    public void UpdateUI(int itemCode, int puzzleNo)
    {
        m_ItemCode = itemCode;
        if (m_Sprite is not null)
        {
            int width = m_Sprite.width, height = m_Sprite.height;
            SpriteManager.Instance.UpdateItem(m_Sprite, itemCode, false, 0);
            m_Sprite.SetDimensions(width, height);
            m_Sprite.color = HasPiece() ? Color.white : m_ColorOfDisable;
        }
        if (m_LabelOfNumber is not null) m_LabelOfNumber.text = puzzleNo.ToString(CultureInfo.InvariantCulture);
    }

    // The slots belong to the diary's layout, not to a pool: they go with it.
    public override void DisposeObject() { }
}
