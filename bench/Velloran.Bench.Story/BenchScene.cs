/*
 * Builds a story scene with background, screen effect, characters, illustrations and talk box all
 * active at once, as a steady load to measure. The constructor sets up the root and game manager,
 * registers the templates, pushes the layers and fills them with data. After that the caller has
 * to call Step repeatedly, since a new line starts only from there.
 */
using Velloran.Engine;

namespace Velloran.Bench.Story;

/// <summary>The layers of a story scene pushed from their templates and kept busy: a new line whenever one has typed out.</summary>
public sealed class BenchScene
{
    private const string kPREFIX = "Bench/Story/";
    private readonly UIBaseScript m_Talk;
    private int m_Line;

    public BenchScene()
    {
        // The root is created with its tag and component before Initialization is given that same
        // tag.
        var root = new GameObject("UIRoot") { tag = nameof(kTAG.UIRoot) };
        root.AddComponent<UIRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        VNCamera.Ensure();
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;

        var particle = new Template(kPREFIX + "Particle", go =>
        {
            go.AddComponent<BenchParticle>();
            var emitter = go.AddComponent<ParticleEmitter>();
            emitter.texture = Texture2D.White;
            emitter.emissionRate = 40f;
            emitter.maxParticles = 120;
            emitter.shape = ParticleEmitter.Shape.Box;
            // As wide as the 720 units passed to Initialization, so particles can start anywhere
            // across the scene.
            emitter.boxSize = new System.Numerics.Vector2(720f, 100f);
            go.AddComponent<UIParticles>();
        });
        // Each name registered here is used again by a Push below, so the two must stay in step
        // and registration must come first.
        VNBaseTemplates.RegisterBackground<BenchBackground>(kPREFIX + "Background", new[] { new VNBackgroundParticleData { IMAGE_NAME = "snow", PREFAB = particle } });
        VNBaseTemplates.RegisterScreenEffect<BenchScreenEffect>(kPREFIX + "ScreenEffect");
        VNBaseTemplates.RegisterCharacter<UIBaseCharacter, BenchCharacterSlot>(kPREFIX + "Character", kPREFIX + "CharacterSlot");
        VNBaseTemplates.RegisterIllust<UIBaseIllust, BenchIllustSlot>(kPREFIX + "Illust", kPREFIX + "IllustSlot", video: false);
        VNBaseTemplates.RegisterScript<BenchTalk>(kPREFIX + "Talk");

        var gm = GameManager.Instance;
        // Filled by the Push callbacks. They are used straight after the pushes, so each callback
        // must have run by the time its Push returns; a late one would leave a null here.
        UIBaseBackground? bg = null; UIBaseScreenEffect? fx = null; UIBaseCharacter? ch = null; UIBaseIllust? il = null; UIBaseScript? talk = null;
        gm.Push<BenchBackground>(l => bg = l, kPREFIX + "Background");
        gm.Push<BenchScreenEffect>(l => fx = l, kPREFIX + "ScreenEffect");
        gm.Push<UIBaseCharacter>(l => ch = l, kPREFIX + "Character");
        gm.Push<UIBaseIllust>(l => il = l, kPREFIX + "Illust");
        gm.Push<BenchTalk>(l => talk = l, kPREFIX + "Talk");
        m_Talk = talk!;
        // Ties the characters' mouths to this scene's talk box. The delegate is static, so
        // building another scene redirects the mouths of existing slots as well.
        BenchCharacterSlot.IsTyping = m_Talk.GetIsScriptDirection;

        bg!.UpdateUI(new VNBackgroundData { IMAGE_NAME = "snow", EFFECT = VNBackgroundData.kEFFECT.HorizontalRotate, DURATION = -1f }, () => { });
        fx!.UpdateUI(new VNScreenData { IMAGE_NAME = "rain", EFFECT = VNScreenData.kEFFECT.Flicker, DURATION = -1f });
        // Three characters at once, one per position, so three slots blink and move their mouths
        // together.
        ch!.UpdateUI(new List<VNCharacterData>
        {
            new() { CODE = 2, BODY = 1, FACE = 1, POSITION = VNCharacterData.kPOSITION.Left },
            new() { CODE = 3, BODY = 1, FACE = 2, POSITION = VNCharacterData.kPOSITION.Center },
            new() { CODE = 4, BODY = 2, FACE = 1, POSITION = VNCharacterData.kPOSITION.Right },
        }, 0, () => { });
        il!.UpdateUI(new List<VNIllustData>
        {
            new() { IMAGE_NAME = "letter", EFFECT = VNIllustData.kEFFECT.ZoomIn, DURATION = 1000f, POS_X = -150, POS_Y = 200 },
            new() { IMAGE_NAME = "photo", EFFECT = VNIllustData.kEFFECT.FadeIn, DURATION = 1000f, POS_X = 150, POS_Y = -50 },
        }, () => { });
        // Starts the first line here, so text is already under way before the first Step.
        NextLine();
    }

    /// <summary>Keeps the talk box typing.</summary>
    public void Step()
    {
        // Does nothing while the talk box is still busy with its line, so calling this every frame
        // does not restart the text.
        if (!m_Talk.EnableDirection)
            NextLine();
    }

    private void NextLine()
    {
        m_Line++;
        m_Talk.UpdateUI(new VNScriptData
        {
            NAME_CODE = 0,
            TYPE = VNScriptData.kTYPE.BottomTalkBox,
            ENGLISH = $"Line {m_Line}: the snow falls on the [FFCC00]lantern house[-] while [b]everyone[/b] waits for the morning train.",
        }, false, () => { });
    }
}
