using System.Numerics;

namespace Velloran.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse button standing in for it), in screen pixels, y up from the bottom.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, LeftControl, RightControl, LeftShift, RightShift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, Delete, Home, End,
}

/// <summary>
/// What the host saw this frame. Hosts fill it before each frame; game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public readonly HashSet<KeyCode> KeysDown = new();
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly HashSet<KeyCode> KeysUp = new();
    public readonly System.Text.StringBuilder TypedText = new();
    /// <summary>Gamepad buttons pressed this frame, and held (pressed ones included).</summary>
    public readonly HashSet<GamepadButton> ButtonsDown = new();
    public readonly HashSet<GamepadButton> ButtonsHeld = new();
    public Vector2 PointerPosition;
    public bool PointerPresent;
    public float ScrollDelta;
    /// <summary>The middle mouse button went down this frame.</summary>
    public bool MiddleButtonDown;
    public bool GamepadConnected;

    public void Clear()
    {
        Touches.Clear(); KeysDown.Clear(); KeysUp.Clear(); TypedText.Clear(); ScrollDelta = 0;
        ButtonsDown.Clear(); MiddleButtonDown = false;
    }

    /// <summary>
    /// Takes this frame's key and button presses away from everything that reads the frame after
    /// the call: a press that closed the thing in front belongs to it alone, and must not act on
    /// what the closing uncovered as well. Held keys and the touches stay.
    /// </summary>
    public void ConsumePresses()
    {
        KeysDown.Clear(); TypedText.Clear(); ButtonsDown.Clear(); MiddleButtonDown = false;
    }
}

/// <summary>Touches, keys and the wheel of the current frame.</summary>
public static class Input
{
    public static InputFrame Current { get; private set; } = new();

    public static void SetFrame(InputFrame frame) => Current = frame;

    public static int touchCount => Current.Touches.Count;
    public static Touch GetTouch(int index) => Current.Touches[index];
    public static IReadOnlyList<Touch> touches => Current.Touches;
    public static Vector2 mousePosition => Current.PointerPosition;
    public static float mouseScrollDelta => Current.ScrollDelta;
    public static string inputString => Current.TypedText.ToString();

    public static bool GetKeyDown(KeyCode key) => Current.KeysDown.Contains(key);
    public static bool GetKey(KeyCode key) => Current.KeysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => Current.KeysUp.Contains(key);

    public static bool GetButtonDown(GamepadButton button) => Current.ButtonsDown.Contains(button);
    public static bool GetButton(GamepadButton button) => Current.ButtonsHeld.Contains(button);
    public static bool middleButtonDown => Current.MiddleButtonDown;
}
