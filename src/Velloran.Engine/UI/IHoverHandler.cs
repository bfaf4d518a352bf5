namespace Velloran.Engine;

/// <summary>Told when the pointer comes over (true) or leaves (false) the object.</summary>
public interface IHoverHandler { void OnHover(bool isOver); }
