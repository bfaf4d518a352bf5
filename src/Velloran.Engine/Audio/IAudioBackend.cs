namespace Velloran.Engine;

/// <summary>
/// What a sound device does for the audio sources. The engine keeps each source's playback
/// state itself on frame time (so game logic behaves the same with or without a device); a
/// backend only mirrors it into real sound. Every call comes on the main thread, in the
/// order the game made it; a backend that mixes on its own thread copies what it needs.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// The source starts (or restarts) its clip at <paramref name="fromTime"/> seconds. Read
    /// volume, pitch, loop and mute from the source now; later changes arrive through
    /// <see cref="ParametersChanged"/>. Replaces whatever the source's main voice was playing.
    /// </summary>
    void Play(AudioSource source, AudioClip clip, float fromTime);

    /// <summary>The source stops: its main voice and any one-shots it started.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's main voice pauses or resumes where it was.</summary>
    void SetPaused(AudioSource source, bool paused);

    /// <summary>Fire-and-forget: plays the clip once on the source at volume x <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Volume, pitch, loop or mute of the source changed (read them from the source).</summary>
    void ParametersChanged(AudioSource source);
}
