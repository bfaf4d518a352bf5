using System.Text.Json;
using Velloran.Content.Art;
using Velloran.Content.Build;
using Velloran.Shared.Bundles;

namespace Velloran.Content.Lint;

/// <summary>
/// The pictures, atlas sprites and clips a build of the content holds, on the bundle side and in the
/// shipped resources, named by resource path with extension ("Textures/BG/harbour_night.png"). Taken
/// either from the generators' plans (what they would draw, without drawing) or from a built version.
/// </summary>
public sealed class AssetCatalogue
{
    private readonly HashSet<string> m_Files = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_ShippedFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> m_Atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> m_ShippedAtlases = new(StringComparer.Ordinal);

    /// <summary>Where the names came from, for the report ("recipes in content", "build in out/AOS/1").</summary>
    public string Source { get; private init; } = "";

    /// <summary>Videos that the recipes plan but this machine cannot encode (no ffmpeg): a build leaves them out.</summary>
    public List<string> Notes { get; } = new();

    public bool HasFile(string path, bool shipped) => (shipped ? m_ShippedFiles : m_Files).Contains(path);

    public bool HasAtlas(string atlas, bool shipped) => (shipped ? m_ShippedAtlases : m_Atlases).ContainsKey(atlas);

    public bool HasSprite(string atlas, string sprite, bool shipped) =>
        (shipped ? m_ShippedAtlases : m_Atlases).TryGetValue(atlas, out var names) && names.Contains(sprite);

    /// <summary>Names of the files in a folder ("Sounds/BGM/") without their extension.</summary>
    public HashSet<string> NamesIn(string folder, bool shipped)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in shipped ? m_ShippedFiles : m_Files)
        {
            if (!file.StartsWith(folder, StringComparison.Ordinal))
                continue;
            var rest = file[folder.Length..];
            if (rest.Contains('/'))
                continue;
            var dot = rest.LastIndexOf('.');
            names.Add(dot > 0 ? rest[..dot] : rest);
        }
        return names;
    }

    /// <summary>
    /// What the art, sound and video generators would write for the content folder: the art plan (which also
    /// reads the tables for item icons, shop articles and endings), and the names of the sound and video recipes.
    /// Throws <see cref="RecipeException"/> when a recipe cannot be read.
    /// </summary>
    public static AssetCatalogue FromRecipes(string contentRoot)
    {
        var catalogue = new AssetCatalogue { Source = $"recipes in {contentRoot}" };
        var art = ArtContext.Load(contentRoot);
        var plan = ArtPlan.Build(art, new GenerationReport());
        foreach (var picture in plan.Pictures)
            (picture.Shipped ? catalogue.m_ShippedFiles : catalogue.m_Files).Add(picture.RelativePath);
        foreach (var atlas in plan.Atlases)
        {
            var names = atlas.Sprites.Select(static s => s.Name).ToHashSet(StringComparer.Ordinal);
            catalogue.AddAtlas(atlas.Name, names, shipped: false);
            if (atlas.AlsoShipped)
                catalogue.AddAtlas(atlas.Name, names, shipped: true);
        }
        // The build copies every generated clip into the shipped resources as well.
        foreach (var (file, folder, extension) in new[] { ("music.json", "Sounds/BGM/", Sound.SoundGenerator.MusicExtension), ("effects.json", "Sounds/SFX/", ".wav") })
        {
            var recipe = RecipeNode.Load(Path.Combine(contentRoot, "sound", file), null);
            foreach (var node in recipe[file == "music.json" ? "music" : "effects"].Items())
            {
                catalogue.m_Files.Add(folder + node.Str("name") + extension);
                catalogue.m_ShippedFiles.Add(folder + node.Str("name") + extension);
            }
        }
        var videoFile = Path.Combine(contentRoot, "art", "video.json");
        if (File.Exists(videoFile))
        {
            var ffmpeg = Video.VideoGenerator.FindProgram("ffmpeg");
            foreach (var node in RecipeNode.Load(videoFile, art.Palette)["videos"].Items())
            {
                catalogue.m_Files.Add($"Textures/Illust/{node.Str("name")}.mp4");
                if (ffmpeg is null)
                    catalogue.Notes.Add($"video {node.Str("name")} is planned, but without ffmpeg a build on this machine leaves it out");
            }
        }
        return catalogue;
    }

    /// <summary>
    /// What a built version holds: every asset of the content bundles in <paramref name="versionDir"/>
    /// ("DIR/AOS/N") and, when given, of the shipped-resources archive.
    /// </summary>
    public static AssetCatalogue FromBuilt(string versionDir, string? shippedBundle)
    {
        var catalogue = new AssetCatalogue { Source = $"build in {versionDir}" };
        foreach (var file in Directory.GetFiles(versionDir))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".png", StringComparison.Ordinal))
            {
                // Notice pictures are served beside the bundles, fetched by address.
                catalogue.m_Files.Add(BundleLayout.kNOTICE_SOURCE_FOLDER + name);
                continue;
            }
            if (name is "BundleData.json" or "manifest" || name.StartsWith('.'))
                continue;
            using var reader = BundleReader.Open(file);
            foreach (var entry in reader.Entries)
            {
                if (!entry.Name.StartsWith(BundleAddress.kDEFAULT_RESOURCE_PATH, StringComparison.Ordinal))
                    continue;
                var path = entry.Name[BundleAddress.kDEFAULT_RESOURCE_PATH.Length..];
                catalogue.m_Files.Add(path);
                if (path.StartsWith("Atlas/", StringComparison.Ordinal) && path.EndsWith(".asset", StringComparison.Ordinal))
                    catalogue.AddAtlas(path[6..^6], SpriteNames(reader.ReadAllBytes(entry.Name)), shipped: false);
            }
        }
        if (shippedBundle != null)
        {
            using var reader = BundleReader.Open(shippedBundle);
            foreach (var entry in reader.Entries)
            {
                catalogue.m_ShippedFiles.Add(entry.Name);
                if (entry.Name.StartsWith("Atlas/", StringComparison.Ordinal) && entry.Name.EndsWith(".asset", StringComparison.Ordinal))
                    catalogue.AddAtlas(entry.Name[6..^6], SpriteNames(reader.ReadAllBytes(entry.Name)), shipped: true);
            }
        }
        return catalogue;
    }

    private void AddAtlas(string name, HashSet<string> sprites, bool shipped)
    {
        (shipped ? m_ShippedAtlases : m_Atlases)[name] = sprites;
        (shipped ? m_ShippedFiles : m_Files).Add($"Atlas/{name}.asset");
    }

    private static HashSet<string> SpriteNames(byte[] asset)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(asset);
        if (doc.RootElement.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in sprites.EnumerateArray())
            {
                if (s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                    names.Add(n.GetString()!);
            }
        }
        return names;
    }
}
