using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIAssetDirection
{
    public const int kPANEL_DEPTH = 2500;

    public UILabel? m_LabelOfQty;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var direction = root.AddComponent<UIAssetDirection>();
        root.AddComponent<EndAnimation>().m_Callback = direction.DisposeObject;
        UIBuild.Quad(UIBuild.Child(root, "Item"), 40, 40, UIBuild.kAMBER, 0);
        direction.m_LabelOfQty = UIBuild.Label(UIBuild.Child(root, "Qty", new Vector3(50, 0, 0)), "", 28, UIBuild.kCREAM, 1, 120, 40);

        // Shows, fades, then gives itself back to the pool.
        var clip = new AnimationClip("Rise");
        clip.SetCurve("", AnimationProperty.Alpha, AnimationCurve.Linear((0f, 1f), (0.5f, 1f), (0.8f, 0f)));
        clip.AddEvent(0.8f, nameof(EndAnimation.END_ANIMATION));
        root.AddComponent<Animation>().clip = clip;
    });

    partial void ApplyUI()
    {
        if (m_LabelOfQty is not null) m_LabelOfQty.text = (Qty >= 0 ? "+" : "") + TextExtension.ParseToCashFormat(Qty);
    }
}
