/*
 * Turns play, stop, pause, resume and one-shot requests into prefixed strings in Calls, in the
 * order they arrive, so tests can check them without any sound.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Ui;

/// <summary>A sound device that only writes down what it was asked to play.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Cuts the 8 characters of the prefix, so "oneshot:CONFIRM" gives "CONFIRM". The query runs
    /// anew on each read and sees later calls.
    /// </summary>
    public IEnumerable<string> OneShots => Calls.Where(static c => c.StartsWith("oneshot:", StringComparison.Ordinal)).Select(static c => c[8..]);

    public void Play(AudioSource source, AudioClip clip, float fromTime) => Calls.Add($"play:{source.name}:{clip.name}");
    public void Stop(AudioSource source) => Calls.Add($"stop:{source.name}");
    public void SetPaused(AudioSource source, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")}:{source.name}");
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Calls.Add($"oneshot:{clip.name}");
    public void ParametersChanged(AudioSource source) { }
}
