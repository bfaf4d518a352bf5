using Velloran.Content.Art;

namespace Velloran.Content.Sound;

/// <summary>
/// Writes a calm looping piece from a short recipe (tempo, key, mode, chord progression, instruments):
/// pads on the chords, a bass, an optional plucked arpeggio and a seeded melody over chord tones.
/// Every voice wraps around the loop's end so the loop is seamless.
/// </summary>
internal static class MusicComposer
{
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, int[]> Scales = new(StringComparer.Ordinal)
    {
        ["major"] = [0, 2, 4, 5, 7, 9, 11],
        ["minor"] = [0, 2, 3, 5, 7, 8, 10],
        ["dorian"] = [0, 2, 3, 5, 7, 9, 10],
        ["lydian"] = [0, 2, 4, 6, 7, 9, 11],
        ["mixolydian"] = [0, 2, 4, 5, 7, 9, 10],
    };

    private static readonly string[] Leads = ["bell", "flute", "pluck", "none"];

    // Rhythms of one bar in beats; the melody picks one per bar.
    private static readonly double[][] Rhythms =
    [
        [1, 1, 1, 1], [2, 1, 1], [1, 0.5, 0.5, 2], [2, 2], [1.5, 0.5, 1, 1], [1, 1, 2], [3, 1], [0.5, 0.5, 1, 0.5, 0.5, 1],
    ];

    public static float[] Compose(RecipeNode r)
    {
        var name = r.Str("name");
        var tempo = r.Num("tempo");
        var bars = r.Int("bars");
        const int beats = 4;
        var beat = 60.0 / tempo;
        var seconds = bars * beats * beat;
        if (seconds is < 8 or > 20)
        {
            throw r.Error($"loop is {seconds:0.0} s long; keep bars x 4 beats at the tempo between 8 and 20 s");
        }

        var mode = r.Str("scale", "major");
        if (!Scales.TryGetValue(mode, out var scale))
        {
            throw r["scale"].Error($"unknown scale \"{mode}\" (known: {string.Join(", ", Scales.Keys)})");
        }

        var chords = r.Ints("chords");
        if (chords.Length == 0 || chords.Any(c => c is < 1 or > 7))
        {
            throw r["chords"].Error("chords are scale degrees 1 to 7, at least one");
        }

        var lead = r.Str("lead", "bell");
        if (!Leads.Contains(lead))
        {
            throw r["lead"].Error($"unknown lead \"{lead}\" (known: {string.Join(", ", Leads)})");
        }

        var root = r.Int("root", 60);
        var length = (int)Math.Round(seconds * SampleRate);
        var synth = new Synth(SampleRate, length, wrap: true);
        var rng = new Rng("music/" + r.Str("seed", name));
        double Pitch(int degree, int octave)
        {
            var d = degree - 1;
            var oct = octave + (int)Math.Floor(d / 7.0);
            var step = scale[((d % 7) + 7) % 7];
            return 440.0 * Math.Pow(2, (root + step + (12 * oct) - 69) / 12.0);
        }

        var padGain = r.Num("pad", 0.12f);
        var bassGain = r.Num("bass", 0.16f);
        var arpGain = r.Num("arp", 0f);
        var leadGain = r.Num("leadGain", 0.2f);
        var density = r.Num("density", 0.8f);
        var previous = 5;
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var t0 = bar * beats * beat;
            var barLength = beats * beat;
            if (padGain > 0)
            {
                foreach (var tone in new[] { 0, 2, 4 })
                {
                    synth.Tone(t0, barLength, Pitch(chord + tone, 0), Pitch(chord + tone, 0), "soft", padGain, 0.5, 0.8, vibrato: 4.5, sustain: 0.8);
                }
            }

            if (bassGain > 0)
            {
                synth.Tone(t0, beat * 1.8, Pitch(chord, -1), Pitch(chord, -1), "soft", bassGain, 0.02, 0.3, sustain: 0.5);
                synth.Tone(t0 + (2 * beat), beat * 1.8, Pitch(chord + 4, -2), Pitch(chord + 4, -2), "soft", bassGain * 0.8f, 0.02, 0.3, sustain: 0.5);
            }

            if (arpGain > 0)
            {
                var pattern = new[] { 0, 2, 4, 7, 4, 2, 0, 2 };
                for (var k = 0; k < 8; k++)
                {
                    synth.Pluck(t0 + (k * beat / 2), Pitch(chord + pattern[k], 0), beat * 1.5, arpGain, Rng.Hash($"{name}/{bar}/{k}"));
                }
            }

            if (lead == "none")
            {
                continue;
            }

            var rhythm = Rhythms[rng.Int(0, Rhythms.Length)];
            var at = 0.0;
            foreach (var length_ in rhythm)
            {
                var strong = at % 2 == 0;
                int degree;
                if (strong)
                {
                    // Chord tone nearest the previous note keeps the line singable.
                    var options = new[] { chord, chord + 2, chord + 4, chord + 7 };
                    degree = options.OrderBy(o => Math.Abs(o - previous)).ThenBy(o => o).ElementAt(rng.Int(0, 2));
                }
                else
                {
                    degree = previous + (rng.Float() < 0.5f ? -1 : 1);
                }

                degree = Math.Clamp(degree, 1, 12);
                previous = degree;
                if (rng.Float() < density || at == 0)
                {
                    var start = t0 + (at * beat);
                    var dur = length_ * beat * 0.92;
                    var f = Pitch(degree, 1);
                    switch (lead)
                    {
                        case "bell":
                            synth.Tone(start, dur, f, f, "sine", leadGain, 0.005, 0.9, partial: 2.76, sustain: 0.25);
                            break;
                        case "flute":
                            synth.Tone(start, dur, f, f, "soft", leadGain, 0.08, 0.35, vibrato: 5.2, sustain: 0.8);
                            break;
                        default:
                            synth.Pluck(start, f, dur + 0.6, leadGain * 1.5f, Rng.Hash($"{name}/lead/{bar}/{at}"));
                            break;
                    }
                }

                at += length_;
            }
        }

        synth.Echo(beat * 0.75, 0.35f, r.Num("echo", 0.35f));
        synth.Normalize(0.7f);
        return synth.Buffer;
    }
}
