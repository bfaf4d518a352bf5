using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Darkens the screen over <see cref="kDURING"/> seconds, then pops itself; popping runs the
/// dispose callback the pusher set, which is the next step behind the dark screen. Only one
/// fade exists at a time (the registry keeps one layer per class).
/// </summary>
public partial class UIFade : SLayer
{
    public const float kDURING = 1.5f;

    public UISprite? m_SpriteBG;
    public float m_Time;

    public override void Initialization()
    {
        base.Initialization();
        m_Time = 0f;
        if (m_SpriteBG is not null) m_SpriteBG.alpha = 0f;
    }

    protected override void Update()
    {
        m_Time += Time.deltaTime;
        float alpha = Mathf.Clamp01(m_Time / kDURING);
        if (m_SpriteBG is not null) m_SpriteBG.alpha = alpha;
        if (alpha >= 1f) GameManager.Instance.Pop<UIFade>();
    }

    /// <summary>The back key waits for the screen to be dark.</summary>
    public override void OnEscapeEvent() { }
}
