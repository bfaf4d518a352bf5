using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UICharacter
{
    public const string kSLOT_PATH = "Prefabs/UI/Story/UICharacterSlot";

    /// <summary>Face centres on the 600 x 1200 bodies, from the body's top edge (the art's layout table).</summary>
    public static readonly VNCharacterPosition[] kFACE_POSITIONS =
    {
        new(1, 0f, -250f),
        new(2, 0f, -175f),
        new(3, 0f, -330f),
        new(4, 0f, -215f),
        new(5, 0f, -265f),
        new(6, 0f, -150f),
        new(99, 0f, -400f),
    };

    /// <summary>Stage places: the body hangs from its top edge.</summary>
    public static readonly VNCharacterPosition[] kSTAGE_POSITIONS =
    {
        new((int)VNCharacterData.kPOSITION.Center, 0f, 470f),
        new((int)VNCharacterData.kPOSITION.Left, -170f, 470f),
        new((int)VNCharacterData.kPOSITION.Right, 170f, 470f),
        new((int)VNCharacterData.kPOSITION.Torso, 0f, 640f),
    };

    public const float kEYE_BLINK_LENGTH = 0.2f;
    /// <summary>
    /// How long the eyes stay open after a blink, inside the same clip: the slot waits only
    /// 0.1-1 s between plays, so without it a face blinked more than once a second and looked
    /// restless (and kept a software renderer drawing the face several times a second).
    /// </summary>
    public const float kEYE_OPEN_HOLD = 2.8f;
    public const float kMOUTH_LENGTH = 0.32f;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_STORY_CHARACTER, root =>
        {
            var panel = root.AddComponent<UIPanel>();
            panel.depth = VNBaseTemplates.kDEPTH_CHARACTER;
            var layer = root.AddComponent<UICharacter>();
            layer.m_PanelOfCharacter = panel;
            layer.m_PathOfCharacterPrefab = kSLOT_PATH;
        });
        TemplateRegistry.Register(kSLOT_PATH, root =>
        {
            var slot = root.AddComponent<UICharacterSlot>();
            var body = UIBuild.ChildAt(root, "Body").AddComponent<UITexture>();
            body.pivot = UIWidget.Pivot.Top;
            body.depth = 1;
            var face = UIBuild.ChildAt(body.gameObject, "Face").AddComponent<UITexture>();
            face.depth = 2;
            face.SetDimensions(240, 240);
            var eyes = UIBuild.ChildAt(face.gameObject, "Eyes");
            var mouth = UIBuild.ChildAt(face.gameObject, "Mouth");
            slot.m_TextureOfBody = body;
            slot.m_WidgetOfFace = face;
            slot.m_RootOfEyes = eyes;
            slot.m_RootOfMouth = mouth;
            slot.m_TextureOfEyes = Frames(eyes, "Eye", VNBaseTemplates.kEYE_FRAMES);
            slot.m_TextureOfMouth = Frames(mouth, "Mouth", VNBaseTemplates.kMOUTH_FRAMES);
            slot.m_IsEyesDirection = true;
            slot.m_IsMouthDirection = true;
            slot.m_ListOfPosition = kSTAGE_POSITIONS.ToList();
            slot.m_ListOfFacePosition = kFACE_POSITIONS.ToList();

            // A blink: half shut, shut, half shut, open; then open a while, so blinks come every 3-4 s.
            var blink = new AnimationClip("Blink");
            blink.SetCurve("Eye1", AnimationProperty.Active, AnimationCurve.Steps((0f, 1f), (0.06f, 0f), (0.14f, 1f), (kEYE_BLINK_LENGTH, 0f)));
            blink.SetCurve("Eye2", AnimationProperty.Active, AnimationCurve.Steps((0f, 0f), (0.06f, 1f), (0.14f, 0f), (kEYE_BLINK_LENGTH, 0f)));
            blink.length = kEYE_BLINK_LENGTH + kEYE_OPEN_HOLD;
            var eyeAnimation = eyes.AddComponent<Animation>();
            eyeAnimation.clip = blink;
            eyeAnimation.playAutomatically = false;
            slot.m_AnimationOfEyes = eyeAnimation;

            // One flap of the mouth through its three shapes; replayed while the line types.
            var flap = new AnimationClip("Talk");
            flap.SetCurve("Mouth1", AnimationProperty.Active, AnimationCurve.Steps((0f, 1f), (0.08f, 0f), (kMOUTH_LENGTH, 0f)));
            flap.SetCurve("Mouth2", AnimationProperty.Active, AnimationCurve.Steps((0f, 0f), (0.08f, 1f), (0.16f, 0f), (0.24f, 1f), (kMOUTH_LENGTH, 0f)));
            flap.SetCurve("Mouth3", AnimationProperty.Active, AnimationCurve.Steps((0f, 0f), (0.16f, 1f), (0.24f, 0f), (kMOUTH_LENGTH, 0f)));
            var mouthAnimation = mouth.AddComponent<Animation>();
            mouthAnimation.clip = flap;
            mouthAnimation.playAutomatically = false;
            slot.m_AnimationOfMouth = mouthAnimation;

            var emotion = UIBuild.ChildAt(face.gameObject, "Emotion", 110f, 120f);
            slot.m_SpritesOfEmotion = new UISprite?[] { UIBuild.EmptySprite(emotion, "Mark", 96, 96, 4) };
            emotion.SetActive(false);
            slot.m_RootOfEmotion = emotion;
        });
    }

    private static UITexture[] Frames(GameObject parent, string prefix, int count)
    {
        var frames = new UITexture[count];
        for (int i = 0; i < count; i++)
        {
            var frame = UIBuild.ChildAt(parent, prefix + (i + 1)).AddComponent<UITexture>();
            frame.depth = 3;
            // At rest the face drawn into the body shows; the frames appear only while animating.
            frame.gameObject.SetActive(false);
            frames[i] = frame;
        }
        return frames;
    }
}
