namespace Velloran.Engine;

/// <summary>
/// Plays a clip. Playback position advances on frame time (scaled by pitch), so that
/// <see cref="isPlaying"/> turns false at the clip's end whether or not a device is present.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? m_Clip;
    private float m_Volume = 1f, m_Pitch = 1f, m_Time;
    private bool m_Loop, m_Mute, m_Playing, m_Paused;
    private float m_OneShotRemaining;

    public bool playOnAwake;
    /// <summary>Follows real time instead of frame time (sounds keep going while the game is paused).</summary>
    public bool ignoreTimeScale = true;

    public AudioClip? clip
    {
        get => m_Clip;
        set { if (m_Clip == value) return; if (m_Playing) Stop(); m_Clip = value; m_Time = 0; }
    }

    public float volume { get => m_Volume; set { value = Mathf.Clamp01(value); if (m_Volume != value) { m_Volume = value; Changed(); } } }
    public float pitch { get => m_Pitch; set { value = Math.Clamp(value, -3f, 3f); if (m_Pitch != value) { m_Pitch = value; Changed(); } } }
    public bool loop { get => m_Loop; set { if (m_Loop != value) { m_Loop = value; Changed(); } } }
    public bool mute { get => m_Mute; set { if (m_Mute != value) { m_Mute = value; Changed(); } } }

    /// <summary>The main voice is playing (not paused, not ended). One-shots do not count.</summary>
    public bool isPlaying => m_Playing && !m_Paused;
    public bool isPaused => m_Playing && m_Paused;
    /// <summary>A one-shot started by this source is still sounding.</summary>
    public bool isPlayingOneShot => m_OneShotRemaining > 0f;

    /// <summary>Playback position of the main voice in seconds; setting it seeks.</summary>
    public float time
    {
        get => m_Time;
        set
        {
            float len = m_Clip?.length ?? 0f;
            m_Time = len > 0 ? Math.Clamp(value, 0f, len) : Math.Max(0f, value);
            if (m_Playing && m_Clip is not null) AudioSystem.Backend?.Play(this, m_Clip, m_Time);
            if (m_Playing && m_Paused) AudioSystem.Backend?.SetPaused(this, true);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && m_Clip is not null && !m_Playing) Play();
    }

    protected internal override void OnDisable()
    {
        if (m_Playing || m_OneShotRemaining > 0f) Stop();
    }

    protected internal override void OnDestroy()
    {
        if (m_Playing || m_OneShotRemaining > 0f) Stop();
    }

    public void Play()
    {
        if (m_Clip is null) { EngineLog.Debug($"AudioSource on '{SafeName}' has no clip to play"); return; }
        m_Playing = true;
        m_Paused = false;
        m_Time = 0f;
        AudioSystem.Backend?.Play(this, m_Clip, 0f);
    }

    public void Stop()
    {
        bool was = m_Playing || m_OneShotRemaining > 0f;
        m_Playing = false;
        m_Paused = false;
        m_Time = 0f;
        m_OneShotRemaining = 0f;
        if (was) AudioSystem.Backend?.Stop(this);
    }

    public void Pause()
    {
        if (!m_Playing || m_Paused) return;
        m_Paused = true;
        AudioSystem.Backend?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!m_Playing || !m_Paused) return;
        m_Paused = false;
        AudioSystem.Backend?.SetPaused(this, false);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        float len = oneShot.length / Math.Max(0.01f, MathF.Abs(m_Pitch));
        m_OneShotRemaining = Math.Max(m_OneShotRemaining, len);
        AudioSystem.Backend?.PlayOneShot(this, oneShot, Math.Max(0f, volumeScale));
    }

    protected internal override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (m_OneShotRemaining > 0f) m_OneShotRemaining = Math.Max(0f, m_OneShotRemaining - dt);
        if (!m_Playing || m_Paused || m_Clip is null) return;
        float len = m_Clip.length;
        m_Time += dt * MathF.Abs(m_Pitch);
        if (m_Time < len) return;
        if (m_Loop && len > 0f) m_Time %= len;
        else
        {
            // The device finishes by itself; only the bookkeeping ends here.
            m_Playing = false;
            m_Time = 0f;
        }
    }

    private void Changed()
    {
        if (m_Playing || m_OneShotRemaining > 0f) AudioSystem.Backend?.ParametersChanged(this);
    }

    private string SafeName => IsDestroyed ? "?" : name;
}
