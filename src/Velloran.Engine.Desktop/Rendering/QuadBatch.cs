using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Collects arbitrary quadrilaterals (rotated, scaled, sheared) into one vertex array and draws
/// them with as few calls as the order allows: a call ends only where the texture or the scissor
/// changes. Premultiplied-alpha blending, linear sampling. Also receives FontStashSharp's glyph quads.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int kMAX_QUADS = 8192; // 4 vertices each stays within 16-bit indices

    private readonly GraphicsDevice m_Device;
    private readonly BasicEffect m_Effect;
    private readonly RasterizerState m_Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly VertexPositionColorTexture[] m_Vertices = new VertexPositionColorTexture[kMAX_QUADS * 4];
    private readonly short[] m_Indices = new short[kMAX_QUADS * 6];
    private int m_Quads;
    private XnaTexture? m_Texture;
    private Rectangle? m_Scissor;
    private int m_TargetWidth, m_TargetHeight;
    private bool m_Begun;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }
    public GraphicsDevice GraphicsDevice => m_Device;

    /// <summary>Set while text is drawn with a slant (faux italic): glyph tops lean right around this baseline.</summary>
    internal (XnaVector2 origin, XnaVector2 right, XnaVector2 down, float baseline)? Slant;

    public QuadBatch(GraphicsDevice device)
    {
        m_Device = device;
        m_Effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false, FogEnabled = false };
        for (int q = 0, v = 0, i = 0; q < kMAX_QUADS; q++, v += 4, i += 6)
        {
            // Vertices go bottom-left, top-left, top-right, bottom-right.
            m_Indices[i] = (short)v; m_Indices[i + 1] = (short)(v + 1); m_Indices[i + 2] = (short)(v + 2);
            m_Indices[i + 3] = (short)v; m_Indices[i + 4] = (short)(v + 2); m_Indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Starts a frame drawing into the current target, whose size in pixels is given.</summary>
    public void Begin(int targetWidth, int targetHeight)
    {
        m_Effect.World = Matrix.Identity;
        m_Effect.View = Matrix.Identity;
        m_Effect.Projection = Matrix.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, 0, 1);
        m_Device.BlendState = BlendState.AlphaBlend;
        m_Device.DepthStencilState = DepthStencilState.None;
        m_Device.SamplerStates[0] = SamplerState.LinearClamp;
        m_Device.RasterizerState = m_Scissored;
        m_TargetWidth = targetWidth;
        m_TargetHeight = targetHeight;
        m_Scissor = null;
        m_Texture = null;
        m_Quads = 0;
        DrawCalls = 0;
        m_Begun = true;
    }

    public void SetScissor(Rectangle? scissor)
    {
        if (m_Scissor == scissor) return;
        Flush();
        m_Scissor = scissor;
    }

    /// <summary>Adds a quad with corners bottom-left, top-left, top-right, bottom-right in target pixels.</summary>
    public void Add(XnaTexture texture, XnaVector2 p0, XnaVector2 p1, XnaVector2 p2, XnaVector2 p3,
        XnaVector2 t0, XnaVector2 t1, XnaVector2 t2, XnaVector2 t3, XnaColor premultiplied)
    {
        if (!ReferenceEquals(texture, m_Texture) || m_Quads == kMAX_QUADS)
        {
            Flush();
            m_Texture = texture;
        }
        int v = m_Quads * 4;
        m_Vertices[v] = new VertexPositionColorTexture(new Vector3(p0, 0), premultiplied, t0);
        m_Vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p1, 0), premultiplied, t1);
        m_Vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p2, 0), premultiplied, t2);
        m_Vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p3, 0), premultiplied, t3);
        m_Quads++;
    }

    void IFontStashRenderer2.DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        XnaVector2 bl = new(bottomLeft.Position.X, bottomLeft.Position.Y), tl = new(topLeft.Position.X, topLeft.Position.Y);
        XnaVector2 tr = new(topRight.Position.X, topRight.Position.Y), br = new(bottomRight.Position.X, bottomRight.Position.Y);
        if (Slant is { } s)
        {
            bl = Lean(bl, s); tl = Lean(tl, s); tr = Lean(tr, s); br = Lean(br, s);
        }
        Add(texture, bl, tl, tr, br,
            bottomLeft.TextureCoordinate, topLeft.TextureCoordinate, topRight.TextureCoordinate, bottomRight.TextureCoordinate,
            topLeft.Color);
    }

    private static XnaVector2 Lean(XnaVector2 p, (XnaVector2 origin, XnaVector2 right, XnaVector2 down, float baseline) s)
    {
        float below = XnaVector2.Dot(p - s.origin, s.down);
        return p + s.right * ((s.baseline - below) * 0.2f);
    }

    public void Flush()
    {
        if (m_Quads == 0 || m_Texture is null || !m_Begun) { m_Quads = 0; return; }
        // The scissor test is never turned off: an unclipped run is cut to the whole target. In
        // the window, turning the test off again did not always reach the GPU: after a frame that
        // ended inside a clipped panel, the next frame was cut to that clip everywhere.
        m_Device.RasterizerState = m_Scissored;
        m_Device.ScissorRectangle = m_Scissor ?? new Rectangle(0, 0, m_TargetWidth, m_TargetHeight);
        // The device skips binding a texture it believes is bound already, but making a GPU
        // texture (a picture drawn for the first time, a new glyph page) binds the new one
        // behind its back while this run is still pending. A run of the same texture as the
        // previous call (split by a clip change) would then draw with the new picture, so the
        // binding is always renewed.
        m_Device.Textures[0] = null;
        m_Effect.Texture = m_Texture;
        foreach (var pass in m_Effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            m_Device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, m_Vertices, 0, m_Quads * 4, m_Indices, 0, m_Quads * 2);
        }
        DrawCalls++;
        m_Quads = 0;
    }

    public void End()
    {
        Flush();
        m_Begun = false;
    }

    public void Dispose()
    {
        m_Effect.Dispose();
        m_Scissored.Dispose();
    }
}
