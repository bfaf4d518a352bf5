using System.Numerics;

namespace Velloran.Engine;

/// <summary>
/// Runs the game with no window: a fixed-step clock, scripted pointer input in design units,
/// the back key, focus loss with simulated time away, and each frame's draw list kept for
/// assertions. Frames run as fast as the CPU allows, so timing in tests is exact.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame m_Input = new();
    private readonly List<(Vector2 pos, TouchPhase phase)> m_PendingTouches = new();
    private readonly HashSet<KeyCode> m_PendingKeys = new();
    private readonly HashSet<GamepadButton> m_PendingButtons = new();
    private readonly HashSet<GamepadButton> m_HeldButtons = new();
    private Vector2 m_PointerPx;
    private bool m_Pressed;
    private float m_PendingScroll;
    private readonly System.Text.StringBuilder m_PendingText = new();

    public float FixedStep { get; set; } = 1f / 60f;
    public DrawList LastDrawList { get; } = new();
    /// <summary>Frames whose picture differed from the one before (what a window would redraw).</summary>
    public int DrawnFrames { get; private set; }
    /// <summary>Set to render frames to pixels (for PNG snapshots); none by default.</summary>
    public IFrameRenderer? Renderer { get; set; }
    public event Action? FrameEnded;

    private readonly DrawList m_Scratch = new();

    /// <summary>A fresh world with a game view of the given size in pixels.</summary>
    public HeadlessHost(int width = 720, int height = 1280, bool resetWorld = true)
    {
        if (resetWorld)
        {
            World.Reset();
            UIPanel.ResetAll();
        }
        Screen.SetSize(width, height);
        Input.SetFrame(m_Input);
        Application.isFocused = true;
    }

    public void Frame()
    {
        m_Input.Clear();
        Vector2? last = null;
        foreach (var (pos, phase) in m_PendingTouches)
        {
            var px = ScreenSpace.DesignToScreen(pos);
            var delta = last.HasValue ? px - last.Value : Vector2.Zero;
            m_Input.Touches.Add(new Touch(0, px, delta, phase));
            last = px;
            m_PointerPx = px;
        }
        if (m_PendingTouches.Count == 0 && m_Pressed)
            m_Input.Touches.Add(new Touch(0, m_PointerPx, Vector2.Zero, TouchPhase.Stationary));
        m_PendingTouches.Clear();
        m_Input.PointerPosition = m_PointerPx;
        m_Input.PointerPresent = true;
        m_Input.ScrollDelta = m_PendingScroll;
        m_Input.MiddleButtonDown = m_PendingMiddle;
        m_PendingMiddle = false;
        m_PendingScroll = 0;
        m_Input.TypedText.Append(m_PendingText);
        m_PendingText.Clear();
        foreach (var k in m_PendingKeys) { m_Input.KeysDown.Add(k); }
        m_PendingKeys.Clear();
        m_Input.ButtonsHeld.Clear();
        foreach (var b in m_PendingButtons) { m_Input.ButtonsDown.Add(b); m_Input.ButtonsHeld.Add(b); }
        m_Input.ButtonsHeld.UnionWith(m_HeldButtons);
        m_PendingButtons.Clear();
        m_Input.GamepadConnected = true;
        Input.SetFrame(m_Input);

        World.Tick(FixedStep, FixedStep);
        m_Scratch.Clear();
        UIRenderer.Build(m_Scratch);
        if (!m_Scratch.ContentEquals(LastDrawList)) DrawnFrames++;
        LastDrawList.CopyFrom(m_Scratch);
        PreferenceStore.Shared.Save();
        FrameEnded?.Invoke();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for the given seconds of the fixed clock.</summary>
    public void Seconds(float seconds) => Frames(Math.Max(1, (int)MathF.Round(seconds / FixedStep)));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        int max = (int)(maxSeconds / FixedStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // --- input -----------------------------------------------------------------------------

    public void Press(float x, float y) { m_Pressed = true; m_PendingTouches.Add((new Vector2(x, y), TouchPhase.Began)); }
    public void Move(float x, float y) { if (m_Pressed) m_PendingTouches.Add((new Vector2(x, y), TouchPhase.Moved)); else m_PointerPx = ScreenSpace.DesignToScreen(new Vector2(x, y)); }
    public void Release(float x, float y) { m_Pressed = false; m_PendingTouches.Add((new Vector2(x, y), TouchPhase.Ended)); }

    /// <summary>Press and release at a point in design units, one frame apart, then one more frame.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y); Frame();
        Release(x, y); Frame();
    }

    public void Key(KeyCode key) => m_PendingKeys.Add(key);

    /// <summary>Presses a gamepad button for the next frame.</summary>
    public void Button(GamepadButton button) => m_PendingButtons.Add(button);

    /// <summary>Keeps a gamepad button held (a trigger for skipping) until told otherwise.</summary>
    public void HoldButton(GamepadButton button, bool held)
    {
        if (held) m_HeldButtons.Add(button);
        else m_HeldButtons.Remove(button);
    }

    /// <summary>The middle mouse button goes down in the next frame.</summary>
    public void MiddleClick() => m_PendingMiddle = true;
    private bool m_PendingMiddle;

    /// <summary>Presses the back key and runs a frame.</summary>
    public void Back() { Key(KeyCode.Escape); Frame(); }

    /// <summary>Types text in the next frame (as the keyboard would: "\b" deletes, "\r" is Enter).</summary>
    public void Type(string text) => m_PendingText.Append(text);

    /// <summary>Turns the wheel by <paramref name="delta"/> for the next frame, at the pointer (see <see cref="Move"/>).</summary>
    public void Scroll(float delta) => m_PendingScroll += delta;

    /// <summary>Loses focus, spends the given seconds away (real time runs, frame time does not), then regains it.</summary>
    public void Away(double seconds)
    {
        World.SetFocus(false);
        Time.AdvanceRealTime(seconds);
        World.SetFocus(true);
        Frame();
    }

    public void SaveScreenshot(string file)
    {
        if (Renderer is null) throw new InvalidOperationException("No renderer set on the headless host");
        Renderer.RenderToPng(LastDrawList, Screen.width, Screen.height, file);
    }
}
