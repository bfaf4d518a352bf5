using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>The room's backdrop and the card every resident stands on, shared by the room page and its visits.</summary>
internal static class RoomSkin
{
    public const int kCOVER_WIDTH = UIBuild.kFULL_WIDTH * UIBuild.kFULL_HEIGHT / 1280;

    /// <summary>The lamp-lit room of the content bundles, or a drawn night wall and floor before they are there.</summary>
    public static UITexture Backdrop(GameObject parent, int depth)
    {
        var go = UIBuild.Child(parent, "Backdrop");
        var texture = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.Lobby, UIRoom.kBACKDROP_TEXTURE, SpriteManager.kTEXTURE_EXTENSION);
        // Drawn for the design height and scaled to cover screens taller than it.
        if (texture is not null) return UIBuild.Quad(go, kCOVER_WIDTH, UIBuild.kFULL_HEIGHT, Color.white, depth, texture);
        var wall = UIBuild.Quad(go, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT, depth);
        UIBuild.Quad(UIBuild.Child(go, "Floor", new Vector3(0f, -420f, 0f)), UIBuild.kFULL_WIDTH, 440, UIBuild.kVIOLET, depth + 1);
        return wall;
    }
}
