namespace Velloran.Engine;

/// <summary>
/// A clickable widget: runs <see cref="onClick"/> when clicked, tints its target (and swaps
/// its sprite) for hover, press and disabled. Needs a <see cref="BoxCollider"/> on its object.
/// </summary>
public class UIButton : Behaviour, IClickHandler, IPressHandler, IHoverHandler
{
    public enum State { Normal, Hover, Pressed, Disabled }

    /// <summary>The button being clicked while its handlers run.</summary>
    public static UIButton? current { get; private set; }

    public readonly List<Action> onClick = new();

    private GameObject? m_TweenTarget;

    /// <summary>The object whose widget is tinted; this object when not set.</summary>
    public GameObject? tweenTarget
    {
        get => m_TweenTarget;
        set
        {
            if (m_TweenTarget == value) return;
            m_TweenTarget = value;
            // Look at the new target (and take its colour as the normal one) on next use.
            m_Initialized = false;
        }
    }
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = Color.gray;
    /// <summary>Seconds a colour change takes; 0 changes at once.</summary>
    public float duration;
    public string? normalSprite, hoverSprite, pressedSprite, disabledSprite;
    /// <summary>Whether hovering changes the look (desktops have a pointer; off keeps the mobile look).</summary>
    public bool useHoverState;

    private bool m_IsEnabled = true;
    private bool m_Initialized;
    private Color m_DefaultColor = Color.white;
    private State m_State = State.Normal;
    private UIWidget? m_Widget;
    private UISprite? m_Sprite;

    public State state => m_State;

    /// <summary>A disabled button ignores clicks and shows its disabled colour and sprite.</summary>
    public bool isEnabled
    {
        get => m_IsEnabled && enabled;
        set
        {
            if (m_IsEnabled == value) return;
            m_IsEnabled = value;
            SetState(value ? State.Normal : State.Disabled, true);
        }
    }

    /// <summary>The colour of the normal state (taken from the target at start).</summary>
    public Color defaultColor
    {
        get { Init(); return m_DefaultColor; }
        set { Init(); m_DefaultColor = value; if (m_State == State.Normal) Apply(true); }
    }

    protected internal override void Awake()
    {
        Init();
        // A button without a collider could never be pressed; give it one that fits its widget.
        if (GetComponent<BoxCollider>() is null && GetComponent<UIWidget>() is not null)
            gameObject.AddComponent<BoxCollider>().fitWidget = true;
    }

    protected internal override void OnEnable()
    {
        Init();
        SetState(m_IsEnabled ? State.Normal : State.Disabled, true);
    }

    protected internal override void OnDisable()
    {
        if (m_Initialized && m_IsEnabled) SetState(State.Normal, true);
    }

    private void Init()
    {
        if (m_Initialized || IsDestroyed) return;
        m_Initialized = true;
        var target = tweenTarget ?? gameObject;
        m_Widget = target.GetComponent<UIWidget>();
        m_Sprite = m_Widget as UISprite;
        if (m_Widget is not null) m_DefaultColor = m_Widget.color;
        if (m_Sprite is not null && string.IsNullOrEmpty(normalSprite)) normalSprite = m_Sprite.spriteName;
    }

    public void OnClick()
    {
        if (!isEnabled || current is not null) return;
        current = this;
        try
        {
            // Handlers may add or remove handlers while running.
            foreach (var a in onClick.ToArray())
            {
                try { a(); }
                catch (Exception ex) { EngineLog.Error($"Click handler on '{(IsDestroyed ? "?" : name)}' failed: {ex}"); }
            }
        }
        finally { current = null; }
    }

    public void OnPress(bool isPressed)
    {
        if (!isEnabled) return;
        SetState(isPressed ? State.Pressed : (useHoverState && UICamera.hoveredObject == gameObject ? State.Hover : State.Normal), false);
    }

    public void OnHover(bool isOver)
    {
        if (!isEnabled || !useHoverState || m_State == State.Pressed) return;
        SetState(isOver ? State.Hover : State.Normal, false);
    }

    public void SetState(State s, bool instant)
    {
        Init();
        m_State = s;
        Apply(instant);
    }

    private void Apply(bool instant)
    {
        var c = m_State switch
        {
            State.Hover => hover, State.Pressed => pressed, State.Disabled => disabledColor, _ => m_DefaultColor,
        };
        if (m_Widget is not null && !m_Widget.IsDestroyed)
        {
            if (instant || duration <= 0f || !isActiveAndEnabled)
            {
                var tween = m_Widget.GetComponent<TweenColor>();
                if (tween is not null) tween.enabled = false;
                m_Widget.color = c;
            }
            else TweenColor.Begin(m_Widget.gameObject, duration, c);
        }
        if (m_Sprite is not null && !m_Sprite.IsDestroyed)
        {
            var name = m_State switch
            {
                State.Hover => hoverSprite, State.Pressed => pressedSprite, State.Disabled => disabledSprite, _ => normalSprite,
            };
            if (string.IsNullOrEmpty(name)) name = normalSprite;
            if (!string.IsNullOrEmpty(name)) m_Sprite.spriteName = name;
        }
    }
}
