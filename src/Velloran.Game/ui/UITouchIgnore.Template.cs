/*
 * Registers the template of the touch blocker: a panel at depth 4800, the UITouchIgnore layer that
 * times itself, and a child box collider of 720 by 1560.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITouchIgnore
{
    public const int kPANEL_DEPTH = 4800;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOUCH_IGNORE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        root.AddComponent<UITouchIgnore>();
        var blocker = new GameObject("Blocker", root.transform);
        blocker.AddComponent<BoxCollider>().size = new Vector3(720f, 1560f, 0f);
    });
}
