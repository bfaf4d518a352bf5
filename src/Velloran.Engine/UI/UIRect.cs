namespace Velloran.Engine;

/// <summary>Base of panels and widgets: an alpha that multiplies down the hierarchy.</summary>
public abstract class UIRect : Behaviour
{
    private float m_Alpha = 1f;
    private int m_AlphaFrame = -1;
    private float m_FinalAlpha = 1f;

    public float alpha
    {
        get => m_Alpha;
        set
        {
            value = Mathf.Clamp01(value);
            if (m_Alpha == value) return;
            m_Alpha = value;
            World.MarkVisualChange();
        }
    }

    /// <summary>Own alpha times that of the nearest enclosing panel or widget.</summary>
    public float finalAlpha
    {
        get
        {
            // Cached per frame; alpha changes inside a frame mark the picture changed anyway.
            if (m_AlphaFrame == Time.frameCount && m_AlphaStructure == World.StructureVersion) return m_FinalAlpha;
            var parentRect = transform.parent?.gameObject.GetComponentInParent<UIRect>();
            m_FinalAlpha = m_Alpha * (parentRect?.finalAlpha ?? 1f);
            m_AlphaFrame = Time.frameCount;
            m_AlphaStructure = World.StructureVersion;
            return m_FinalAlpha;
        }
    }

    private int m_AlphaStructure = -1;
}
