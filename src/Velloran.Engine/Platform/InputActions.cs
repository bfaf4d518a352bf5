namespace Velloran.Engine;

/// <summary>
/// The game's controls as actions: every key, gamepad button and mouse gesture that means the
/// same thing answers the same action, so a screen asks "was Back pressed" once and the keyboard
/// and the gamepad both work. The table below is the one the README's controls list follows.
/// </summary>
public static class InputActions
{
    /// <summary>One way to trigger an action.</summary>
    public readonly record struct Binding(InputAction Action, KeyCode Key = KeyCode.None, GamepadButton? Button = null, bool Shift = false);

    private static readonly Binding[] s_Bindings =
    {
        new(InputAction.Advance, KeyCode.Space),
        new(InputAction.Advance, KeyCode.Return),
        new(InputAction.Advance, Button: GamepadButton.A),
        new(InputAction.Confirm, KeyCode.Return),
        new(InputAction.Confirm, Button: GamepadButton.A),
        new(InputAction.Back, KeyCode.Escape),
        new(InputAction.Back, Button: GamepadButton.B),
        new(InputAction.ToggleAuto, KeyCode.A),
        new(InputAction.ToggleAuto, Button: GamepadButton.X),
        new(InputAction.ToggleBacklog, KeyCode.L),
        new(InputAction.ToggleBacklog, Button: GamepadButton.Y),
        new(InputAction.Skip, KeyCode.LeftControl),
        new(InputAction.Skip, KeyCode.RightControl),
        new(InputAction.Skip, Button: GamepadButton.RightTrigger),
        new(InputAction.Skip, Button: GamepadButton.LeftTrigger),
        new(InputAction.HideInterface, KeyCode.H),
        new(InputAction.Screenshot, KeyCode.F12),
        new(InputAction.ToggleSelfVoicing, KeyCode.V),
        new(InputAction.ToggleFullScreen, KeyCode.F11),
        new(InputAction.FocusNext, KeyCode.Tab),
        new(InputAction.FocusPrevious, KeyCode.Tab, Shift: true),
        new(InputAction.FocusUp, KeyCode.UpArrow),
        new(InputAction.FocusUp, Button: GamepadButton.DPadUp),
        new(InputAction.FocusDown, KeyCode.DownArrow),
        new(InputAction.FocusDown, Button: GamepadButton.DPadDown),
        new(InputAction.FocusLeft, KeyCode.LeftArrow),
        new(InputAction.FocusLeft, Button: GamepadButton.DPadLeft),
        new(InputAction.FocusRight, KeyCode.RightArrow),
        new(InputAction.FocusRight, Button: GamepadButton.DPadRight),
    };

    public static IReadOnlyList<Binding> Bindings => s_Bindings;

    /// <summary>The action began this frame (a key or button went down, the middle button, the wheel turned up).</summary>
    public static bool Down(InputAction action) => Down(Input.Current, action);

    /// <summary>The action is being held this frame.</summary>
    public static bool Held(InputAction action) => Held(Input.Current, action);

    public static bool Down(InputFrame frame, InputAction action)
    {
        switch (action)
        {
            case InputAction.HideInterface when frame.MiddleButtonDown:
            case InputAction.ScrollBack when frame.ScrollDelta > 0f:
                return true;
        }
        bool shift = IsShift(frame);
        foreach (var b in s_Bindings)
        {
            if (b.Action != action) continue;
            if (b.Key != KeyCode.None && frame.KeysDown.Contains(b.Key) && MatchesShift(b, shift)) return true;
            if (b.Button is { } button && frame.ButtonsDown.Contains(button)) return true;
        }
        return false;
    }

    public static bool Held(InputFrame frame, InputAction action)
    {
        bool shift = IsShift(frame);
        foreach (var b in s_Bindings)
        {
            if (b.Action != action) continue;
            if (b.Key != KeyCode.None && frame.KeysHeld.Contains(b.Key) && MatchesShift(b, shift)) return true;
            if (b.Button is { } button && frame.ButtonsHeld.Contains(button)) return true;
        }
        return false;
    }

    /// <summary>The number key 1 to 9 pressed this frame (a choice by its number); 0 when none.</summary>
    public static int ChoiceNumber() => ChoiceNumber(Input.Current);

    public static int ChoiceNumber(InputFrame frame)
    {
        for (int n = 1; n <= 9; n++)
            if (frame.KeysDown.Contains(KeyCode.Alpha0 + n)) return n;
        return 0;
    }

    /// <summary>Any input at all this frame: a touch, a key, a button, the wheel or the middle button (what ends a hidden interface).</summary>
    public static bool AnyInput(InputFrame frame)
        => frame.Touches.Count > 0 || frame.KeysDown.Count > 0 || frame.ButtonsDown.Count > 0 || frame.ScrollDelta != 0f || frame.MiddleButtonDown;

    private static bool IsShift(InputFrame frame) => frame.KeysHeld.Contains(KeyCode.LeftShift) || frame.KeysHeld.Contains(KeyCode.RightShift);

    // Shift+Tab goes back; plain Tab forward. Keys bound without Shift ignore it otherwise.
    private static bool MatchesShift(Binding b, bool shift) => b.Key != KeyCode.Tab || b.Shift == shift;
}
