using Velloran.Shared.Bundles;

namespace Velloran.Content.Build;

/// <summary>
/// Which bundle an asset goes into, decided by the first folders of its resource path, and under which
/// name the game asks for it there. The prefixes follow the paths the game's loaders build
/// ("Textures/BG/{0}" from bundle BG, "Sounds/BGM/" + name from bundle BGM ...).
/// </summary>
public static class BundleLayout
{
    /// <summary>The overlay pictures' bundle: the screen-effect layer asks for it by this name, outside the enumeration.</summary>
    public const string kSCREEN_EFFECT_BUNDLE = "ScreenEffect";

    /// <summary>Generated clips arrive under this folder; the illustration layer loads them from "Textures/Illust/".</summary>
    public const string kVIDEO_SOURCE_FOLDER = "Video/";

    /// <summary>
    /// Notice pictures are fetched by address, not from a bundle: they are copied beside the bundles of the
    /// version folder, so the content server serves them at "{base}AOS/{N}/{file}".
    /// </summary>
    public const string kNOTICE_SOURCE_FOLDER = "Notice/";

    private static readonly (string Prefix, string Bundle)[] s_Routes =
    {
        ("Atlas/", nameof(kBUNDLE.Atlas)),
        ("Textures/BG/", nameof(kBUNDLE.BG)),
        ("Textures/Character/", nameof(kBUNDLE.Character)),
        ("Textures/Illust/", nameof(kBUNDLE.Illust)),
        ("Textures/Lobby/", nameof(kBUNDLE.Lobby)),
        ("Textures/LobbyCharacter/", nameof(kBUNDLE.LobbyCharacter)),
        ("Textures/Mission/", nameof(kBUNDLE.Mission)),
        ("Textures/TitleCharacter/", nameof(kBUNDLE.TitleCharacter)),
        ("Textures/ScreenEffect/", kSCREEN_EFFECT_BUNDLE),
        ("Sounds/BGM/", nameof(kBUNDLE.BGM)),
        ("Sounds/SFX/", nameof(kBUNDLE.SFX)),
        ("Scripts/", nameof(kBUNDLE.Scripts)),
    };

    /// <summary>
    /// Every content bundle of a version, by file name, in the order the manifest lists them: the
    /// enumeration's order, then the screen-effect bundle. Each is written even when empty, so the
    /// client finds every bundle it may ask for.
    /// </summary>
    public static IReadOnlyList<string> AllBundles { get; } =
        Enum.GetValues<kBUNDLE>().OrderBy(static b => (int)b).Select(static b => BundleAddress.BundleName(b))
            .Append(BundleAddress.BundleName(kSCREEN_EFFECT_BUNDLE)).ToArray();

    /// <summary>
    /// The bundle (file name) and resource path of a generated or source file given by its path relative
    /// to its root ("Textures/BG/harbour.png"), or null when no bundle takes it.
    /// </summary>
    public static (string Bundle, string ResourcePath)? Route(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        if (path.StartsWith(kVIDEO_SOURCE_FOLDER, StringComparison.Ordinal))
            path = "Textures/Illust/" + path[kVIDEO_SOURCE_FOLDER.Length..];
        foreach (var (prefix, bundle) in s_Routes)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.Length > prefix.Length)
                return (BundleAddress.BundleName(bundle), path);
        }
        return null;
    }

    /// <summary>The file name a generated notice picture gets in the version folder, or null for anything else.</summary>
    public static string? NoticeFile(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        if (!path.StartsWith(kNOTICE_SOURCE_FOLDER, StringComparison.Ordinal))
            return null;
        var name = path[kNOTICE_SOURCE_FOLDER.Length..];
        return name.Length > 0 && !name.Contains('/') && !name.StartsWith('.') && name != BundleJsonData.kFILE_NAME ? name : null;
    }

    /// <summary>Files of a source folder that are notes for authors, never content.</summary>
    public static bool IsAuthorNote(string relativePath)
    {
        var name = Path.GetFileName(relativePath);
        if (name.StartsWith('.'))
            return true;
        foreach (var part in relativePath.Replace('\\', '/').Split('/'))
        {
            if (part.StartsWith('.'))
                return true;
        }
        return name.EndsWith(".md", StringComparison.OrdinalIgnoreCase);
    }
}
