/*
 * Registers template callbacks with TemplateRegistry under resource paths; each callback builds
 * its widget tree on the root object it is given and stores the widgets in the public fields of
 * the layer or slot component. Layers that show repeated items register two templates: the layer
 * keeps only the slot's path as a string, and the slot is built from its own template. The caller
 * picks the concrete classes through the type parameters, while layout, depths and default paths
 * come from the constants here.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Layer templates for the story engine's base layers, built in code, generic over the
/// concrete layer class so that a driver (the game, the authors' player, tests) registers its
/// own subclasses on the same layout. Depths put the background lowest, then characters,
/// illustrations, the screen effect, the talk box and the choice on top.
/// </summary>
public static class VNBaseTemplates
{
    public const string kROOT = "Prefabs/UI/VN/";
    public const string kBACKGROUND = kROOT + "UIBaseBackground";
    public const string kCHARACTER = kROOT + "UIBaseCharacter";
    public const string kCHARACTER_SLOT = kROOT + "UIBaseCharacterSlot";
    public const string kILLUST = kROOT + "UIBaseIllust";
    public const string kILLUST_SLOT = kROOT + "UIBaseIllustSlot";
    public const string kSCREEN_EFFECT = kROOT + "UIBaseScreenEffect";
    public const string kSCRIPT = kROOT + "UIBaseScript";
    public const string kSELECT = kROOT + "UIBaseSelect";
    public const string kSELECT_SLOT = kROOT + "UIBaseSelectSlot";
    /// <summary>
    /// No method here defaults to this path or the two below; a caller passes them to RegisterLayer
    /// together with a depth of its own.
    /// </summary>
    public const string kCHATTING = kROOT + "UIBaseChatting";
    public const string kINFERENCE = kROOT + "UIBaseInference";
    public const string kREWARD = kROOT + "UIBaseReward";

    /// <summary>
    /// The steps of ten leave room for panels in between: an illustration slot takes kDEPTH_ILLUST
    /// + 1, so 31, still under the screen effect at 40.
    /// </summary>
    public const int kDEPTH_BACKGROUND = 10;
    public const int kDEPTH_CHARACTER = 20;
    public const int kDEPTH_ILLUST = 30;
    public const int kDEPTH_SCREEN_EFFECT = 40;
    public const int kDEPTH_SCRIPT = 50;
    public const int kDEPTH_SELECT = 60;

    public const int kEYE_FRAMES = 2;
    public const int kMOUTH_FRAMES = 3;

    /// <summary>Stage positions of the character slots, by <see cref="VNCharacterData.kPOSITION"/>.</summary>
    public static readonly VNCharacterPosition[] kSTAGE_POSITIONS =
    {
        new((int)VNCharacterData.kPOSITION.Center, 0f, 420f),
        new((int)VNCharacterData.kPOSITION.Left, -200f, 420f),
        new((int)VNCharacterData.kPOSITION.Right, 200f, 420f),
        new((int)VNCharacterData.kPOSITION.Torso, 0f, 560f),
    };

    /// <summary>Talk-box places by <see cref="VNScriptData.kTYPE"/>.</summary>
    public static readonly VNScriptPosition[] kTALK_BOX_POSITIONS =
    {
        new(VNScriptData.kTYPE.CenterTalkBox, 0f, -120f),
        new(VNScriptData.kTYPE.BottomTalkBox, 0f, -470f),
    };

    /// <summary>
    /// Without particles the layer gets an empty list rather than null.
    /// </summary>
    public static void RegisterBackground<T>(string path = kBACKGROUND, IEnumerable<VNBackgroundParticleData>? particles = null) where T : UIBaseBackground, new()
    {
        // The sequence is read once, at registration, so later changes to the caller's collection
        // do not reach the template.
        var list = particles?.ToList() ?? new List<VNBackgroundParticleData>();
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<UIPanel>().depth = kDEPTH_BACKGROUND;
            var layer = root.AddComponent<T>();
            var picture = Child(root, "Texture").AddComponent<UITexture>();
            picture.SetDimensions(720, 1280);
            picture.depth = 1;
            layer.m_Texture = picture;
            // Each run of the callback copies the list, so adding or removing entries on one layer
            // leaves the others alone; the entries themselves are shared.
            layer.m_Particles = new List<VNBackgroundParticleData>(list);
        });
    }

    public static void RegisterScreenEffect<T>(string path = kSCREEN_EFFECT) where T : UIBaseScreenEffect, new()
    {
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<UIPanel>().depth = kDEPTH_SCREEN_EFFECT;
            var layer = root.AddComponent<T>();
            var overlay = Child(root, "Texture").AddComponent<UITexture>();
            overlay.SetDimensions(720, 1280);
            layer.m_Texture = overlay;
        });
    }

    /// <summary>
    /// Both slotPath uses must match, because the layer finds its slots only by that string. The
    /// eyes and mouths flags do not change the tree: the overlay frames are built either way and
    /// the flags are just handed to the slot.
    /// </summary>
    public static void RegisterCharacter<T, TSlot>(string path = kCHARACTER, string slotPath = kCHARACTER_SLOT, bool eyes = true, bool mouths = true)
        where T : UIBaseCharacter, new() where TSlot : UIBaseCharacterSlot, new()
    {
        TemplateRegistry.Register(path, root =>
        {
            var panel = root.AddComponent<UIPanel>();
            panel.depth = kDEPTH_CHARACTER;
            var layer = root.AddComponent<T>();
            layer.m_PanelOfCharacter = panel;
            layer.m_PathOfCharacterPrefab = slotPath;
        });
        TemplateRegistry.Register(slotPath, root =>
        {
            var slot = root.AddComponent<TSlot>();
            var body = Child(root, "Body").AddComponent<UITexture>();
            // With the pivot at the top, the body's position marks its upper edge, so pictures of
            // different heights hang down from the same line.
            body.pivot = UIWidget.Pivot.Top;
            body.depth = 1;
            // Face hangs under the body, and the eye and mouth roots under the face, so moving or
            // scaling the body carries them all along. Depths rise the same way: body 1, face 2,
            // overlays 3.
            var face = Child(body.gameObject, "Face").AddComponent<UITexture>();
            face.depth = 2;
            var eyesRoot = Child(face.gameObject, "Eyes");
            var mouthRoot = Child(face.gameObject, "Mouth");
            slot.m_TextureOfBody = body;
            slot.m_WidgetOfFace = face;
            slot.m_RootOfEyes = eyesRoot;
            slot.m_RootOfMouth = mouthRoot;
            slot.m_TextureOfEyes = Frames(eyesRoot, "Eye", kEYE_FRAMES, 3);
            slot.m_TextureOfMouth = Frames(mouthRoot, "Mouth", kMOUTH_FRAMES, 3);
            slot.m_IsEyesDirection = eyes;
            slot.m_IsMouthDirection = mouths;
            // The list is new for each slot but its VNCharacterPosition objects are the static
            // ones; changing a POS through one slot would move that position for the others too.
            slot.m_ListOfPosition = kSTAGE_POSITIONS.ToList();
        });
    }

    /// <summary>
    /// With video false the slot gets no video object or player, and m_IsUseVideo tells it so; code
    /// using those two fields must check first.
    /// </summary>
    public static void RegisterIllust<T, TSlot>(string path = kILLUST, string slotPath = kILLUST_SLOT, bool video = true)
        where T : UIBaseIllust, new() where TSlot : UIBaseIllustSlot, new()
    {
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<UIPanel>().depth = kDEPTH_ILLUST;
            root.AddComponent<T>().m_PathOfIllustPrefab = slotPath;
        });
        TemplateRegistry.Register(slotPath, root =>
        {
            var panel = root.AddComponent<UIPanel>();
            panel.depth = kDEPTH_ILLUST + 1;
            var slot = root.AddComponent<TSlot>();
            slot.m_Panel = panel;
            slot.m_Texture = Child(root, "Texture").AddComponent<UITexture>();
            slot.m_IsUseVideo = video;
            if (video)
            {
                var holder = Child(root, "Video");
                var surface = holder.AddComponent<UITexture>();
                surface.SetDimensions(720, 1280);
                var player = holder.AddComponent<VideoPlayer>();
                player.targetTexture = surface;
                // Switched off once wired, so the video surface stays out of view until the holder
                // is activated.
                holder.SetActive(false);
                slot.m_RootOfVideo = holder;
                slot.m_VideoPlayer = player;
            }
        });
    }

    public static void RegisterScript<T>(string path = kSCRIPT) where T : UIBaseScript, new()
    {
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<UIPanel>().depth = kDEPTH_SCRIPT;
            var layer = root.AddComponent<T>();
            var box = Child(root, "TalkBox");
            var frame = box.AddComponent<UITexture>();
            frame.mainTexture = Texture2D.White;
            // Tints the plain white texture to black at 70 percent opacity, so the picture behind
            // the box shows through.
            frame.color = new Color(0f, 0f, 0f, 0.7f);
            frame.SetDimensions(680, 240);
            var line = Child(box, "Label").AddComponent<UILabel>();
            line.depth = 2;
            line.SetDimensions(620, 200);
            // The name plate is a child of the box, so it follows when UpdateTalkBox moves the box
            // and disappears when a NoneTalkBox line hides it. At the bottom place, y -470, its
            // own offset of 140 puts it at -330.
            var name = Child(box, "Name");
            name.transform.localPosition = new Vector3(-220f, 140f, 0f);
            var nameLabel = Child(name, "Label").AddComponent<UILabel>();
            nameLabel.depth = 3;
            nameLabel.SetDimensions(220, 40);
            // This label hangs on the root, not the box, because UpdateTalkBox deactivates the box
            // for the very lines this label shows.
            var noBox = Child(root, "NoneTalkBoxLabel").AddComponent<UILabel>();
            noBox.SetDimensions(620, 400);
            layer.m_RootOfTalkBox = box;
            layer.m_RootOfName = name;
            layer.m_LabelOfName = nameLabel;
            layer.m_LabelOfTalkBoxScript = line;
            layer.m_LabelOfNoneTalkBoxScript = noBox;
            // UpdateTalkBox searches this list by the line's type; a type with no entry puts the
            // box at the origin.
            layer.m_ListOfPosition = kTALK_BOX_POSITIONS.ToList();
        });
    }

    public static void RegisterSelect<T, TSlot>(string path = kSELECT, string slotPath = kSELECT_SLOT)
        where T : UIBaseSelect, new() where TSlot : UIBaseSelectSlot, new()
    {
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<UIPanel>().depth = kDEPTH_SELECT;
            // UIBaseSelect hands this path to the pool in Initialization, so it has to be set on
            // the template and match the slot registration below.
            root.AddComponent<T>().m_SelectPrefab = slotPath;
        });
        TemplateRegistry.Register(slotPath, root =>
        {
            var slot = root.AddComponent<TSlot>();
            var frame = root.AddComponent<UITexture>();
            frame.mainTexture = Texture2D.White;
            frame.color = new Color(0.1f, 0.1f, 0.2f, 0.85f);
            // UIBaseSelect places options 80 units apart vertically, so a height of 64 leaves a
            // gap of 16 between buttons.
            frame.SetDimensions(560, 64);
            slot.m_LabelOfText = Child(root, "Label").AddComponent<UILabel>();
            slot.m_LabelOfText.depth = 2;
            var pay = Child(root, "Pay");
            // The price starts hidden; a slot's UpdateUI has to activate it for an option that
            // shows one.
            pay.SetActive(false);
            slot.m_RootOfPay = pay;
            slot.m_LabelOfPay = Child(pay, "Label").AddComponent<UILabel>();
        });
    }

    /// <summary>
    /// Builds only a panel and the layer component, so a T that needs widgets must create them
    /// itself.
    /// </summary>
    public static void RegisterLayer<T>(string path, int depth) where T : UIBaseVNLayer, new()
    {
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<UIPanel>().depth = depth;
            root.AddComponent<T>();
        });
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go;
    }

    /// <summary>
    /// Names count from 1 while the array counts from 0: prefix "Eye" with count 2 gives Eye1 at
    /// index 0 and Eye2 at index 1. The frames share one depth, so depth does not decide which of
    /// them is in front.
    /// </summary>
    private static UITexture[] Frames(GameObject parent, string prefix, int count, int depth)
    {
        var frames = new UITexture[count];
        for (int i = 0; i < count; i++)
        {
            var frame = Child(parent, prefix + (i + 1)).AddComponent<UITexture>();
            frame.depth = depth;
            frames[i] = frame;
        }
        return frames;
    }
}
