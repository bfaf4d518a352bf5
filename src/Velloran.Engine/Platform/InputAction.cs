namespace Velloran.Engine;

/// <summary>What the player means by a key, a button or the mouse; the bindings are in <see cref="InputActions"/>.</summary>
public enum InputAction
{
    /// <summary>Advance the story like a touch on empty screen.</summary>
    Advance,
    /// <summary>Take the focused button or choice.</summary>
    Confirm,
    /// <summary>The back key: close a popup or screen.</summary>
    Back,
    ToggleAuto,
    /// <summary>Open or close the backlog.</summary>
    ToggleBacklog,
    /// <summary>The wheel turned up: in a story this opens the backlog (never closes it).</summary>
    ScrollBack,
    /// <summary>Held: skip read lines.</summary>
    Skip,
    /// <summary>Hide the story interface until the next input.</summary>
    HideInterface,
    Screenshot,
    ToggleSelfVoicing,
    ToggleFullScreen,
    FocusNext,
    FocusPrevious,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
}
