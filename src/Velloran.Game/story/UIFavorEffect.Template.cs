/*
 * Registers the builder of the favour card: a face in a ring, a name, a gauge and a spark emitter
 * on one panel. The parts hang under Card, so their positions are offsets from its centre, 260
 * above the root's. Face, name, fill amount and emission rate are left open here;
 * UIFavorEffect.UpdateUI sets them and starts the emitter.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIFavorEffect
{
    public const int kPANEL_DEPTH = 1200;
    public const float kPLAY_SECONDS = 1.6f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var effect = root.AddComponent<UIFavorEffect>();
        var card = UIBuild.ChildAt(root, "Card", 0f, 260f);
        UIBuild.Panel(card, "Back", "panel_dark", UIPalette.kNIGHT_PANEL, 460, 170, 1);
        UIBuild.CommonSprite(card, "Ring", "panel_box", UISkin.kCIRCLE, UIPalette.kAMBER, 128, 128, 2).transform.localPosition = new Vector3(-150f, 0f, 0f);
        effect.m_SpriteOfFace = UIBuild.EmptySprite(card, "Face", 120, 120, 3);
        effect.m_SpriteOfFace.transform.localPosition = new Vector3(-150f, 0f, 0f);
        UIBuild.CommonSprite(card, "Heart", "icon_heart", UISkin.kCIRCLE, UIPalette.kRED, 40, 40, 4).transform.localPosition = new Vector3(-40f, 36f, 0f);
        effect.m_LabelCharacterName = UIBuild.NamedLabel(card, "Name", 28, UIBuild.kLANTERN, 220, 40, 4, UILabel.Alignment.Left);
        effect.m_LabelCharacterName.transform.localPosition = new Vector3(90f, 36f, 0f);
        UIBuild.Panel(card, "GaugeBack", "gauge_bg", UIPalette.kVIOLET, 260, 30, 3).transform.localPosition = new Vector3(60f, -24f, 0f);
        // Same size and place as GaugeBack but one depth higher, so the back shows where the fill
        // has not reached.
        var fill = UIBuild.Panel(card, "Gauge", "gauge_fill", UIPalette.kRED, 260, 30, 4);
        fill.transform.localPosition = new Vector3(60f, -24f, 0f);
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        effect.m_SpriteOfGauge = fill;

        // Centred on the gauge; the emitter's box of 240 by 20 keeps the sparks' starting points
        // inside its 260 by 30.
        var sparks = UIBuild.ChildAt(card, "Sparks", 60f, -24f);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.atlas = UISkin.Atlas;
        emitter.spriteName = UISkin.kCIRCLE;
        emitter.looping = false;
        emitter.duration = kPLAY_SECONDS;
        emitter.maxParticles = 60;
        emitter.shape = ParticleEmitter.Shape.Box;
        emitter.boxSize = new Vector2(240f, 20f);
        emitter.startLifetime = new Vector2(0.5f, 0.9f);
        emitter.startSpeed = new Vector2(40f, 110f);
        emitter.startSize = new Vector2(8f, 16f);
        emitter.startColor = UIPalette.kAMBER;
        // Alpha falls to 0 by the end of a spark's life, so it fades out instead of vanishing at
        // once.
        emitter.colorOverLifetime = new ParticleGradient((0f, UIPalette.kAMBER), (1f, new Color(0.9f, 0.35f, 0.45f, 0f)));
        emitter.useAutoRandomSeed = true;
        // Starting is left to UpdateUI, which sets the emission rate first.
        emitter.playOnAwake = false;
        effect.m_Particle = emitter;
        effect.m_ParticlePlayTime = kPLAY_SECONDS;
    });
}
