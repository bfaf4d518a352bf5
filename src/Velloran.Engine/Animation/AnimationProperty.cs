namespace Velloran.Engine;

/// <summary>The float properties a clip's curves can drive.</summary>
public enum AnimationProperty { PositionX, PositionY, ScaleX, ScaleY, RotationZ, Alpha, ColorR, ColorG, ColorB, ColorA, Active }
