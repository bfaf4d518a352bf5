/*
 * Bundles a step's string number with three position parts, created up front so none starts null.
 */
namespace Velloran;

/// <summary>One step of "Scripts/TUTORIAL".</summary>
public class TutorialData
{
    public int STRING_INDEX;
    public MouseData MOUSE = new();
    public TalkBoxData TALK_BOX = new();
    public TargetPosData TARGET_POS = new();
    public bool IS_RATIO;
}
