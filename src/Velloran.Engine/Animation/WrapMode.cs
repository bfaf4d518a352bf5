namespace Velloran.Engine;

/// <summary>What a clip does at its end: stop, start over, run back, or hold its last frame while still playing.</summary>
public enum WrapMode { Default, Once, Loop, PingPong, ClampForever }
