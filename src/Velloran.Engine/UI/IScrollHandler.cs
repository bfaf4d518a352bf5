namespace Velloran.Engine;

/// <summary>Told when the mouse wheel turns over the object (positive: away from the user).</summary>
public interface IScrollHandler { void OnScroll(float delta); }
