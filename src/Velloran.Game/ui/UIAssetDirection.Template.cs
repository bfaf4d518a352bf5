/*
 * Builds the rising amount popup in code: RegisterTemplate registers a builder under the prefab
 * key, and the builder assembles the objects, the clip and the two fields that UpdateUI fills.
 * Show plays the clip, and its end event leads through EndAnimation to DisposeObject, which pushes
 * the popup back to the pool.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIAssetDirection
{
    public const int kPANEL_DEPTH = 2500;
    /// <summary>
    /// Must stay above 0.6, the last fixed key time in the curves below, or their keys fall out of
    /// order.
    /// </summary>
    public const float kLENGTH = 0.9f;
    public const float kRISE = 70f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var direction = root.AddComponent<UIAssetDirection>();

        var body = new GameObject("Body", root.transform);
        var glow = UIBuild.DrawnSprite(body, "Glow", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.3f }, 76, 76, 0);
        var icon = new GameObject("Icon", glow.transform).AddComponent<UISprite>();
        icon.depth = 1;
        icon.SetDimensions(56, 56);
        var qty = UIBuild.PlainLabel(glow.gameObject, "Qty", 28, UIPalette.kAMBER, 120, 40, 2);
        qty.transform.localPosition = new Vector3(64f, 0f, 0f);
        qty.alignment = UILabel.Alignment.Left;
        qty.pivot = UIWidget.Pivot.Left;
        qty.effectStyle = UILabel.Effect.Outline;
        qty.effectColor = UIPalette.kNIGHT_DEEP;

        var clip = new AnimationClip("UIAssetDirection") { wrapMode = WrapMode.Once };
        // Curves find their targets by object name from the root, so renaming Body or Glow means
        // changing these paths too.
        clip.SetCurve("Body", AnimationProperty.PositionY, AnimationCurve.Linear((0f, 0f), (kLENGTH, kRISE)));
        clip.SetCurve("Body", AnimationProperty.ScaleX, AnimationCurve.Linear((0f, 0.6f), (0.15f, 1.15f), (0.3f, 1f), (kLENGTH, 1f)));
        clip.SetCurve("Body", AnimationProperty.ScaleY, AnimationCurve.Linear((0f, 0.6f), (0.15f, 1.15f), (0.3f, 1f), (kLENGTH, 1f)));
        // Opaque until 0.6, then fading while still rising: at 0.75 alpha is 0.5 and the height
        // about 58.
        clip.SetCurve("Body/Glow", AnimationProperty.Alpha, AnimationCurve.Linear((0f, 1f), (0.6f, 1f), (kLENGTH, 0f)));
        clip.AddEvent(kLENGTH, nameof(EndAnimation.END_ANIMATION));
        var animation = root.AddComponent<Animation>();
        animation.clip = clip;
        root.AddComponent<EndAnimation>().m_Callback = direction.DisposeObject;

        direction.m_SpriteOfItem = icon;
        direction.m_LabelOfQty = qty;
    });
}
