/*
 * Registers the prefab template for the touch spark burst: a panel, the UITouchEffect itself and a
 * child emitter handed to it as m_Particle. A single burst of ten sparks leaves at time 0, and
 * nothing plays until UITouchEffect.Show calls Play.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITouchEffect
{
    public const int kPANEL_DEPTH = 3000;
    public const int kSPARKS = 10;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var effect = root.AddComponent<UITouchEffect>();
        var sparks = new GameObject("Sparks", root.transform);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.atlas = UISkin.Atlas;
        emitter.spriteName = UISkin.kCIRCLE;
        // Must stay off: UITouchEffect.Update gives the object back to its pool only once the
        // emitter stops playing.
        emitter.looping = false;
        emitter.duration = 0.1f;
        emitter.emissionRate = 0f;
        emitter.bursts = new List<ParticleBurst> { new(0f, kSPARKS) };
        // Twice the burst, so 20 sparks may live at once.
        emitter.maxParticles = kSPARKS * 2;
        emitter.shape = ParticleEmitter.Shape.Circle;
        emitter.radius = 6f;
        emitter.startLifetime = new Vector2(0.3f, 0.5f);
        emitter.startSpeed = new Vector2(110f, 230f);
        emitter.startSize = new Vector2(9f, 18f);
        emitter.drag = 3f;
        emitter.startColor = UIPalette.kAMBER;
        emitter.colorOverLifetime = new ParticleGradient((0f, UIPalette.kAMBER), (0.5f, UIPalette.kTEAL with { a = 0.8f }), (1f, UIPalette.kTEAL with { a = 0f }));
        emitter.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        emitter.useAutoRandomSeed = true;
        emitter.playOnAwake = false;
        effect.m_Particle = emitter;
    });
}
