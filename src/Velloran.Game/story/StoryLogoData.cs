using Velloran.Engine;

namespace Velloran;

/// <summary>One look of the episode title card: for which kind of episode, its object and animation, and the colour behind the name.</summary>
public struct StoryLogoData
{
    public DirectionData.kTYPE STORY_TYPE;
    public GameObject? LOGO;
    public Animation? LOGO_ANIMATION;
    public Color TITLE_COLOR;
}
