/*
 * Tests the ffmpeg decoder directly, then through a VideoPlayer in a headless host, and checks
 * what happens when ffmpeg is missing or the input is refused. Tests that need a video call
 * MakeClip first, which skips them where the tools are absent. The decoder factory is static state
 * shared with the player, so each test instance remembers it and Dispose puts it back.
 */
using System.Diagnostics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>The ffmpeg decoder on a clip made by ffmpeg itself: half a second of red, then half of blue, at 10 frames a second.</summary>
public sealed class VideoDecoderTests : IDisposable
{
    private readonly string m_Clip = Path.Combine(Path.GetTempPath(), $"velloran-clip-{Guid.NewGuid():N}.mp4");
    /// <summary>
    /// Read before the test body runs, so a factory set by Install does not leak into the test that
    /// expects none.
    /// </summary>
    private readonly Func<IVideoDecoder>? m_OldFactory = VideoPlayer.DecoderFactory;

    public void Dispose()
    {
        VideoPlayer.DecoderFactory = m_OldFactory;
        // File.Delete ignores a missing file, so tests that made no clip pass through here too.
        File.Delete(m_Clip);
        World.Reset();
    }

    private void MakeClip()
    {
        Skip.If(FfmpegVideoDecoder.FindOnPath("ffmpeg") is null || FfmpegVideoDecoder.FindOnPath("ffprobe") is null, "ffmpeg is not installed (apt-get install ffmpeg)");
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // Each colour lasts 0.5 s at 10 frames a second, so the joined clip holds 5 red frames and
        // then 5 blue ones.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=0.5",
                     "-f", "lavfi", "-i", "color=c=blue:s=64x48:r=10:d=0.5", "-filter_complex", "[0][1]concat=n=2:v=1",
                     "-pix_fmt", "yuv420p", m_Clip })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: ffmpeg could block on a full error pipe and never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Skip.If(p.ExitCode != 0, $"ffmpeg could not make a test clip: {err}");
    }

    [SkippableFact]
    public void Frames_come_in_order_with_the_probed_size_rate_and_length_then_the_stream_ends()
    {
        MakeClip();
        using var dec = FfmpegVideoDecoder.TryCreate()!;
        Assert.True(dec.Open(File.ReadAllBytes(m_Clip)));
        Assert.Equal((64, 48, 10.0), (dec.Width, dec.Height, dec.FrameRate));
        Assert.Equal(1.0, dec.Length, 1);

        var frame = new byte[64 * 48 * 4];
        var colours = new List<(byte, byte, byte, byte)>();
        while (dec.TryReadFrame(frame))
        {
            // Byte offset of the centre pixel (32, 24) at four bytes a pixel: (24 * 64 + 32) * 4 =
            // 6272.
            int i = (24 * 64 + 32) * 4;
            colours.Add((frame[i], frame[i + 1], frame[i + 2], frame[i + 3]));
        }
        Assert.Equal(10, colours.Count);
        // Wide limits, because the conversion to yuv420p and lossy coding shift the pure colours a
        // little.
        Assert.All(colours.Take(5), c => Assert.True(c.Item1 > 200 && c.Item3 < 60 && c.Item4 == 255, $"not red: {c}"));
        Assert.All(colours.Skip(5), c => Assert.True(c.Item3 > 200 && c.Item1 < 60 && c.Item4 == 255, $"not blue: {c}"));
        Assert.False(dec.TryReadFrame(frame));
    }

    [SkippableFact]
    public void A_video_player_shows_the_frames_in_its_texture_on_frame_time()
    {
        MakeClip();
        Assert.True(FfmpegVideoDecoder.Install());
        var host = new HeadlessHost(360, 640);
        var go = new GameObject("Video");
        // Kept inactive until the url and the end handler are set, so the player does not start
        // without them.
        go.SetActive(false);
        var surface = go.AddComponent<UITexture>();
        var player = go.AddComponent<VideoPlayer>();
        player.url = m_Clip;
        bool ended = false;
        player.loopPointReached += _ => ended = true;
        go.SetActive(true);
        host.Frame();
        Assert.Equal((64, 48), (player.width, player.height));
        Assert.Same(player.texture, surface.mainTexture);
        Assert.True(player.texture!.GetPixel(32, 24).r > 0.8f);
        // About 0.75 s in, past the change of colour at 0.5 s and before the end at 1 s.
        host.Seconds(0.75f);
        Assert.True(player.texture.GetPixel(32, 24).b > 0.8f);
        Assert.True(host.Until(() => ended, 2f));
    }

    [Fact]
    public void Without_ffmpeg_on_the_path_there_is_no_decoder_and_videos_run_as_timers()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // PATH belongs to the whole process, so the finally block must restore it even when an
            // assertion fails.
            Environment.SetEnvironmentVariable("PATH", Path.Combine(Path.GetTempPath(), "velloran-no-such-dir"));
            Assert.Null(FfmpegVideoDecoder.TryCreate());
            Assert.False(FfmpegVideoDecoder.Install());
            Assert.Null(VideoPlayer.DecoderFactory);
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
    }

    [SkippableTheory]
    [InlineData("ftp://example.com/a.mp4")]
    [InlineData("concat:/etc/passwd|/etc/hosts")]
    [InlineData("/no/such/file.mp4")]
    [InlineData("")]
    public void Inputs_other_than_files_and_web_addresses_are_refused(string input)
    {
        using var dec = FfmpegVideoDecoder.TryCreate();
        Skip.If(dec is null, "ffmpeg is not installed");
        Assert.False(dec!.Open(input));
    }
}
