namespace Velloran;

/// <summary>
/// What the screen effect's flash needs of an animation player: whether it holds a clip of a
/// name, adding one, playing by name, whether it plays, and jumping its first state to its end.
/// The layer template supplies one that wraps the engine's animation component.
/// </summary>
public interface IVNAnimationPlayer
{
    bool HasClip(string name);
    void AddClip(string name);
    void Play(string name);
    bool IsPlaying { get; }
    void JumpToEnd();
}
