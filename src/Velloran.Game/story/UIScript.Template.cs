/*
 * Builds the talk layer with its three boxes side by side under one root: name plate, face chip
 * and narration. UpdateTalkBox later activates one of them from the row's FACE_CHIP and NAME_CODE,
 * so the builder wires every root and label into the layer's fields. It ends by handing the
 * finished widgets to SetUpReading, which lets ApplyReading resize, move and recolour them for the
 * reading settings.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIScript
{
    public const int kPANEL_DEPTH = VNBaseTemplates.kDEPTH_SCRIPT;
    public const int kBOX_WIDTH = 680;
    public const int kBOX_HEIGHT = 250;
    public const int kLINE_FONT_SIZE = 30;

    public static readonly Vector3 kDEFAULT_POSITION = new(0f, -470f, 0f);
    /// <summary>
    /// Sits 35 units below the default position; UpdateUI moves the layer here when the row's
    /// NAME_CODE is kKEEPER_CODE.
    /// </summary>
    public static readonly Vector3 kKEEPER_POSITION = new(0f, -505f, 0f);
    public const float kNARRATION_Y = -400f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_SCRIPT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIScript>();

        // With a name plate.
        var normal = UIBuild.ChildAt(root, "TalkBox");
        var normalFrame = UIBuild.Panel(normal, "Frame", "talkbox_normal", UIPalette.kNIGHT_PANEL, kBOX_WIDTH, kBOX_HEIGHT, 1);
        // The text area is 180 high and centred at -14, so it reaches up to 76, while the plate,
        // 60 high and centred at 125, reaches down to 95. That leaves 19 units between the line
        // and the plate.
        var line = Line(normal, "Label", kBOX_WIDTH - 60, kBOX_HEIGHT - 70, new Vector3(0f, -14f, 0f));
        // Half the box height puts the plate's centre on the frame's top edge, which is why this
        // object is passed as movedToTop below.
        var name = UIBuild.ChildAt(normal, "Name", -190f, kBOX_HEIGHT / 2f);
        var plate = UIBuild.Panel(name, "Plate", "name_plate", UIPalette.kVIOLET, 250, 60, 3);
        // Dark letters on the warm content plate, light ones on the drawn violet stand-in.
        var nameColor = plate.atlas?.name == UISkin.kATLAS_NAME ? UIPalette.kAMBER : UIPalette.kTEXT_DARK;
        var nameLabel = UIBuild.NamedLabel(name, "Label", 28, nameColor, 220, 44, 4);

        // With the speaker's face chip.
        var chipBox = UIBuild.ChildAt(root, "FaceChipTalkBox");
        var chipFrame = UIBuild.Panel(chipBox, "Frame", "talkbox_facechip", UIPalette.kNIGHT_PANEL, kBOX_WIDTH, kBOX_HEIGHT, 1);
        var chip = UIBuild.ChildAt(chipBox, "FaceChip", -252f, 22f);
        var ring = UIBuild.CommonSprite(chip, "Ring", "panel_box", UISkin.kCIRCLE, UIPalette.kAMBER, 128, 128, 2);
        var chipSprite = UIBuild.EmptySprite(chip, "Face", 112, 112, 3);
        var chipName = UIBuild.NamedLabel(chipBox, "Name", 27, UIPalette.kAMBER, 160, 38, 4);
        chipName.transform.localPosition = new Vector3(-252f, -70f, 0f);
        // 460 wide around 78 starts at -152, 20 units right of the chip name, which ends at -172.
        var chipLine = Line(chipBox, "Label", 460, kBOX_HEIGHT - 60, new Vector3(78f, 0f, 0f));

        // Narration: no speaker.
        var none = UIBuild.ChildAt(root, "NoneTalkBox");
        // This frame is 30 units lower than the other two but gains the same Growth, so at a text
        // scale of 1.2 it goes from 220 to 280.
        var noneFrame = UIBuild.Panel(none, "Frame", "talkbox_none", UIPalette.kNIGHT_PANEL with { a = 0.82f }, kBOX_WIDTH, kBOX_HEIGHT - 30, 1);
        var noneLine = Line(none, "Label", kBOX_WIDTH - 70, kBOX_HEIGHT - 80, Vector3.Zero);
        // Replaces the left alignment that Line gives the other two boxes.
        noneLine.alignment = UILabel.Alignment.Center;
        noneLine.fontStyle = FontStyle.Italic;

        layer.m_RootOfTalkBox = normal;
        layer.m_RootOfName = name;
        layer.m_LabelOfName = nameLabel;
        layer.m_LabelOfTalkBoxScript = line;
        layer.m_RootOfFaceChipTalkBox = chipBox;
        layer.m_RootOfFaceChip = chip;
        layer.m_SpriteOfFaceChip = chipSprite;
        layer.m_LabelOfFaceChipName = chipName;
        layer.m_LabelOfFaceChipTalkBoxScript = chipLine;
        layer.m_RootOfNoneTalkBox = none;
        layer.m_LabelOfNoneTalkBoxScript = noneLine;
        // UpdateTalkBox searches this list by the row's TYPE; a type without an entry gets
        // m_PosOfTalkBoxDefault.
        layer.m_ListOfTalkBoxPos = new List<VNScriptPosition>
        {
            // Narration sits in the lower third, above the speech box's place: mid-screen it covered faces and illustrations.
            new(VNScriptData.kTYPE.CenterTalkBox, 0f, kNARRATION_Y),
            new(VNScriptData.kTYPE.BottomTalkBox, kDEFAULT_POSITION.X, kDEFAULT_POSITION.Y),
        };
        layer.m_PosOfTalkBoxDefault = kDEFAULT_POSITION;
        layer.kBOX_POSITION_FOR_CHAR_6 = kKEEPER_POSITION;
        // Must come after all positions and sizes are set, because it records each part's current
        // Y, height and accent colour as the base for ApplyReading; a part moved later would jump
        // back on the next apply. At scale 1.2 Growth is 250 * 0.2 * 1.2 = 60: the frame becomes
        // 310 high and rises 30, so its foot stays at -125, its top goes from 125 to 185, and the
        // name plate rises the full 60 with it.
        layer.SetUpReading(
            frames: new[] { normalFrame, chipFrame, noneFrame },
            lines: new[] { line, chipLine, noneLine },
            names: new[] { nameLabel, chipName },
            plates: new[] { plate },
            accents: new[] { ring },
            movedToTop: new[] { name.transform },
            movedToMiddle: new[] { chip.transform, chipName.transform });
    });

    /// <summary>
    /// Makes the text label of each box with the same font, spacing and shadow, so a change here
    /// reaches all three. The height passed in is only the base, since ApplyReading adds Growth to
    /// it.
    /// </summary>
    private static UILabel Line(GameObject parent, string name, int width, int height, Vector3 position)
    {
        var label = UIBuild.NamedLabel(parent, name, kLINE_FONT_SIZE, UIPalette.kTEXT, width, height, 3, UILabel.Alignment.Left);
        label.transform.localPosition = position;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        label.spacingY = 8;
        // A dark edge keeps the line readable over bright pictures.
        label.effectStyle = UILabel.Effect.Shadow;
        label.effectColor = new Color(0f, 0f, 0f, 0.6f);
        label.effectDistance = new Vector2(1.5f, 1.5f);
        return label;
    }
}
