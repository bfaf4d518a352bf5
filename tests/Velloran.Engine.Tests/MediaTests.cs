/*
 * Checks audio and video playback on the engine's frame clock, both with and without a device or
 * decoder behind it. Wav makes silent clips, FakeBackend logs what an audio device would be told,
 * and FakeDecoder supplies a fixed number of numbered frames. The tests advance a HeadlessHost by
 * 1/60 s a frame and compare times, events and logs. The backend and the decoder factory are
 * static, so tests that install one reset it to null in a finally block.
 */
using System.Text;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class MediaTests
{
    /// <summary>
    /// Builds a silent mono 16-bit PCM WAV file in memory and runs it through the real decoder. At
    /// two bytes a sample, 0.5 s at 8000 Hz gives 4000 samples, 8000 data bytes and a RIFF size of
    /// 8036. The casts to short matter, because BinaryWriter picks the field width from the
    /// argument type.
    /// </summary>
    private static AudioClip Wav(float seconds, int rate = 8000)
    {
        int n = (int)(seconds * rate);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + n * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)0);
        return AudioClip.Decode(ms.ToArray(), "beep")!;
    }

    /// <summary>
    /// Turns each call into a string, so one comparison checks the calls, their arguments and their
    /// order.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source, AudioClip clip, float fromTime) => Calls.Add($"play {clip.name} {fromTime}");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetPaused(AudioSource source, bool paused) => Calls.Add(paused ? "pause" : "resume");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Calls.Add($"oneshot {volumeScale}");
        public void ParametersChanged(AudioSource source) => Calls.Add($"params {source.volume}");
    }

    [Fact]
    public void A_source_keeps_time_without_a_device_and_ends_with_its_clip()
    {
        var host = new HeadlessHost();
        AudioSystem.Backend = null;
        var src = new GameObject("bgm").AddComponent<AudioSource>();
        src.clip = Wav(0.5f);
        host.Frame();
        src.Play();
        // 29 frames are 0.483 s, just short of the clip's 0.5 s; the next frame reaches the end.
        host.Frames(29);
        Assert.True(src.isPlaying);
        host.Frame();
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // 45 frames are 0.75 s, so the looping clip has wrapped once and stands at 0.25 s.
        host.Frames(45);
        Assert.True(src.isPlaying);
        Assert.Equal(0.25f, src.time, 3);
        src.Pause();
        host.Frames(10);
        Assert.Equal(0.25f, src.time, 3);
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void A_device_hears_plays_stops_changes_and_one_shots_in_order()
    {
        var host = new HeadlessHost();
        var backend = new FakeBackend();
        AudioSystem.Backend = backend;
        try
        {
            var src = new GameObject("sfx").AddComponent<AudioSource>();
            src.clip = Wav(1f);
            src.Play();
            src.volume = 0.5f;
            // The one-shot reaches the device without stopping or restarting the main clip.
            src.PlayOneShot(Wav(0.1f), 0.8f);
            src.Pause();
            src.UnPause();
            src.Stop();
            src.volume = 0.25f; // stopped: nothing to tell
            Assert.Equal(new[] { "play beep 0", "params 0.5", "oneshot 0.8", "pause", "resume", "stop" }, backend.Calls);

            backend.Calls.Clear();
            src.Play();
            // Deactivating the object stops its sound at once, with no frame run in between.
            src.gameObject.SetActive(false);
            Assert.Equal(new[] { "play beep 0", "stop" }, backend.Calls);
        }
        finally { AudioSystem.Backend = null; }
    }

    private sealed class FakeDecoder : IVideoDecoder
    {
        /// <summary>
        /// 15 frames at 30 a second match the Length of 0.5 s.
        /// </summary>
        public int FramesLeft = 15;
        public int Width => 4;
        public int Height => 2;
        public double FrameRate => 30;
        public double Length => 0.5;
        public bool Open(byte[] data) => data.Length > 0;
        public bool Open(string pathOrUrl) => false;
        public bool TryReadFrame(byte[] rgba)
        {
            if (FramesLeft-- <= 0) return false;
            // The count has already dropped by one, so the first frame is filled with 1, the
            // second with 2, and so on; a pixel value tells which frame was read.
            Array.Fill(rgba, (byte)(15 - FramesLeft));
            return true;
        }
        public void Dispose() { }
    }

    [Fact]
    public void A_video_without_a_decoder_ends_after_its_length()
    {
        var host = new HeadlessHost();
        VideoPlayer.DecoderFactory = null;
        var go = new GameObject("v");
        // Keeps the player from starting before its clip and end handler are set.
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        player.clip = new VideoClip(new byte[] { 1 }) { length = 0.5f };
        int endedAt = -1;
        player.loopPointReached += _ => endedAt = Time.frameCount;
        go.SetActive(true); // starts when its holder is activated
        Assert.True(player.isPlaying);
        int start = Time.frameCount;
        host.Frames(30);
        Assert.Equal(start + 30, endedAt);
        Assert.False(player.isPlaying);

        // With no length given, the clip ends on the first frame after Play.
        player.clip = new VideoClip(new byte[] { 1 });
        endedAt = -1;
        player.Play();
        host.Frame();
        Assert.Equal(Time.frameCount, endedAt);
    }

    [Fact]
    public void A_video_with_a_decoder_writes_frames_into_its_texture_on_frame_time()
    {
        var host = new HeadlessHost();
        VideoPlayer.DecoderFactory = () => new FakeDecoder();
        try
        {
            var go = new GameObject("v");
            var tex = go.AddComponent<UITexture>();
            var player = go.AddComponent<VideoPlayer>();
            // The object is already active and the clip comes later, so playback is started by
            // hand.
            player.playOnAwake = false;
            player.clip = new VideoClip(new byte[] { 1 });
            bool ended = false;
            player.loopPointReached += _ => ended = true;
            player.Play();
            // Play hands its texture to the UITexture on the same object and shows frame 0 before
            // any host frame runs.
            Assert.Same(player.texture, tex.mainTexture);
            Assert.Equal(0, player.frame);
            host.Frames(6); // 0.1 s at 30 frames a second
            Assert.Equal(3, player.frame);
            // Frame numbers start at 0, so frame 3 is the fourth one decoded and is filled with 4.
            Assert.Equal(4, player.texture!.Pixels![0]);
            // 30 host frames in all make 0.5 s, which uses up the 15 video frames.
            host.Frames(24);
            Assert.True(ended);
            Assert.False(player.isPlaying);
        }
        finally { VideoPlayer.DecoderFactory = null; }
    }
}
