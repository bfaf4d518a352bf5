using Velloran.Content.Sound;
using Velloran.Content.Tests.Art;
using Velloran.Engine;

namespace Velloran.Content.Tests.Sound;

/// <summary>Music compressed to OGG Vorbis by the machine's ffmpeg: the same loop, smaller, and the same bytes each build.</summary>
public sealed class OggMusicTests
{
    [SkippableFact]
    public void Music_is_written_as_vorbis_that_decodes_to_the_same_loop_in_a_fraction_of_the_size_and_the_same_bytes_each_time()
    {
        Skip.If(OggEncoder.Program is null, "no ffmpeg with libvorbis on this machine: the build keeps music as WAV");
        var content = ContentPaths.Find();
        var wavDir = Directory.CreateTempSubdirectory("velloran-wav-").FullName;
        var oggDir = Directory.CreateTempSubdirectory("velloran-ogg-").FullName;
        var again = Directory.CreateTempSubdirectory("velloran-ogg2-").FullName;
        try
        {
            SoundGenerator.Generate(content, wavDir, vorbisProgram: null);
            var report = SoundGenerator.Generate(content, oggDir, OggEncoder.Program);
            SoundGenerator.Generate(content, again, OggEncoder.Program);
            Assert.Equal(".ogg", SoundGenerator.MusicExtensionFor(OggEncoder.Program));
            foreach (var name in SoundGenerator.MusicNames)
            {
                var file = $"Sounds/BGM/{name}.ogg";
                Assert.Contains(file, report.Files);
                var ogg = File.ReadAllBytes(Path.Combine(oggDir, file));
                var wav = File.ReadAllBytes(Path.Combine(wavDir, $"Sounds/BGM/{name}.wav"));
                Assert.True(ogg.Length * 4 < wav.Length, $"{name}: {ogg.Length} bytes of Vorbis against {wav.Length} of WAV");
                Assert.Equal(ogg, File.ReadAllBytes(Path.Combine(again, file)));

                // The game's own decoder reads it back, as long as the loop it was made from.
                var clip = AudioClip.Decode(ogg, name)!;
                var original = AudioClip.Decode(wav, name)!;
                Assert.Equal((1, 44100), (clip.channels, clip.frequency));
                Assert.InRange(clip.length, original.length - 0.01f, original.length + 0.01f);
            }
            // Effects stay WAV: short, and played the moment they are asked for.
            Assert.Contains("Sounds/SFX/KNOCK.wav", report.Files);
        }
        finally
        {
            foreach (var dir in new[] { wavDir, oggDir, again }) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_or_unusable_encoder_means_wav()
    {
        Assert.Null(OggEncoder.FindVorbisProgram(null));
        Assert.Null(OggEncoder.FindVorbisProgram("/nonexistent/ffmpeg"));
        Assert.Equal(".wav", SoundGenerator.MusicExtensionFor(null));
    }
}
