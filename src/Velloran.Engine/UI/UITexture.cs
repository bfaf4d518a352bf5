namespace Velloran.Engine;

/// <summary>A whole picture (or a part of it given by <see cref="uvRect"/>) on one quad.</summary>
public class UITexture : UIWidget
{
    private Texture2D? m_Texture;
    private Rect m_UVRect = new(0f, 0f, 1f, 1f);
    private UISprite.Flip m_Flip;

    public Texture2D? mainTexture
    {
        get => m_Texture;
        set { if (m_Texture != value) { m_Texture = value; MarkAsChanged(); } }
    }

    /// <summary>The part of the texture shown, in 0..1 with (x, y) the bottom-left and y up.</summary>
    public Rect uvRect
    {
        get => m_UVRect;
        set { if (m_UVRect != value) { m_UVRect = value; MarkAsChanged(); } }
    }

    public UISprite.Flip flip
    {
        get => m_Flip;
        set { if (m_Flip != value) { m_Flip = value; MarkAsChanged(); } }
    }

    /// <summary>Sizes the widget to the shown part of the texture in pixels.</summary>
    public override void MakePixelPerfect()
    {
        if (m_Texture is null) return;
        SetDimensions(Math.Max(2, Mathf.RoundToInt(m_Texture.width * m_UVRect.width)), Math.Max(2, Mathf.RoundToInt(m_Texture.height * m_UVRect.height)));
    }

    public override void OnFill(DrawList list)
    {
        if (m_Texture is null) return;
        var d = drawingDimensions;
        float u0 = m_UVRect.x, u1 = m_UVRect.x + m_UVRect.width;
        float v0 = 1f - (m_UVRect.y + m_UVRect.height), v1 = 1f - m_UVRect.y;
        if (m_Flip is UISprite.Flip.Horizontally or UISprite.Flip.Both) (u0, u1) = (u1, u0);
        if (m_Flip is UISprite.Flip.Vertically or UISprite.Flip.Both) (v0, v1) = (v1, v0);
        list.AddQuad(m_Texture, transform.localToWorldMatrix, d.X, d.Y, d.Z, d.W, u0, v0, u1, v1, finalColor);
    }
}
