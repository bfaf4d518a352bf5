using Velloran.Engine;

namespace Velloran;

/// <summary>One look a popup button can take: its sprite, where its label sits and the label's colours.</summary>
public class UIPopUpSpriteButtonData
{
    public bool m_IsSpriteMode = true;
    /// <summary>The sprite as authored (its atlas and name); the look uses <see cref="m_ButtonSpriteName"/>.</summary>
    public UISpriteData? m_ButtonSpriteData;
    public string m_ButtonSpriteName = "";
    public int m_SpriteIndex;
    public string m_Explain = "";
    /// <summary>Horizontal offset of the label.</summary>
    public float m_PosX;
    public Color m_FontColor = Color.white;
    public Color m_FontEffectColor = Color.black;
    /// <summary>Tint of the drawn stand-in button while the content atlas is not loaded.</summary>
    public Color m_FallbackColor = Color.white;
}
