using Microsoft.Xna.Framework.Audio;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Sound through the framework's streaming voice: the software mixer fills short buffers each
/// frame, keeping a few queued ahead. If the device cannot be opened, or fails later, the game
/// goes on silently (the sources keep their time either way).
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private const int kRATE = 44100;
    private const int kBUFFER_FRAMES = 2205;  // 50 ms
    private const int kQUEUED = 3;

    private readonly SoftwareMixer m_Mixer = new(kRATE);
    private readonly float[] m_Mix = new float[kBUFFER_FRAMES * 2];
    private readonly byte[] m_Pcm = new byte[kBUFFER_FRAMES * 4];
    private DynamicSoundEffectInstance? m_Voice;

    public SoftwareMixer Mixer => m_Mixer;
    /// <summary>Whether sound reaches a device (false: silent).</summary>
    public bool HasDevice => m_Voice is not null;

    private MonoGameAudioBackend(DynamicSoundEffectInstance? voice) => m_Voice = voice;

    /// <summary>Opens the device; with none, a silent backend (never null, never throws).</summary>
    public static MonoGameAudioBackend TryCreate()
    {
        DynamicSoundEffectInstance? voice = null;
        try
        {
            voice = new DynamicSoundEffectInstance(kRATE, AudioChannels.Stereo);
            voice.Play();
        }
        catch (Exception ex)
        {
            voice?.Dispose();
            voice = null;
            EngineLog.Warning($"No audio device ({ex.GetType().Name}: {ex.Message}); the game plays silently");
        }
        return new MonoGameAudioBackend(voice);
    }

    public void Play(AudioSource source, AudioClip clip, float fromTime) => m_Mixer.Play(source, clip, fromTime);
    public void Stop(AudioSource source) => m_Mixer.Stop(source);
    public void SetPaused(AudioSource source, bool paused) => m_Mixer.SetPaused(source, paused);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => m_Mixer.PlayOneShot(source, clip, volumeScale);
    public void ParametersChanged(AudioSource source) => m_Mixer.ParametersChanged(source);

    /// <summary>Tops up the device's queue; called once per frame on the main thread.</summary>
    public void Pump()
    {
        if (m_Voice is null)
        {
            // Without a device, voices still run out, so they do not pile up.
            int frames = (int)(kRATE * Math.Clamp(Time.unscaledDeltaTime, 0f, 1f));
            while (frames > 0 && m_Mixer.VoiceCount > 0)
            {
                int n = Math.Min(frames, kBUFFER_FRAMES);
                m_Mixer.Mix(m_Mix, n);
                frames -= n;
            }
            return;
        }
        try
        {
            // With nothing to play the queue is left to run dry instead of being fed silence:
            // the device's source then stops, and a still screen costs the sound nothing.
            if (m_Mixer.VoiceCount == 0) return;
            while (m_Voice.PendingBufferCount < kQUEUED)
            {
                m_Mixer.Mix(m_Mix, kBUFFER_FRAMES);
                for (int i = 0; i < m_Mix.Length; i++)
                {
                    short v = (short)(m_Mix[i] * 32767f);
                    m_Pcm[i * 2] = (byte)v;
                    m_Pcm[i * 2 + 1] = (byte)(v >> 8);
                }
                m_Voice.SubmitBuffer(m_Pcm);
            }
            if (m_Voice.State != SoundState.Playing) m_Voice.Play();
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Audio device failed ({ex.Message}); continuing silently");
            try { m_Voice.Dispose(); } catch { /* already broken */ }
            m_Voice = null;
        }
    }

    public void Dispose()
    {
        try { m_Voice?.Dispose(); } catch { /* closing a broken device */ }
        m_Voice = null;
    }
}
