/*
 * Builds a sound effect as an array of samples from a recipe. Render reads the length, adds every
 * repeat of every layer to one Synth buffer, then applies the optional echo, the edges and the
 * peak level to the finished mix. A bad length, type, wave or filter throws an error tied to the
 * recipe entry concerned.
 */
namespace Velloran.Content.Sound;

/// <summary>A sound effect from a list of layers (tones, noise bursts, plucks), each optionally repeated.</summary>
internal static class EffectSynth
{
    public const int SampleRate = 22050;

    public static readonly string[] LayerTypes = ["tone", "noise", "pluck"];

    // Short tones sound struck rather than switched on when they fall away after the attack; sustained ones say so.
    private const float DefaultSustain = 0.55f;

    public static readonly string[] Filters = ["low", "high", "band", "white"];

    public static float[] Render(Art.RecipeNode r)
    {
        var seconds = r.Num("length");
        if (seconds is <= 0 or > 6)
        {
            throw r["length"].Error("an effect lasts more than 0 and at most 6 seconds");
        }

        // The length fixes the buffer size: 0.5 seconds gives 11025 samples.
        var synth = new Synth(SampleRate, (int)Math.Round(seconds * SampleRate), wrap: false);
        var index = 0;
        foreach (var layer in r["layers"].Items())
        {
            var type = layer.Str("type");
            var repeat = layer.Int("repeat", 1);
            var every = layer.Num("every", 0.2f);
            var drift = layer.Num("drift", 1f);
            // With a repeat of 0 the layer adds nothing, and its type is not checked either.
            for (var k = 0; k < repeat; k++)
            {
                // Repeats start at even distances: at 0.1 and every 0.2 give 0.1, 0.3 and 0.5
                // seconds.
                var at = layer.Num("at", 0) + (k * every);
                // Drift multiplies up from repeat to repeat: 0.5 gives factors 1, 0.5 and 0.25.
                // The first repeat is always unchanged, and fade works on the gain in the same
                // way.
                var pitch = Math.Pow(drift, k);
                var gain = layer.Num("gain", 0.5f) * (float)Math.Pow(layer.Num("fade", 1f), k);
                switch (type)
                {
                    case "tone":
                    {
                        var wave = layer.Str("wave", "sine");
                        if (!Synth.Waves.Contains(wave))
                        {
                            throw layer["wave"].Error($"unknown wave \"{wave}\" (known: {string.Join(", ", Synth.Waves)})");
                        }

                        var f0 = layer.Num("f0") * pitch;
                        // Without f1 the tone ends on the pitch it started with. Drift scales both
                        // ends, so a glide keeps its ratio in each repeat.
                        var f1 = layer.Num("f1", layer.Num("f0")) * pitch;
                        synth.Tone(at, layer.Num("dur", 0.1f), f0, f1, wave, gain, layer.Num("attack", 0.005f), layer.Num("release", 0.05f), layer.Num("vibrato", 0), layer.Num("partial", 0), layer.Num("sustain", DefaultSustain));
                        break;
                    }

                    case "noise":
                    {
                        var filter = layer.Str("filter", "low");
                        if (!Filters.Contains(filter))
                        {
                            throw layer["filter"].Error($"unknown filter \"{filter}\" (known: {string.Join(", ", Filters)})");
                        }

                        // The hashed text names the effect, layer position and repeat, so repeats
                        // do not share a seed text. Renaming the effect or reordering its layers
                        // changes it.
                        synth.Noise(at, layer.Num("dur", 0.1f), filter, layer.Num("c0", 2000) * pitch, layer.Num("c1", layer.Num("c0", 2000)) * pitch, gain, layer.Num("attack", 0.002f), layer.Num("release", 0.05f), Art.Rng.Hash($"{r.Str("name")}/{index}/{k}"));
                        break;
                    }

                    case "pluck":
                        synth.Pluck(at, layer.Num("f0") * pitch, layer.Num("dur", 0.4f), gain, Art.Rng.Hash($"{r.Str("name")}/{index}/{k}"));
                        break;
                    default:
                        throw layer["type"].Error($"unknown layer type \"{type}\" (known: {string.Join(", ", LayerTypes)})");
                }
            }

            // Counts all layers, not just the noisy ones, so inserting a layer of any type shifts
            // the seed text of those after it.
            index++;
        }

        if (r.Has("echo"))
        {
            synth.Echo(r.Num("echo"), 0.3f, 0.35f);
        }

        synth.Edges(0.004);
        // Comes last so that the level is set on the mix with echo and edges already in it.
        synth.Normalize(r.Num("peak", 0.8f));
        return synth.Buffer;
    }
}
