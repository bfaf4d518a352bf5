/*
 * UpdateUI dresses the button for one use, and OnTouch runs the action it was given. Since the
 * same object is used again with other styles, UpdateUI sets the sprite, colour, size and text
 * afresh, and DisposeObject drops the action before returning the button to the pool.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>A pooled popup button: a style, a text from the content or the built-in table, and an action.</summary>
public partial class UICustomButton : SObject
{
    public UISprite? m_SpriteOfButton;
    public UILabel? m_LabelOfText;
    public Action? m_Action;

    public SpriteManager.kBUTTON Style { get; private set; }

    public void UpdateUI(SpriteManager.kBUTTON style, int textIndex, bool isLocalText, Action? action)
    {
        Style = style;
        m_Action = action;
        if (m_SpriteOfButton is not null)
        {
            // The template's size is kept and put back at the end, so changing the sprite cannot
            // alter the button's size.
            int width = m_SpriteOfButton.width, height = m_SpriteOfButton.height;
            SpriteManager.Instance.UpdateCommon(m_SpriteOfButton, SpriteManager.GetButtonName(style), false, 0);
            // With no valid common sprite, or one already on the skin atlas, the skin's button
            // shape is tinted by style.
            if (!m_SpriteOfButton.isValid || m_SpriteOfButton.atlas?.name == UISkin.kATLAS_NAME)
            {
                m_SpriteOfButton.atlas = UISkin.Atlas;
                m_SpriteOfButton.spriteName = UISkin.kBUTTON;
                m_SpriteOfButton.color = style switch
                {
                    SpriteManager.kBUTTON.Purple => UIPalette.kVIOLET,
                    SpriteManager.kBUTTON.Enable or SpriteManager.kBUTTON.BigEnable => UIPalette.kRED,
                    _ => UIPalette.kSLATE,
                };
            }
            else
            {
                // White removes any tint left from an earlier use.
                m_SpriteOfButton.color = Color.white;
            }
            m_SpriteOfButton.type = UISprite.Type.Sliced;
            m_SpriteOfButton.SetDimensions(width, height);
        }
        if (m_LabelOfText is not null)
            m_LabelOfText.text = isLocalText ? TextManager.Instance.GetLocalText(textIndex) : TextManager.Instance.GetBundleText(textIndex);
    }

    public void OnTouch() => m_Action?.Invoke();

    public override void DisposeObject()
    {
        m_Action = null;
        PoolManager.Instance.Push(this);
    }
}
