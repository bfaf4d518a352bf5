/*
 * Builds the figure's object: a panel, the costume picture under it and a looping idle clip,
 * stored in the fields that UILobbyCharacter uses to change picture, spot and depth.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILobbyCharacter
{
    /// <summary>
    /// Names the clip that SetAnimationState plays as the default one.
    /// </summary>
    public const string kCLIP_IDLE = "Idle";

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY_CHARACTER, root =>
    {
        var character = root.AddComponent<UILobbyCharacter>();
        character.m_PanelOfRoot = root.AddComponent<UIPanel>();
        var body = UIBuild.Child(root, "Costume");
        var texture = body.AddComponent<UITexture>();
        texture.SetDimensions(600, 1200);
        texture.depth = 1;
        character.m_TextureOfCostume = texture;
        // Pictures whose figure stands lower or higher than the default coat.
        character.m_ListOfPos = new List<IndexPosData>
        {
            new() { INDEX = 260, POS = new Vector3(0f, 6f, 0f) },
            new() { INDEX = 264, POS = new Vector3(0f, 10f, 0f) },
        };

        // A slow breath: the figure rises a little and settles.
        var clip = new AnimationClip(kCLIP_IDLE) { wrapMode = WrapMode.Loop };
        // The path must match the child's name "Costume". The curve starts and ends at 1, so the
        // 3.2 second loop has no jump.
        clip.SetCurve("Costume", AnimationProperty.ScaleY, AnimationCurve.Linear((0f, 1f), (1.6f, 1.008f), (3.2f, 1f)));
        var animation = root.AddComponent<Animation>();
        // Playback waits for SetAnimationState(true).
        animation.playAutomatically = false;
        animation.AddClip(clip);
        animation.clip = clip;
        character.m_Animation = animation;
    });
}
