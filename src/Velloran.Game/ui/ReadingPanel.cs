using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A panel behind story text as the reading settings want it: in high contrast the solid dark
/// panel, otherwise its own picture and colour, at the talk box's opacity when it is one of the
/// talk box's panels. Its own look is kept so that turning high contrast off gives it back.
/// </summary>
public sealed class ReadingPanel
{
    private readonly UISprite m_Sprite;
    private readonly bool m_FollowsTalkOpacity;
    private UIAtlas? m_Atlas;
    private string? m_SpriteName;
    private UISprite.Type m_Type;
    private Color m_Color;

    public ReadingPanel(UISprite sprite, bool followsTalkOpacity)
    {
        m_Sprite = sprite;
        m_FollowsTalkOpacity = followsTalkOpacity;
        Remember();
    }

    public UISprite Sprite => m_Sprite;

    /// <summary>Takes the sprite's present look as its own (after the screen restyled it, a backlog row for its speaker say).</summary>
    public void Remember()
    {
        m_Atlas = m_Sprite.atlas;
        m_SpriteName = m_Sprite.spriteName;
        m_Type = m_Sprite.type;
        m_Color = m_Sprite.color;
    }

    public void Apply()
    {
        if (m_Sprite.IsDestroyed) return;
        if (ReadingSettings.HighContrast)
        {
            // A plain sliced panel: a picture tinted dark would keep its bright edges and patterns.
            m_Sprite.atlas = UISkin.Atlas;
            m_Sprite.spriteName = UISkin.kPANEL;
            m_Sprite.type = UISprite.Type.Sliced;
            m_Sprite.color = ReadingSettings.kHIGH_CONTRAST_PANEL;
            return;
        }
        m_Sprite.atlas = m_Atlas;
        m_Sprite.spriteName = m_SpriteName;
        m_Sprite.type = m_Type;
        m_Sprite.color = m_FollowsTalkOpacity ? m_Color with { a = m_Color.a * ReadingSettings.TalkOpacity } : m_Color;
    }
}
