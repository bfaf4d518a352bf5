/*
 * Registers the builder that assembles the cut scene screen on its root: a panel, the layer
 * component, a full-screen touchable backdrop at depth 0 and, over it at depth 1, the texture that
 * UpdateUI fills later.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIDiaryCutScene
{
    public const int kPANEL_DEPTH = 580;

    internal static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY_CUT_SCENE, static root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var scene = root.AddComponent<UIDiaryCutScene>();
        PopupFocus.AddToLayer(scene, 30);
        var back = UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        var picture = UIBuild.Child(root, "CutScene").AddComponent<UITexture>();
        picture.depth = 1;
        picture.SetDimensions(UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        // UpdateUI and DisposeObject reach the picture only through this field.
        scene.m_TextureOfCutScene = picture;
        // The whole screen closes it.
        UIBuild.Touch(back.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, scene.OnTouch);
    });
}
