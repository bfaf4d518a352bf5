namespace Velloran.Engine;

/// <summary>Told when a touch goes down on (true) or comes up from (false) the object's collider.</summary>
public interface IPressHandler { void OnPress(bool isPressed); }
