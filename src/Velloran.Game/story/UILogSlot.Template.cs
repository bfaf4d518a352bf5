/*
 * Registers the builder of one backlog row: framed face, script box, name, line and touch box. The
 * script box's size here is only a starting value, since UpdateUI places the parts by speaker and
 * FitBox then sizes both boxes to the text.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILogSlot
{
    public const float kNAME_HEIGHT = 34f;
    public const float kBOX_PADDING = 14f;
    /// <summary>
    /// Wide enough for a full line: 500 plus a padding of 14 on each side is 528.
    /// </summary>
    public const int kMAX_BOX_WIDTH = 560;
    public const int kMIN_BOX_WIDTH = 120;
    public const int kLINE_WIDTH = 500;
    public const int kNAME_LABEL_HEIGHT = 32;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_LOG_SLOT, root =>
    {
        var slot = root.AddComponent<UILogSlot>();
        var frame = UIBuild.CommonSprite(root, "Frame", "panel_box", UISkin.kCIRCLE, UIPalette.kVIOLET, 76, 76, 1);
        var face = UIBuild.EmptySprite(frame.gameObject, "Face", kFACE_CHIP_CELL_WIDTH, kFACE_CHIP_CELL_WIDTH, 2);
        var box = UIBuild.Panel(root, "ScriptBox", "log_box_1", UIPalette.kVIOLET, 300, 80, 1);
        var name = UIBuild.NamedLabel(root, "Name", 24, UIPalette.kAMBER, kLINE_WIDTH, kNAME_LABEL_HEIGHT, 3);
        var line = UIBuild.NamedLabel(root, "Script", 26, Color.white, kLINE_WIDTH, 40, 3, UILabel.Alignment.Left);
        // The label grows in height with its wrapped text, and FitBox takes the row's height from
        // the printed size.
        line.overflowMethod = UILabel.Overflow.ResizeHeight;
        line.spacingY = 6;
        var collider = root.AddComponent<BoxCollider>();
        root.AddComponent<UIDragScrollView>();
        slot.m_SpriteOfFrame = frame;
        slot.m_SpriteOfFace = face;
        slot.m_SpriteOfScriptBox = box;
        slot.m_LabelOfName = name;
        slot.m_LabelOfScript = line;
        slot.m_BoxCollider = collider;
    });
}
