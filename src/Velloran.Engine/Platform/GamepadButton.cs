namespace Velloran.Engine;

/// <summary>The buttons of a standard gamepad; the triggers count as buttons once pressed past half-way.</summary>
public enum GamepadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    DPadUp, DPadDown, DPadLeft, DPadRight, Start, Back,
}
