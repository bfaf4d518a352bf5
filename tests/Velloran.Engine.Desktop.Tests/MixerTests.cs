/*
 * Checks SoftwareMixer by mixing into plain float buffers and comparing samples with values worked
 * out by hand. Most clips are WAVs of a constant level built in memory, so a sample equals level
 * times volumes wherever a voice sounds. A test starts voices, waits for decoding, then calls Mix,
 * which writes interleaved stereo and moves every voice on by the frames asked for. The later
 * tests cover clips that are still decoding, the MonoGame backend around the mixer, and long OGG
 * clips streamed against the same clip decoded whole.
 */
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>The software mixer behind the sound device, with real clips and sources.</summary>
public sealed class MixerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this puts the shared master volume back to 1
    /// after the test that leaves it at 0.5.
    /// </summary>
    public MixerTests() { _ = new HeadlessHost(); AudioSystem.masterVolume = 1f; }
    public void Dispose() => World.Reset();

    /// <summary>A 16-bit PCM WAV of a constant level.</summary>
    private static AudioClip Wav(int rate, int channels, int frames, short level, string name = "tone")
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataLen = frames * channels * 2;
        // The RIFF size counts everything after its own first 8 bytes: the 44-byte header less 8
        // is 36, plus the samples.
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataLen);
        // The level is a short, so each write adds two bytes, matching dataLen. A level of 8192
        // decodes to 8192 / 32768 = 0.25.
        for (int i = 0; i < frames * channels; i++) w.Write(level);
        w.Flush();
        return AudioClip.Decode(ms.ToArray(), name)!;
    }

    /// <summary>An OGG Vorbis clip from the machine's ffmpeg (two different tones, left and right); null without one.</summary>
    private static AudioClip? Ogg(double seconds, int rate)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i",
            FormattableString.Invariant($"aevalsrc=0.6*sin(440*2*PI*t)|0.3*sin(660*2*PI*t)+0.2*sin(97*2*PI*t):s={rate}:d={seconds}"),
            "-c:a", "libvorbis", "-q:a", "2", "-f", "ogg", "-" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Standard error is read in the background while standard output is copied; otherwise
            // ffmpeg could block on a full error pipe and the copy would never end.
            var err = p.StandardError.ReadToEndAsync();
            using var ms = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(ms);
            p.WaitForExit();
            _ = err.Result;
            // A failed run or empty output gives null, as does an ffmpeg that can't be started,
            // and the caller then skips its test.
            return p.ExitCode == 0 && ms.Length > 0 ? AudioClip.Decode(ms.ToArray(), "music") : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private static AudioSource Source() => new GameObject("src").AddComponent<AudioSource>();

    [Fact]
    public void Three_sources_sound_together_scaled_by_their_volumes_and_the_master()
    {
        var mixer = new SoftwareMixer(44100);
        var music = Source(); music.volume = 0.5f;
        var sfx = Source();
        var story = Source(); story.volume = 0.25f;
        var clip = Wav(44100, 1, 44100, 8192); // 0.25 full scale
        mixer.Play(music, clip, 0);
        mixer.PlayOneShot(sfx, clip, 0.5f);
        mixer.Play(story, clip, 0);
        // 200 floats are 100 stereo frames; indices 50 and 51 are the left and right of frame 25.
        var buf = new float[200];
        // A voice whose clip is still decoding mixes as silence, so the sample checks need this
        // wait first.
        mixer.WaitForDecoding();
        mixer.Mix(buf, 100);
        Assert.Equal(0.25f * (0.5f + 0.5f + 0.25f), buf[50], 3);
        Assert.Equal(buf[50], buf[51], 5); // mono goes to both sides

        AudioSystem.masterVolume = 0.5f;
        mixer.Mix(buf, 100);
        // The new master volume applies to voices already playing: 0.25 * 1.25 * 0.5 = 0.15625.
        Assert.Equal(0.25f * 1.25f * 0.5f, buf[50], 3);
    }

    [Fact]
    public void Voices_end_with_their_clip_unless_looping_and_resample_to_the_output_rate()
    {
        var mixer = new SoftwareMixer(44100);
        var a = Source();
        var b = Source(); b.loop = true;
        // 2205 frames at 22050 Hz become 4410 at the output rate, and 16384 is 0.5 of full scale.
        var half = Wav(22050, 2, 2205, 16384); // 0.1 s at half the output rate
        mixer.Play(a, half, 0);
        mixer.Play(b, half, 0);
        var buf = new float[2 * 4410];
        mixer.WaitForDecoding();
        mixer.Mix(buf, 4400);                    // just under 0.1 s: both still sound
        Assert.Equal(2, mixer.VoiceCount);
        Assert.Equal(1f, buf[2 * 4399], 3);      // 0.5 + 0.5
        // 4400 + 100 passes the end at 4410, so by frame 99 only the looping voice still sounds.
        mixer.Mix(buf, 100);
        Assert.Equal(1, mixer.VoiceCount);       // the plain one ended, the loop goes on
        Assert.Equal(0.5f, buf[2 * 99], 3);
    }

    [Fact]
    public void Stop_pause_mute_and_destroyed_sources_silence_their_voices()
    {
        var mixer = new SoftwareMixer(44100);
        var clip = Wav(44100, 1, 44100, 8192);
        var s = Source();
        var buf = new float[20];
        mixer.Play(s, clip, 0);
        // The source now has two voices, its main one and a one-shot. Pausing touches only the
        // main one, so the mix is 0.25 and not 0.5.
        mixer.PlayOneShot(s, clip, 1f);
        mixer.SetPaused(s, true);
        mixer.WaitForDecoding();
        mixer.Mix(buf, 10);
        Assert.Equal(0.25f, buf[4], 3);           // the one-shot is not paused with the main voice
        s.mute = true;
        mixer.ParametersChanged(s);
        mixer.Mix(buf, 10);
        Assert.Equal(0f, buf[4]);
        mixer.Stop(s);
        // Stop takes away both the paused main voice and the one-shot, at once and without another
        // Mix.
        Assert.Equal(0, mixer.VoiceCount);

        var gone = Source();
        mixer.Play(gone, clip, 0);
        GameObject.DestroyImmediate(gone.gameObject);
        // The count is read after a Mix, the step in which the voice of a destroyed source has to
        // be dropped.
        mixer.Mix(buf, 10);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Playing_again_replaces_the_main_voice_and_starts_where_asked()
    {
        var mixer = new SoftwareMixer(44100);
        var s = Source();
        var clip = Wav(44100, 1, 44100, 8192);
        mixer.Play(s, clip, 0);
        // The start is in seconds: 0.999 * 44100 is about frame 44056 of 44100. The count of 1
        // below shows that the first voice was replaced, not joined.
        mixer.Play(s, clip, 0.999f);
        Assert.Equal(1, mixer.VoiceCount);
        var buf = new float[2 * 100];
        mixer.WaitForDecoding();
        mixer.Mix(buf, 100);                      // 44 frames of clip left, then silence
        Assert.Equal(0.25f, buf[2 * 10], 3);
        Assert.Equal(0f, buf[2 * 90]);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public async Task A_clip_still_decoding_keeps_time_in_silence_and_comes_in_where_it_should_be()
    {
        var mixer = new SoftwareMixer(44100);
        var s = Source();
        var clip = Wav(44100, 1, 44100, 8192);
        // The gate holds the decoding task back, so the test decides exactly when the samples come
        // into being.
        var gate = new ManualResetEventSlim();
        var slow = Task.Run(() => { gate.Wait(); return clip.GetPcm(); });
        mixer.PlayDecoding(s, clip, 0, slow);
        var buf = new float[2 * 22050];
        mixer.Mix(buf, 22050);                   // half a second passes before the samples exist
        Assert.All(buf, x => Assert.Equal(0f, x));
        gate.Set();
        // Without this wait the next Mix could run before the task is done and still give silence.
        await slow;
        // 22050 + 22000 leaves 50 frames of the clip, so the voice is still there afterwards and
        // the next 100 frames end it.
        mixer.Mix(buf, 22000);                   // then the second half plays, and ends on time
        Assert.Equal(0.25f, buf[2 * 100], 3);
        Assert.Equal(1, mixer.VoiceCount);
        mixer.Mix(buf, 100);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Without_a_device_the_backend_mixes_what_it_is_given_and_never_throws()
    {
        // A driver choice already in the environment is kept; otherwise OpenAL Soft's null driver
        // is named, before the backend is created.
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null");
        using var backend = MonoGameAudioBackend.TryCreate();
        var s = Source(); s.volume = 0.5f;
        var other = Source();
        backend.Play(s, Wav(44100, 2, 44100, 8192), 0);        // 0.25 full scale, halved by the source
        backend.PlayOneShot(other, Wav(44100, 1, 44100, 4096), 1f); // 0.125, mono to both sides
        backend.Mixer.WaitForDecoding();
        var buf = new float[2 * 100];
        backend.Mixer.Mix(buf, 100);
        Assert.All(buf, x => Assert.Equal(0.25f * 0.5f + 0.125f, x, 3));

        // Pumping (with a device or without) takes well under the clips' one second.
        for (int i = 0; i < 5; i++) backend.Pump();
        Assert.Equal(2, backend.Mixer.VoiceCount);
        backend.Stop(s);
        Assert.Equal(1, backend.Mixer.VoiceCount);              // stopping one source leaves the other's voice
        backend.Mixer.Mix(buf, 100);
        Assert.All(buf, x => Assert.Equal(0.125f, x, 3));
        backend.Stop(other);
        backend.Mixer.Mix(buf, 100);
        Assert.All(buf, x => Assert.Equal(0f, x));
        backend.Pump();
    }

    /// <summary>
    /// The cases cover a plain loop, a loop from an offset at raised pitch, and a slowed single
    /// play that has to end.
    /// </summary>
    [SkippableTheory]
    [InlineData(0f, 1f, true)]
    [InlineData(1.3f, 1.25f, true)]
    [InlineData(2.0f, 0.8f, false)]
    public void A_long_ogg_plays_streamed_with_the_same_samples_as_decoded_whole_through_its_loop(float from, float pitch, bool loop)
    {
        // Half a second over the streaming threshold, so that the clip is streamed, as asserted
        // below.
        double seconds = AudioClip.kSTREAM_SECONDS + 0.5;
        var clip = Ogg(seconds, 22050);
        Skip.If(clip is null, "no ffmpeg with libvorbis on this machine");
        Assert.True(clip.IsStreamed);
        var whole = clip.GetPcm();

        var streamed = new SoftwareMixer(44100);
        var reference = new SoftwareMixer(44100);
        var a = Source(); a.loop = loop; a.pitch = pitch; a.volume = 0.8f;
        var b = Source(); b.loop = loop; b.pitch = pitch; b.volume = 0.8f;
        streamed.Play(a, clip, from);
        // The reference voice gets a task that is already finished, so it plays from the whole
        // decoded array; all other settings match the streamed voice.
        reference.PlayDecoding(b, clip, from, Task.FromResult(whole));

        // Two seconds past the clip's end in device-sized buffers, so a loop wraps and a single play ends.
        var got = new float[2 * 2205];
        var want = new float[2 * 2205];
        // The remaining clip time is divided by the pitch, since a faster voice ends sooner. Each
        // buffer of 2205 frames is 0.05 s at 44100 Hz.
        for (int n = 0; n < (int)(((seconds - from) / pitch + 2) / 0.05); n++)
        {
            streamed.Mix(got, 2205);
            reference.Mix(want, 2205);
            // The samples must be exactly equal, with no tolerance, in each buffer, including
            // those where the loop wraps.
            Assert.Equal(want, got);
            // The whole track never sits in memory: the voice holds a window of it.
            if (streamed.VoiceCount > 0) Assert.InRange(streamed.HeldSampleBytes, 1, whole.Length * sizeof(short) / 8);
        }
        Assert.Equal(reference.VoiceCount, streamed.VoiceCount);
        Assert.Equal(loop ? 1 : 0, streamed.VoiceCount);
        // This reads as (x != 0) == loop: the last buffer needs some sound when looping, and some
        // silence when the clip has ended.
        Assert.Contains(got, x => x != 0f == loop);
    }
}
