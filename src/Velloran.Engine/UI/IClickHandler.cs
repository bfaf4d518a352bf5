namespace Velloran.Engine;

/// <summary>Told when a touch pressed on the object is released on it without dragging.</summary>
public interface IClickHandler { void OnClick(); }
