namespace Velloran.Engine;

/// <summary>A value at a time, with the slopes coming in and going out (units per second).</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
