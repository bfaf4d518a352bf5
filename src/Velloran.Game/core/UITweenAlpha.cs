/*
 * Drives a widget's alpha from a clock that Update advances each frame. The clock first measures
 * the start delay, then restarts and measures the fade, whose elapsed share is blended between the
 * two end values. ResetToPlay rewinds the clock, direction and delay but leaves enabled alone, so
 * a finished Once fade also needs enabling by its caller.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>Fades a widget (or panel) in, out, round and round, or back and forth.</summary>
public class UITweenAlpha : SObject
{
    public enum kTYPE
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    public float m_From;
    public float m_To = 1f;
    public kTYPE m_Type = kTYPE.Once;
    public float m_During = 1f;
    public float m_StartDelay;
    public UIRect? m_Widget;
    public float m_PlayTime;
    public bool m_IsReverse;
    /// <summary>
    /// True while the start delay is still being waited out, false once the fade runs.
    /// </summary>
    public bool m_IsEndStartDelay = true;

    public float From { get => m_From; set => m_From = value; }
    public float To { get => m_To; set => m_To = value; }
    public float During { get => m_During; set => m_During = value; }
    public float StartDelay { get => m_StartDelay; set => m_StartDelay = value; }

    protected override void Awake()
    {
        m_Widget ??= GetComponent<UIRect>();
    }

    protected override void Update()
    {
        m_PlayTime += Time.deltaTime;
        if (m_IsEndStartDelay)
        {
            if (m_PlayTime <= m_StartDelay) return;
            m_IsEndStartDelay = false;
            // Time beyond the delay is dropped, so the first fading frame writes exactly the
            // starting alpha.
            m_PlayTime = 0f;
        }

        // A duration of zero or less counts as complete at once, which also avoids dividing by
        // zero.
        float fraction = m_During > 0f ? Mathf.Clamp01(m_PlayTime / m_During) : 1f;
        switch (m_Type)
        {
            case kTYPE.Once:
                SetAlpha(m_From + fraction * (m_To - m_From));
                // The final alpha is already written when the component switches itself off.
                if (m_PlayTime >= m_During) enabled = false;
                break;
            case kTYPE.Loop:
                SetAlpha(m_From + fraction * (m_To - m_From));
                if (fraction >= 1f) m_PlayTime = 0f;
                break;
            case kTYPE.PingPong:
                // On the way back the ends swap: from 0 to 1 over 2 seconds, 0.5 seconds into the
                // return gives 1 + 0.25 * (0 - 1) = 0.75.
                SetAlpha(m_IsReverse ? m_To + fraction * (m_From - m_To) : m_From + fraction * (m_To - m_From));
                if (fraction >= 1f)
                {
                    m_PlayTime = 0f;
                    m_IsReverse = !m_IsReverse;
                }
                break;
        }
    }

    private void SetAlpha(float alpha)
    {
        // The widget can be missing or destroyed before this component; the clock then runs on
        // without writing.
        if (m_Widget is not null && !m_Widget.IsDestroyed) m_Widget.alpha = alpha;
    }

    public void ResetToPlay()
    {
        m_PlayTime = 0f;
        m_IsReverse = false;
        m_IsEndStartDelay = true;
    }

    public override void DisposeObject() { }
}
