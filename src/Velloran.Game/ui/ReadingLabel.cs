using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Story text as the reading settings want it: its font size scaled to the player's text size
/// (when it is reading text), and in high contrast white, or the accent for names and marks.
/// </summary>
public sealed class ReadingLabel
{
    public enum kROLE
    {
        Text = 0,
        Accent = 1,
    }

    private readonly UILabel m_Label;
    private readonly kROLE m_Role;
    private readonly bool m_Scales;
    private Color m_Color;

    public ReadingLabel(UILabel label, kROLE role, bool scales)
    {
        m_Label = label;
        m_Role = role;
        m_Scales = scales;
        BaseSize = label.fontSize;
        m_Color = label.color;
    }

    public UILabel Label => m_Label;

    /// <summary>The layout's font size at the normal text size.</summary>
    public int BaseSize { get; }

    /// <summary>Takes the label's present colour as its own (the screen recoloured it).</summary>
    public void Remember() => m_Color = m_Label.color;

    public void Apply()
    {
        if (m_Label.IsDestroyed) return;
        if (m_Scales) m_Label.fontSize = ReadingSettings.ScaledFontSize(BaseSize);
        m_Label.color = !ReadingSettings.HighContrast ? m_Color
            : m_Role == kROLE.Accent ? ReadingSettings.kHIGH_CONTRAST_ACCENT : ReadingSettings.kHIGH_CONTRAST_TEXT;
    }
}
