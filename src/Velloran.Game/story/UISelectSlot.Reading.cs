using System.Numerics;
using Velloran.Engine;

namespace Velloran;

// An option at the player's text size: the button grows taller with its text, and high
// contrast gives it the solid panel and white letters.
public partial class UISelectSlot
{
    public const int kFRAME_HEIGHT = 104;
    public const int kLABEL_HEIGHT = 80;
    public const int kGLOW_HEIGHT = 120;

    public UISprite? m_SpriteOfFrame;
    public UISprite? m_SpriteOfGlow;
    private ReadingPanel? m_ReadingFrame;
    private ReadingLabel? m_ReadingText;

    /// <summary>What the option says (self-voicing, the focus), markup and all.</summary>
    public string Caption => m_LabelOfText?.text ?? "";

    /// <summary>The button's height at the current text size.</summary>
    public int Height { get; private set; } = kFRAME_HEIGHT;

    /// <summary>Growth of an option for a text scale: with the text, never below the layout's own.</summary>
    public static int GrowthFor(float scale) => scale <= 1f ? 0 : (int)MathF.Round(kFRAME_HEIGHT * (scale - 1f));

    public void ApplyReading()
    {
        int growth = GrowthFor(ReadingSettings.CurrentTextScale);
        Height = kFRAME_HEIGHT + growth;
        if (m_SpriteOfFrame is not null)
        {
            m_ReadingFrame ??= new ReadingPanel(m_SpriteOfFrame, followsTalkOpacity: false);
            m_SpriteOfFrame.height = Height;
            if (m_SpriteOfFrame.GetComponent<BoxCollider>() is { } box) box.size = box.size with { Y = Height };
            m_ReadingFrame.Apply();
        }
        if (m_SpriteOfGlow is not null) m_SpriteOfGlow.height = kGLOW_HEIGHT + growth;
        if (m_LabelOfText is not null)
        {
            m_ReadingText ??= new ReadingLabel(m_LabelOfText, ReadingLabel.kROLE.Text, scales: true);
            m_LabelOfText.height = kLABEL_HEIGHT + growth;
            m_ReadingText.Apply();
        }
    }
}
