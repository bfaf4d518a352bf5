/*
 * Builds a square diary tab on the given root, its background serving as both the picture and the
 * touch feedback target.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIDiaryTab
{
    internal static UIDiaryTab Build(GameObject root)
    {
        var tab = root.AddComponent<UIDiaryTab>();
        var sprite = UIBuild.EmptyIcon(root, "Background", UIDiary.kTAB_SIZE, 4);
        tab.m_SpriteOfBG = sprite;
        UIBuild.Touch(root, UIDiary.kTAB_SIZE, UIDiary.kTAB_SIZE, tab.OnTouch, sprite);
        return tab;
    }
}
