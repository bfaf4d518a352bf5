namespace Velloran.Engine;

/// <summary>
/// Plays a video clip (or a file/URL) into a texture on frame time. Frames come from the
/// host's decoder; without one the player still runs for the clip's length (or ends at once
/// when the length is unknown) so that whatever waits for its end carries on.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Creates a decoder; set by the desktop host. Null: videos play as silent timers.</summary>
    public static Func<IVideoDecoder>? DecoderFactory { get; set; }

    private VideoClip? m_Clip;
    private string? m_Url;
    private IVideoDecoder? m_Decoder;
    private byte[]? m_Frame;
    private bool m_Playing, m_Paused, m_Prepared;
    private double m_Time, m_Length, m_FrameRate = 30;
    private long m_Frame_;

    /// <summary>Starts when its scene object becomes active (templates rely on that).</summary>
    public bool playOnAwake = true;
    public bool isLooping;
    /// <summary>A texture widget that shows the frames; found on the same object when not set.</summary>
    public UITexture? targetTexture;

    /// <summary>Raised on the main thread each time the end of the clip is reached (also when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Setting another clip stops what was playing; play it with <see cref="Play"/> (or by activating the object).</summary>
    public VideoClip? clip { get => m_Clip; set { if (m_Clip == value) return; Stop(); m_Clip = value; m_Url = null; } }
    public string? url { get => m_Url; set { if (m_Url == value) return; Stop(); m_Url = value; m_Clip = null; } }

    /// <summary>The latest frame; null until the first frame was decoded.</summary>
    public Texture2D? texture { get; private set; }
    public bool isPlaying => m_Playing && !m_Paused;
    public bool isPaused => m_Playing && m_Paused;
    public bool isPrepared => m_Prepared;
    /// <summary>Index of the frame shown, -1 before the first.</summary>
    public long frame => m_Frame_;
    public double time => m_Time;
    /// <summary>Length in seconds; 0 when unknown.</summary>
    public double length => m_Length;
    public double frameRate => m_FrameRate;
    public int width => m_Decoder?.Width ?? 0;
    public int height => m_Decoder?.Height ?? 0;

    protected internal override void OnEnable()
    {
        if (playOnAwake && (m_Clip is not null || !string.IsNullOrEmpty(m_Url))) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Close();

    public void Prepare()
    {
        if (m_Prepared) return;
        m_Frame_ = -1;
        m_Time = 0;
        m_Length = m_Clip?.length ?? 0;
        var factory = DecoderFactory;
        if (factory is null)
        {
            EngineLog.WarningOnce("video:no-decoder", "No video decoder: videos play as blank timers");
        }
        else
        {
            try
            {
                var dec = factory();
                bool ok = m_Clip is not null ? dec.Open(m_Clip.Data) : !string.IsNullOrEmpty(m_Url) && dec.Open(m_Url);
                if (ok && dec.Width > 0 && dec.Height > 0)
                {
                    m_Decoder = dec;
                    if (dec.FrameRate > 0) m_FrameRate = dec.FrameRate;
                    if (dec.Length > 0) m_Length = dec.Length;
                    m_Frame = new byte[dec.Width * dec.Height * 4];
                    if (texture is null || texture.width != dec.Width || texture.height != dec.Height)
                        texture = new Texture2D(dec.Width, dec.Height) { name = m_Clip?.name ?? "video", IsReadable = true };
                }
                else
                {
                    dec.Dispose();
                    EngineLog.Warning($"Video {m_Clip?.Path ?? m_Url} could not be opened");
                }
            }
            catch (Exception ex)
            {
                EngineLog.Warning($"Video {m_Clip?.Path ?? m_Url} could not be opened: {ex.Message}");
                m_Decoder = null;
            }
        }
        m_Prepared = true;
    }

    public void Play()
    {
        if (m_Clip is null && string.IsNullOrEmpty(m_Url)) { EngineLog.Warning($"VideoPlayer on '{name}' has nothing to play"); return; }
        if (m_Playing && m_Paused) { m_Paused = false; return; }
        if (m_Playing) return;
        Prepare();
        m_Playing = true;
        m_Paused = false;
        if (m_Decoder is not null) ReadFrame(); // the first frame shows at once
        Bind();
    }

    public void Pause() { if (m_Playing) m_Paused = true; }

    public void Stop()
    {
        m_Playing = false;
        m_Paused = false;
        Close();
    }

    protected internal override void Update()
    {
        if (!m_Playing || m_Paused) return;
        m_Time += Time.deltaTime;
        if (m_Decoder is null)
        {
            if (m_Time >= m_Length) ReachEnd();
            return;
        }
        // Catch up on frame time: decode every frame whose time has come, keep the last one.
        long want = (long)Math.Floor(m_Time * m_FrameRate + 1e-6);
        bool ended = false;
        while (m_Frame_ < want)
        {
            if (!ReadFrame()) { ended = true; break; }
        }
        if (ended || (m_Length > 0 && m_Time >= m_Length)) ReachEnd();
    }

    private bool ReadFrame()
    {
        if (m_Decoder is null || m_Frame is null || texture is null) return false;
        bool ok;
        try { ok = m_Decoder.TryReadFrame(m_Frame); }
        catch (Exception ex) { EngineLog.Warning($"Video decoding failed: {ex.Message}"); ok = false; }
        if (!ok) return false;
        m_Frame_++;
        // Video frames are opaque, so straight and premultiplied alpha agree.
        var copy = texture.Pixels is { } px && px.Length == m_Frame.Length ? px : new byte[m_Frame.Length];
        Buffer.BlockCopy(m_Frame, 0, copy, 0, m_Frame.Length);
        texture.SetPixels(copy);
        return true;
    }

    private void ReachEnd()
    {
        if (isLooping)
        {
            Close();
            Prepare();
            if (m_Decoder is not null) ReadFrame();
            Bind();
            Raise();
            return;
        }
        m_Playing = false;
        m_Time = m_Length;
        Raise();
    }

    private void Raise()
    {
        try { loopPointReached?.Invoke(this); }
        catch (Exception ex) { EngineLog.Error($"Video end handler failed: {ex}"); }
    }

    private void Bind()
    {
        var target = targetTexture ?? GetComponent<UITexture>();
        if (target is not null && texture is not null && target.mainTexture != texture) target.mainTexture = texture;
    }

    private void Close()
    {
        m_Decoder?.Dispose();
        m_Decoder = null;
        m_Prepared = false;
    }
}
