using System.Collections;
using Velloran.Engine;

namespace Velloran;

public partial class UITitleLogo
{
    public const int kPANEL_DEPTH = 100;
    public const float kFADE_IN = 0.6f;
    public const float kHOLD = 1.4f;
    public const float kFADE_OUT = 0.5f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOGO, root =>
    {
        var panel = root.AddComponent<UIPanel>();
        panel.depth = kPANEL_DEPTH;
        panel.alpha = 0f;
        var logo = root.AddComponent<UITitleLogo>();
        root.AddComponent<EndAnimation>().m_Callback = logo.EndAnimation;
    });

    public override void Initialization()
    {
        base.Initialization();
        StartCoroutine(PlayAnimation());
    }

    // Fade in, hold, fade out; the last frame reports the end like an animation clip's event.
    private IEnumerator PlayAnimation()
    {
        var panel = m_Panel;
        for (float t = 0f; t < kFADE_IN; t += Time.deltaTime)
        {
            if (panel is not null) panel.alpha = t / kFADE_IN;
            yield return null;
        }
        if (panel is not null) panel.alpha = 1f;
        yield return YieldManager.Instance.GetYield(kHOLD);
        for (float t = 0f; t < kFADE_OUT; t += Time.deltaTime)
        {
            if (panel is not null) panel.alpha = 1f - t / kFADE_OUT;
            yield return null;
        }
        if (panel is not null) panel.alpha = 0f;
        GetComponent<EndAnimation>()?.END_ANIMATION();
    }
}
