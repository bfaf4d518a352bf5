using Microsoft.Xna.Framework.Input;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Turns the polled gamepad into the engine's buttons: pressed this frame and held. A pad that
/// goes away lets go of everything without pressing anything, and a pad that comes (back) with
/// buttons already down must see them released first: plugging or unplugging a gamepad mid-story
/// never advances, confirms or toggles anything on its own.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>A trigger counts as pressed past this much of its travel.</summary>
    public const float kTRIGGER_THRESHOLD = 0.5f;

    private readonly HashSet<GamepadButton> m_Held = new();
    // Buttons seen down when the pad appeared: ignored until they come up once.
    private readonly HashSet<GamepadButton> m_Stale = new();
    private bool m_WasConnected;

    public bool IsConnected => m_WasConnected;

    public void Fill(InputFrame frame, GamePadState state, bool focused)
    {
        frame.ButtonsDown.Clear();
        frame.ButtonsHeld.Clear();
        frame.GamepadConnected = state.IsConnected;
        if (!state.IsConnected)
        {
            m_Held.Clear();
            m_Stale.Clear();
            m_WasConnected = false;
            return;
        }
        bool appeared = !m_WasConnected;
        m_WasConnected = true;
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            bool down = focused && IsDown(state, button);
            if (appeared && down) m_Stale.Add(button);
            if (!down)
            {
                m_Stale.Remove(button);
                m_Held.Remove(button);
                continue;
            }
            if (m_Stale.Contains(button)) continue;
            frame.ButtonsHeld.Add(button);
            if (m_Held.Add(button)) frame.ButtonsDown.Add(button);
        }
    }

    public static bool IsDown(GamePadState s, GamepadButton button) => button switch
    {
        GamepadButton.A => s.Buttons.A == ButtonState.Pressed,
        GamepadButton.B => s.Buttons.B == ButtonState.Pressed,
        GamepadButton.X => s.Buttons.X == ButtonState.Pressed,
        GamepadButton.Y => s.Buttons.Y == ButtonState.Pressed,
        GamepadButton.LeftShoulder => s.Buttons.LeftShoulder == ButtonState.Pressed,
        GamepadButton.RightShoulder => s.Buttons.RightShoulder == ButtonState.Pressed,
        GamepadButton.LeftTrigger => s.Triggers.Left >= kTRIGGER_THRESHOLD,
        GamepadButton.RightTrigger => s.Triggers.Right >= kTRIGGER_THRESHOLD,
        GamepadButton.DPadUp => s.DPad.Up == ButtonState.Pressed,
        GamepadButton.DPadDown => s.DPad.Down == ButtonState.Pressed,
        GamepadButton.DPadLeft => s.DPad.Left == ButtonState.Pressed,
        GamepadButton.DPadRight => s.DPad.Right == ButtonState.Pressed,
        GamepadButton.Start => s.Buttons.Start == ButtonState.Pressed,
        GamepadButton.Back => s.Buttons.Back == ButtonState.Pressed,
        _ => false,
    };
}
