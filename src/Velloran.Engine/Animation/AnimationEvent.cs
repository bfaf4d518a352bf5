namespace Velloran.Engine;

/// <summary>A named call at a time of a clip, delivered to the animated object's <see cref="IAnimationEventReceiver"/>s.</summary>
public sealed record AnimationEvent(float time, string functionName);
