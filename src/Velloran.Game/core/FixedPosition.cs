/*
 * Shifts a UI element by GameManager's FixPixel so that it follows the real screen edge. Awake
 * does this at once or after a delay, or leaves it to a caller when auto start is off. All routes
 * end in UpdateFixedPosition, which then destroys the component.
 */
using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Moves an element of the fixed 720 x 1280 layout towards the stretched screen edge, once,
/// then removes itself.
/// </summary>
public class FixedPosition : SObject
{
    public enum kTYPE
    {
        None = 0,
        Top = 1,
        Bottom = 2,
        HalfTop = 3,
        HalfBottom = 4,
        Left = 5,
        Right = 6,
    }

    public const float kSCREEN_OFFSET = 30f;

    public kTYPE m_Type = kTYPE.None;
    public bool m_IsAutoStart = true;
    public float m_StartDelay;
    public bool m_IsUpdateNotch;

    protected override void Awake()
    {
        if (!m_IsAutoStart) return;
        if (m_StartDelay != 0f) StartCoroutine(PlaceAfterDelay());
        else UpdateFixedPosition();
    }

    private IEnumerator PlaceAfterDelay()
    {
        yield return YieldManager.Instance.GetYield(m_StartDelay);
        UpdateFixedPosition();
    }

    public void UpdatePosition(kTYPE type)
    {
        m_Type = type;
        UpdateFixedPosition();
    }

    public void UpdateFixedPosition()
    {
        // The shift is added to the current position, so a second run would move the element
        // twice; this check stops a late call.
        if (IsDestroyed) return;
        var gm = GameManager.Instance;
        var fix = gm.FixPixel;
        var offset = new Vector3(fix.X, fix.Y, 0f);
        bool portrait = gm.ScreenOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var t = CacheTransform;
        // With a FixPixel of (0, 160), Top raises y by 160 and HalfTop by 80. A type that does not
        // suit the orientation, such as Left in portrait, moves nothing, yet the component is
        // still removed.
        if (portrait)
        {
            switch (m_Type)
            {
                case kTYPE.Top: t.localPosition += offset; break;
                case kTYPE.Bottom: t.localPosition -= offset; break;
                case kTYPE.HalfTop: t.localPosition += offset * 0.5f; break;
                case kTYPE.HalfBottom: t.localPosition -= offset * 0.5f; break;
            }
        }
        else
        {
            switch (m_Type)
            {
                case kTYPE.Right: t.localPosition += offset; break;
                case kTYPE.Left: t.localPosition -= offset; break;
            }
        }
        GameObject.Destroy(this);
    }

    public override void DisposeObject() { }
}
