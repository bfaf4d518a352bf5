using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Turns the polled mouse and keyboard into the engine's input frame: the left button is touch 0
/// in game-view pixels (y up from the bottom of the view), the wheel scrolls, keys go down, stay
/// held and come up, typed characters are collected. A press that starts on a letterbox bar is
/// not a touch at all.
/// </summary>
public sealed class InputMapper
{
    private const int kWHEEL_NOTCH = 120;

    private static readonly (Keys key, KeyCode code)[] s_Keys = BuildKeyTable();
    private readonly HashSet<KeyCode> m_Held = new();
    // Keys and presses the window reported since the last poll: a tap shorter than a frame is
    // over before the poll looks, and would otherwise be lost.
    private readonly HashSet<Keys> m_Tapped = new();
    private (int x, int y)? m_PressedAt, m_TapAt;
    private readonly System.Text.StringBuilder m_Typed = new();
    private bool m_Pressed, m_Tracking, m_MiddlePressed;
    private NVector2 m_LastTouch;
    private int m_LastWheel;
    private bool m_WheelKnown;

    /// <summary>Window pixel (from the top-left) where the last touch ended, for logs.</summary>
    public (int x, int y) LastReleaseWindowPixel { get; private set; }
    /// <summary>Raised when a touch ends: window pixel and game-view pixel (y up).</summary>
    public event Action<(int x, int y), NVector2>? TouchReleased;

    /// <summary>Queues a typed character (from the window's text input) for the next frame.</summary>
    public void OnTextInput(char c)
    {
        if (c == '\r') c = '\n';
        if (c == '\b' || c == '\n' || !char.IsControl(c)) m_Typed.Append(c);
    }

    /// <summary>Notes a key the window saw go down; it counts for the next poll even if it is already up again.</summary>
    public void OnKeyDown(Keys key)
    {
        lock (m_Tapped) m_Tapped.Add(key);
    }

    /// <summary>Notes a primary-button press the window saw (window pixels); it begins a touch at the next poll even if released already.</summary>
    public void OnPointerPressed(int x, int y)
    {
        lock (m_Tapped) m_PressedAt = (x, y);
    }

    /// <summary>Fills <paramref name="frame"/> from this poll. View: the game view in window pixels from the top-left.</summary>
    public void Fill(InputFrame frame, MouseState mouse, KeyboardState keys, (int x, int y, int width, int height) view,
        int windowWidth, int windowHeight, bool focused)
    {
        frame.Clear();
        Keys[] tapped;
        (int x, int y)? pressedAt;
        lock (m_Tapped)
        {
            tapped = m_Tapped.Count == 0 ? Array.Empty<Keys>() : m_Tapped.ToArray();
            m_Tapped.Clear();
            pressedAt = m_PressedAt;
            m_PressedAt = null;
        }
        bool down = mouse.LeftButton == ButtonState.Pressed;
        // A press and release between two polls: this poll sees it pressed where it went down,
        // the next one sees it released.
        if (!down && !m_Pressed && pressedAt is { } at)
        {
            down = true;
            m_TapAt = at;
            mouse = new MouseState(at.x, at.y, mouse.ScrollWheelValue, ButtonState.Pressed, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2);
        }
        else if (m_TapAt is { } tap)
        {
            // The tap ends where it went down: it was over before the pointer could move.
            m_TapAt = null;
            if (!down) mouse = new MouseState(tap.x, tap.y, mouse.ScrollWheelValue, ButtonState.Released, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2);
        }
        var px = ToView(mouse.X, mouse.Y, view);
        frame.PointerPosition = px;
        frame.PointerPresent = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;

        if (down && !m_Pressed)
        {
            bool inView = mouse.X >= view.x && mouse.X < view.x + view.width && mouse.Y >= view.y && mouse.Y < view.y + view.height;
            // No focus needed: the click that focuses a window is a touch too.
            m_Tracking = inView;
            if (m_Tracking) frame.Touches.Add(new Touch(0, px, NVector2.Zero, TouchPhase.Began));
        }
        else if (down && m_Tracking)
        {
            var delta = px - m_LastTouch;
            frame.Touches.Add(new Touch(0, px, delta, delta == NVector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (!down && m_Pressed && m_Tracking)
        {
            frame.Touches.Add(new Touch(0, px, px - m_LastTouch, TouchPhase.Ended));
            m_Tracking = false;
            LastReleaseWindowPixel = (mouse.X, mouse.Y);
            TouchReleased?.Invoke((mouse.X, mouse.Y), px);
        }
        m_Pressed = down;
        if (m_Tracking || frame.Touches.Count > 0) m_LastTouch = px;

        bool middle = mouse.MiddleButton == ButtonState.Pressed;
        frame.MiddleButtonDown = middle && !m_MiddlePressed && frame.PointerPresent;
        m_MiddlePressed = middle;

        int wheel = mouse.ScrollWheelValue;
        if (m_WheelKnown && wheel != m_LastWheel) frame.ScrollDelta = (wheel - m_LastWheel) / (float)kWHEEL_NOTCH;
        m_LastWheel = wheel;
        m_WheelKnown = true;

        foreach (var (key, code) in s_Keys)
        {
            bool isDown = focused && (keys.IsKeyDown(key) || Array.IndexOf(tapped, key) >= 0);
            bool was = m_Held.Contains(code);
            if (isDown)
            {
                frame.KeysHeld.Add(code);
                if (!was) { frame.KeysDown.Add(code); m_Held.Add(code); }
            }
            else if (was)
            {
                frame.KeysUp.Add(code);
                m_Held.Remove(code);
            }
        }
        frame.KeysHeld.RemoveWhere(k => !m_Held.Contains(k));

        if (m_Typed.Length > 0)
        {
            frame.TypedText.Append(m_Typed);
            m_Typed.Clear();
        }
    }

    /// <summary>Ends a held touch as cancelled (the window lost focus mid-press).</summary>
    public void Cancel(InputFrame frame)
    {
        if (!m_Tracking) return;
        frame.Touches.Add(new Touch(0, m_LastTouch, NVector2.Zero, TouchPhase.Canceled));
        m_Tracking = false;
    }

    public static NVector2 ToView(int windowX, int windowY, (int x, int y, int width, int height) view)
        => new(windowX - view.x, view.y + view.height - windowY);

    private static (Keys, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(Keys, KeyCode)>
        {
            (Keys.Escape, KeyCode.Escape), (Keys.Space, KeyCode.Space), (Keys.Enter, KeyCode.Return),
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
            (Keys.Delete, KeyCode.Delete), (Keys.Home, KeyCode.Home), (Keys.End, KeyCode.End),
        };
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
