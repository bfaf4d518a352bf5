namespace Velloran.Engine;

/// <summary>Where the host plugs its sound device in. Without one, sources still keep time silently.</summary>
public static class AudioSystem
{
    /// <summary>The device the sources play through; null when there is none (headless runs, no audio device).</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>Overall volume, multiplied into every source by the backend.</summary>
    public static float masterVolume { get; set; } = 1f;
}
