using Velloran.Content.Sound;
using Velloran.Content.Tests.Art;

namespace Velloran.Content.Tests.Sound;

/// <summary>Synthesises the sample content's sound once for the class, uncompressed (as a machine without a Vorbis encoder builds it).</summary>
public sealed class GeneratedSoundFixture : IDisposable
{
    public GeneratedSoundFixture()
    {
        ContentRoot = ContentPaths.Find();
        OutRoot = Directory.CreateTempSubdirectory("velloran-sound-").FullName;
        Report = SoundGenerator.Generate(ContentRoot, OutRoot, vorbisProgram: null);
    }

    public string ContentRoot { get; }

    public string OutRoot { get; }

    public GenerationReport Report { get; }

    public void Dispose() => Directory.Delete(OutRoot, recursive: true);
}

public sealed class SoundGeneratorTests : IClassFixture<GeneratedSoundFixture>
{
    private readonly GeneratedSoundFixture m_Sound;

    public SoundGeneratorTests(GeneratedSoundFixture sound)
    {
        m_Sound = sound;
    }

    public static TheoryData<string> Music() => [.. SoundGenerator.MusicNames];

    public static TheoryData<string> Effects() => [.. SoundGenerator.EffectNames];

    private WavFile.Info Read(string path) => WavFile.Decode(File.ReadAllBytes(Path.Combine(m_Sound.OutRoot, path)));

    [Theory]
    [MemberData(nameof(Music))]
    public void MusicIsACalmLoopOfEightToTwentySecondsWithoutASeam(string name)
    {
        var wav = Read($"Sounds/BGM/{name}.wav");
        Assert.Equal((44100, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        Assert.InRange(wav.Seconds, 8, 20);
        var s = wav.Samples;

        // The jump from the last sample back to the first is no larger than the steps inside the clip
        // (a note may start on the downbeat, so the bound is the largest step, not a typical one).
        var largest = 0;
        for (var i = 0; i + 1 < s.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(s[i + 1] - s[i]));
        }

        Assert.True(Math.Abs(s[^1] - s[0]) <= largest, $"{name}: seam step {Math.Abs(s[^1] - s[0])}, largest inner step {largest}");

        // It is music, not silence: both halves carry sound, and nothing clips.
        Assert.True(Rms(s.AsSpan(0, s.Length / 2)) > 1500 && Rms(s.AsSpan(s.Length / 2)) > 1500, name + " is too quiet");
        Assert.True(s.Max(v => Math.Abs((int)v)) < 32767, name + " clips");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectIsShortAndStartsAndEndsSilently(string name)
    {
        var wav = Read($"Sounds/SFX/{name}.wav");
        Assert.Equal((22050, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        Assert.InRange(wav.Seconds, 0.1, 6);
        Assert.Equal(0, wav.Samples[0]);
        Assert.Equal(0, wav.Samples[^1]);
        Assert.True(wav.Samples.Max(v => Math.Abs((int)v)) > 8000, name + " is too quiet");
    }

    [Fact]
    public void NotesCrossingTheLoopEndRingOnAtItsStart()
    {
        const int rate = 8000;
        var looped = new Synth(rate, rate, wrap: true);
        looped.Tone(0.9, 0.3, 440, 440, "sine", 0.5f, 0.01, 0.2);
        var cut = new Synth(rate, rate, wrap: false);
        cut.Tone(0.9, 0.3, 440, 440, "sine", 0.5f, 0.01, 0.2);

        // The looped buffer holds the note's last 0.2 s plus release at its start; the one-shot drops them.
        Assert.True(looped.Buffer.Take(rate / 5).Max(Math.Abs) > 0.3f);
        Assert.Equal(0f, cut.Buffer.Take(rate / 5).Max(Math.Abs));
        var seam = Math.Abs(looped.Buffer[^1] - looped.Buffer[0]);
        var step = 2 * Math.PI * 440 / rate * 0.5;
        Assert.True(seam <= step * 1.05, $"seam {seam} exceeds one sine step {step}");
    }

    [Fact]
    public void HeaderSizesMatchTheData()
    {
        foreach (var file in m_Sound.Report.Files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(m_Sound.OutRoot, file));
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(bytes.Length - WavFile.HeaderSize, BitConverter.ToInt32(bytes, 40));
        }

        Assert.Equal(SoundGenerator.MusicNames.Length + SoundGenerator.EffectNames.Length, m_Sound.Report.Files.Count);
    }

    [Fact]
    public void SameRecipesGiveTheSameBytes()
    {
        var again = Directory.CreateTempSubdirectory("velloran-sound2-").FullName;
        try
        {
            SoundGenerator.Generate(m_Sound.ContentRoot, again, vorbisProgram: null);
            foreach (var file in new[] { "Sounds/BGM/TITLE.wav", "Sounds/BGM/CRISIS.wav", "Sounds/SFX/KNOCK.wav", "Sounds/SFX/ZAWAZAWA.wav" })
            {
                Assert.Equal(File.ReadAllBytes(Path.Combine(m_Sound.OutRoot, file)), File.ReadAllBytes(Path.Combine(again, file)));
            }
        }
        finally
        {
            Directory.Delete(again, recursive: true);
        }
    }

    [Theory]
    [InlineData("music.json", "\"name\": \"SAD\"", "\"name\": \"SADDER\"", "no recipe for SAD")]
    [InlineData("music.json", "\"tempo\": 64", "\"tempo\": 20", "between 8 and 20 s")]
    [InlineData("music.json", "\"scale\": \"lydian\"", "\"scale\": \"klingon\"", "unknown scale")]
    [InlineData("effects.json", "\"wave\": \"square\"", "\"wave\": \"kazoo\"", "unknown wave")]
    [InlineData("effects.json", "\"filter\": \"band\"", "\"filter\": \"comb\"", "unknown filter")]
    [InlineData("effects.json", "\"name\": \"BAG\"", "\"name\": \"ARMOR\"", "appears twice")]
    public void BadRecipeNamesFileAndReason(string file, string from, string to, string reason)
    {
        var content = ContentPaths.CopyContent(m_Sound.ContentRoot);
        try
        {
            var path = Path.Combine(content, "sound", file);
            var text = File.ReadAllText(path);
            var at = text.IndexOf(from, StringComparison.Ordinal);
            Assert.True(at >= 0, from);
            File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
            var error = Assert.Throws<RecipeException>(() => SoundGenerator.GenerateAll(content, Path.Combine(content, "out")));
            Assert.EndsWith(file, error.File, StringComparison.Ordinal);
            Assert.StartsWith("$", error.Position, StringComparison.Ordinal);
            Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s)
        {
            sum += v * (double)v;
        }

        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }
}
