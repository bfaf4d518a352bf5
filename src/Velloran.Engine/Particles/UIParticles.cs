/*
 * Turns the emitter's live particles into textured quads each time OnFill runs. The texture, its
 * UV rectangle, the matrix and the tint are settled once per fill, then each particle gets its own
 * colour, size and rotation from its age. Particle state is only read here.
 */
using System.Numerics;

namespace Velloran.Engine;

/// <summary>Draws the particles of the <see cref="ParticleEmitter"/> on its object as quads, ordered like any widget by depth.</summary>
public sealed class UIParticles : UIWidget
{
    private ParticleEmitter? m_Emitter;

    /// <summary>
    /// The lookup is cached and repeated when the cached emitter is missing or destroyed.
    /// </summary>
    public ParticleEmitter? emitter => m_Emitter is { IsDestroyed: false } e ? e : m_Emitter = GetComponent<ParticleEmitter>();

    public override void OnFill(DrawList list)
    {
        var e = emitter;
        if (e is null || e.particleCount == 0) return;
        Texture2D? tex = e.texture;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // The atlas sprite counts only when the emitter has no texture of its own. A sprite at x
        // 64, 32 wide, in a 256-pixel atlas spans u 0.25 to 0.375.
        if (tex is null && e.atlas?.texture is { } at && e.atlas.GetSprite(e.spriteName) is { } sp)
        {
            tex = at;
            u0 = sp.x / (float)at.width; v0 = sp.y / (float)at.height;
            u1 = (sp.x + sp.width) / (float)at.width; v1 = (sp.y + sp.height) / (float)at.height;
        }
        tex ??= Texture2D.White;
        // World-space particles already hold final positions, so applying the object's matrix
        // would move them twice.
        var m = e.worldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        var tint = finalColor;
        var t0 = new Vector2(u0, v1); var t1 = new Vector2(u0, v0); var t2 = new Vector2(u1, v0); var t3 = new Vector2(u1, v1);
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            float life = p.age / p.lifetime;
            var c = e.colorOverLifetime is { } g ? p.startColor * g.Evaluate(life) : p.startColor;
            c *= tint;
            if (c.a <= 0.001f) continue;
            float half = p.size * 0.5f * (e.sizeOverLifetime?.Evaluate(life) ?? 1f);
            if (half <= 0f) continue;
            float rad = p.rotation * Mathf.Deg2Rad;
            // Scaling by half here makes ax and ay half-edges, so size 10 reaches 5 each way from
            // the centre.
            float cs = MathF.Cos(rad) * half, sn = MathF.Sin(rad) * half;
            // Corners of the rotated square about the particle's centre.
            var ax = new Vector2(cs, sn); var ay = new Vector2(-sn, cs);
            var c0 = p.position - ax - ay; var c1 = p.position - ax + ay; var c2 = p.position + ax + ay; var c3 = p.position + ax - ay;
            list.AddQuad(tex, UIGeometry.Xf(m, c0), UIGeometry.Xf(m, c1), UIGeometry.Xf(m, c2), UIGeometry.Xf(m, c3), t0, t1, t2, t3, c);
        }
    }
}
