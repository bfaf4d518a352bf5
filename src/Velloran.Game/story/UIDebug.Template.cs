/*
 * Registers the builder of the debug overlay: it puts the panel and the component on the root,
 * draws a dark box with a label and a gauge, and hands these to the component, whose UpdateUI
 * fills them.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIDebug
{
    public const int kPANEL_DEPTH = 2000;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_DEBUG, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIDebug>();
        var box = UIBuild.ChildAt(root, "Root", -160f, 470f);
        UIBuild.Quad(box, 380, 120, new Color(0f, 0f, 0f, 0.6f), 1);
        var label = UIBuild.NamedLabel(box, "Label", 20, UIPalette.kTEAL, 360, 90, 2, UILabel.Alignment.Left);
        label.transform.localPosition = new System.Numerics.Vector3(0f, 8f, 0f);
        var gauge = UIBuild.Panel(box, "Gauge", "progress_fill", UIPalette.kAMBER, 360, 10, 2);
        gauge.transform.localPosition = new System.Numerics.Vector3(0f, -50f, 0f);
        gauge.type = UISprite.Type.Filled;
        gauge.fillDirection = UISprite.FillDirection.Horizontal;
        // The box is handed over rather than the root, so UpdateUI can hide the drawing without
        // switching off the object that carries the component.
        layer.m_Root = box;
        layer.m_Label = label;
        layer.m_SpriteOfGauge = gauge;
    });
}
