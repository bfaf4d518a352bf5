using Velloran.Engine;

namespace Velloran;

public partial class UITouchEffect
{
    public const int kPANEL_DEPTH = 3000;

    public UITexture? m_Ring;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var effect = root.AddComponent<UITouchEffect>();
        effect.m_Ring = UIBuild.Quad(UIBuild.Child(root, "Ring"), 24, 24, UIBuild.kLANTERN, 0);
        effect.m_Ring.transform.localEulerZ = 45f;
    });

    partial void OnPlay() => OnStep(0f);

    // A small lantern spark that grows and fades as the burst plays.
    partial void OnStep(float progress)
    {
        if (m_Ring is null) return;
        float size = 24f + 56f * progress;
        m_Ring.SetDimensions((int)size, (int)size);
        m_Ring.alpha = 1f - progress;
    }
}
