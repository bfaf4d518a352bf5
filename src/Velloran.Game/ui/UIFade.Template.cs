using Velloran.Engine;

namespace Velloran;

public partial class UIFade
{
    public const int kPANEL_DEPTH = 4500;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_FADE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var fade = root.AddComponent<UIFade>();
        var bg = UIBuild.DrawnSprite(root, "BG", UISkin.kWHITE, UIPalette.kNIGHT_DEEP, 720, 1560, 0);
        bg.type = UISprite.Type.Simple;
        // The collider sits apart from the sprite, so touches are caught from the first frame, before the dark shows.
        var blocker = new GameObject("Blocker", root.transform);
        blocker.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(720f, 1560f, 0f);
        fade.m_SpriteBG = bg;
    });
}
