/*
 * Builds the object tree of the download screen in code and wires it to the layer that drives it.
 * The registered builder puts a panel and a UIBundle on the given root, hangs the visuals under
 * one "Screen" child, and stores the parts that change later in the layer's fields. The layer then
 * toggles these roots and fills the labels and bar as its state moves on. It skips fields that are
 * null, so a forgotten assignment here shows up as a missing update, not an exception.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIBundle
{
    public const int kPANEL_DEPTH = 20;
    public const int kBAR_WIDTH = 560;
    public const int kBAR_HEIGHT = 18;
    public const int kSTRING_PLAY_PROLOGUE = 10045;

    // The screen sits over the title's lower half: the title art stays in view above it.
    public static readonly Vector3 kTIP_POSITION = new(0f, -300f, 0f);
    public static readonly Vector3 kBAR_POSITION = new(0f, -470f, 0f);
    public static readonly Vector3 kPROLOGUE_POSITION = new(0f, -120f, 0f);

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_BUNDLE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIBundle>();
        var screen = UIBuild.Child(root, "Screen");
        // The layer sits on the root, above this child, so hiding the screen during the prologue
        // leaves the layer's own object active.
        layer.m_RootOfScreen = screen;
        var text = TextManager.Instance;

        // A soft shade rising from the bottom edge keeps the texts readable over the title art.
        var shade = UIBuild.DrawnSprite(screen, "Shade", UISkin.kWHITE, UIPalette.kNIGHT_DEEP with { a = 0.78f }, UIBuild.kFULL_WIDTH, 560, 0);
        shade.type = UISprite.Type.Simple;
        // The height comes to -640: half of the 560 shade (280) up from -780, then 140 down.
        shade.transform.localPosition = new Vector3(0f, -780f + 280f - 140f, 0f);

        // Tips: a rounded panel with the tip's name in lantern amber and its text below.
        var tips = UIBuild.Child(screen, "Loading", kTIP_POSITION);
        layer.m_RootOfLoading = tips;
        UIBuild.DrawnSprite(tips, "Panel", UISkin.kPANEL, UIPalette.kVIOLET with { a = 0.92f }, 620, 200, 2);
        var lamp = UIBuild.DrawnSprite(tips, "Lamp", UISkin.kCIRCLE, UIPalette.kAMBER, 20, 20, 3);
        lamp.transform.localPosition = new Vector3(-270f, 62f, 0f);
        var name = UIBuild.PlainLabel(tips, "Name", 32, UIPalette.kAMBER, 500, 44, 4);
        name.transform.localPosition = new Vector3(0f, 60f, 0f);
        layer.m_LabelOfTipName = name;
        var script = UIBuild.PlainLabel(tips, "Script", 26, UIPalette.kTEXT, 560, 110, 4);
        script.transform.localPosition = new Vector3(0f, -22f, 0f);
        script.overflowMethod = UILabel.Overflow.ShrinkContent;
        script.spacingY = 6;
        layer.m_LabelOfTipScript = script;

        // Progress: a dark rounded track, an amber fill, and the text under it.
        var proceed = UIBuild.Child(screen, "Proceed", kBAR_POSITION);
        layer.m_RootOfProceed = proceed;
        UIBuild.DrawnSprite(proceed, "Track", UISkin.kBUTTON, UIPalette.kNIGHT_DEEP, kBAR_WIDTH + 12, kBAR_HEIGHT + 12, 2);
        var fill = UIBuild.DrawnSprite(proceed, "Fill", UISkin.kWHITE, UIPalette.kAMBER, kBAR_WIDTH, kBAR_HEIGHT, 3);
        // Progress is shown through fillAmount alone, from 0 to 1, so the sprite keeps its full
        // width.
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        fill.fillAmount = 0f;
        layer.m_SpriteOfProceed = fill;
        var label = UIBuild.PlainLabel(proceed, "Label", 26, UIPalette.kTEAL, 620, 40, 4);
        label.transform.localPosition = new Vector3(0f, -44f, 0f);
        layer.m_LabelOfProceed = label;

        var status = UIBuild.PlainLabel(screen, "Status", 28, UIPalette.kTEXT, 620, 44, 4);
        // This lands at y -514, the same spot as the progress label (-470 - 44). It hangs on the
        // screen, not on the bar's root, so it can show while the bar is hidden; StartDownload
        // empties it when the bar appears.
        status.transform.localPosition = kBAR_POSITION + new Vector3(0f, -44f, 0f);
        layer.m_LabelOfStatus = status;

        // The built-in prologue, offered while the download runs.
        var prologue = UIBuild.Child(screen, "BtnPrologue", kPROLOGUE_POSITION);
        layer.m_RootOfBtnPrologue = prologue;
        var bt = UIBuild.DrawnSprite(prologue, "Background", UISkin.kBUTTON, UIPalette.kVIOLET_LIGHT, 520, 92, 5);
        // The collider takes its size from the widget, so the sprite must have its 520 by 92
        // first.
        bt.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        bt.gameObject.AddComponent<UIButton>().onClick.Add(layer.OnTouchPrologue);
        var btLabel = UIBuild.PlainLabel(prologue, "Label", 30, UIPalette.kTEXT, 470, 60, 6);
        btLabel.text = text.GetLocalText(kSTRING_PLAY_PROLOGUE);
    });
}
