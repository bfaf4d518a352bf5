using System.Collections.Concurrent;
using Velloran.Content.Art;

namespace Velloran.Content.Sound;

/// <summary>
/// Synthesises every music loop and sound effect from content/sound/music.json and effects.json into
/// "Sounds/BGM/{name}.ogg" (44.1 kHz mono, seamless loops, OGG Vorbis where the machine's ffmpeg
/// can write it, else ".wav") and "Sounds/SFX/{name}.wav" (22.05 kHz mono: short, and played at once).
/// </summary>
public static class SoundGenerator
{
    /// <summary>Music names the game asks for, in the order of its music enumeration.</summary>
    public static readonly string[] MusicNames =
        ["CLIMAX", "CRISIS", "DEIN", "EDEN", "GENERAL", "GENERAL_ALT", "GENERAL_CITY", "INTRO", "LOBBY", "PEACE", "ROMANCE", "ROMANCE_MOOD", "SAD", "SOI", "TITLE"];

    /// <summary>Effect names of the effect enumeration, plus the popup's toast sting.</summary>
    public static readonly string[] EffectNames =
    [
        "ARMOR", "BAG", "BELL", "BELL_PHONE", "BITE", "BRAKING", "BULLET", "CANCEL", "CALL_BELL", "CHOICE", "CHOICE_SUCCESS", "CLOTH", "CLOTH_SLOW",
        "CLOTHES", "COIN", "CONFIRM", "DIARY", "DOOR_METAL", "DOOR_SLASH", "DOOR_SLOW", "DOOR_SUDDEN", "DOOR_TUMBLE", "DRINK", "EFFECT", "ENGINE_CAR",
        "EPISODE", "EPISODE_INTO", "EXPLODE", "FALL", "FLUMP", "GRAB", "GULP", "GUN_BALLEY", "GUN_SHOT", "HEART", "HIT1", "HIT2", "HUNGRY", "KEY",
        "KNOCK", "LOCK", "MEDICINE", "MESSAGE", "OPEN_CAR", "PAPER", "PHONE_BV", "PURCHASE", "RELOAD", "REWARD", "ROAR", "RUN", "RUN_MANY", "SHOP",
        "SHUTTER", "SIT", "SIT_CHAIR", "SWEEP", "SWING", "TEXT", "TUMBLE", "VAM_BITE", "VOICE", "WALK", "WALK_1", "WALK_SLOW", "WALK_STEP", "WIND",
        "ZAWAZAWA", "TOASTSTING",
    ];

    /// <summary>The music files' extension this machine's build writes.</summary>
    public static string MusicExtension => MusicExtensionFor(OggEncoder.Program);

    public static string MusicExtensionFor(string? vorbisProgram) => vorbisProgram is null ? ".wav" : ".ogg";

    public static GenerationReport GenerateAll(string contentRoot, string outRoot) => Generate(contentRoot, outRoot, OggEncoder.Program);

    /// <summary>As <see cref="GenerateAll"/> with the Vorbis encoder given (none: music as WAV).</summary>
    public static GenerationReport Generate(string contentRoot, string outRoot, string? vorbisProgram)
    {
        var report = new GenerationReport();
        var musicExtension = MusicExtensionFor(vorbisProgram);
        byte[] Music(RecipeNode recipe)
        {
            var wav = WavFile.Encode(MusicComposer.Compose(recipe), MusicComposer.SampleRate, 1);
            return vorbisProgram is null ? wav : OggEncoder.Encode(vorbisProgram, wav);
        }
        var music = Index(RecipeNode.Load(Path.Combine(contentRoot, "sound", "music.json"), null), "music", MusicNames);
        var effects = Index(RecipeNode.Load(Path.Combine(contentRoot, "sound", "effects.json"), null), "effects", EffectNames);
        var work = music.Select(m => (Path: $"Sounds/BGM/{m.Key}{musicExtension}", Render: (Func<byte[]>)(() => Music(m.Value))))
            .Concat(effects.Select(e => (Path: $"Sounds/SFX/{e.Key}.wav", Render: (Func<byte[]>)(() => WavFile.Encode(EffectSynth.Render(e.Value), EffectSynth.SampleRate, 1)))))
            .ToList();
        var errors = new ConcurrentQueue<Exception>();
        Parallel.ForEach(work, item =>
        {
            try
            {
                ArtGenerator.WriteFile(outRoot, item.Path, item.Render());
                report.AddFile(item.Path);
            }
            catch (Exception e)
            {
                errors.Enqueue(e);
            }
        });
        if (!errors.IsEmpty)
        {
            throw errors.OfType<RecipeException>().FirstOrDefault() ?? errors.First();
        }

        return report.Seal();
    }

    /// <summary>Recipes by name; every required name must have one, and no name may appear twice.</summary>
    private static SortedDictionary<string, RecipeNode> Index(RecipeNode root, string key, string[] required)
    {
        var byName = new SortedDictionary<string, RecipeNode>(StringComparer.Ordinal);
        foreach (var node in root[key].Items())
        {
            var name = node.Str("name");
            if (!byName.TryAdd(name, node))
            {
                throw node["name"].Error($"\"{name}\" appears twice");
            }
        }

        var missing = required.Where(n => !byName.ContainsKey(n)).ToList();
        if (missing.Count > 0)
        {
            throw root[key].Error("no recipe for " + string.Join(", ", missing));
        }

        return byName;
    }
}
