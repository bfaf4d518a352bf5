/*
 * Supplies a small content tree and made-up generator output for build tests. Write puts the
 * source texts under a root the caller chooses, and Generate fills four output folders under a
 * work root and returns their paths with one warning. Both go through WriteFile, so equal text
 * gives equal bytes on disk. Neither removes anything, so the caller owns both folders and their
 * cleanup.
 */
using System.Text;
using Velloran.Content.Build;

namespace Velloran.Content.Tests.Build;

/// <summary>
/// A small content tree with one source of every kind, and a stand-in for the generators that writes a
/// few generated files of every routed kind (plus one that no bundle takes), so builds take milliseconds.
/// </summary>
public static class FixtureContent
{
    /// <summary>
    /// Keys are paths relative to the content root. The Korean entry puts non-ASCII text through
    /// the build: its two syllables take six bytes in UTF-8.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> kSOURCES = new Dictionary<string, string>
    {
        ["Scripts/ITEM.json"] = "[{\"INDEX\": 200, \"NAME\": 200}]",
        ["Scripts/STRING_SERVER.json"] = "[{\"INDEX\": 20001, \"English\": \"Harbour\", \"Korean\": \"항구\"}]",
        ["Scripts/Story/Ep_01.json"] = "[{\"ROW\": 1, \"TALK\": \"Hello\"}]",
        ["Scripts/README.md"] = "notes for authors, never shipped",
        ["shipped/Scripts/STRING_LOCAL.json"] = "[{\"INDEX\": 10000, \"English\": \"Please wait\"}]",
        ["shipped/Scripts/LOADING.json"] = "[{\"INDEX\": 0, \"NAME\": 1, \"SCRIPT\": 2}]",
        ["shipped/AssetBundleSetting.json"] = "{\"m_BundleType\": 1}",
        ["fonts/Face.ttf"] = "not really a font",
        ["fonts/OFL.txt"] = "licence",
        ["fonts/README.md"] = "notes",
        ["art/cast.json"] = "{\"cast\": []}",
    };

    /// <summary>Generated files by root ("art", "art-shipped", "sound", "video") and resource path.</summary>
    public static readonly IReadOnlyList<(string Root, string Path, string Text)> kGENERATED = new[]
    {
        ("art", "Atlas/Common32.png", "png bytes of Common32"),
        ("art", "Atlas/Common32.asset", "{\"texture\": \"Common32\", \"width\": 64, \"height\": 64, \"sprites\": []}"),
        ("art", "Textures/BG/harbour_night.png", "harbour"),
        ("art", "Textures/Character/Char_2/body_0.png", "body"),
        ("art", "Textures/Illust/Puzzle.png", "puzzle"),
        ("art", "Textures/Lobby/1.png", "lobby"),
        ("art", "Textures/LobbyCharacter/1.png", "costume"),
        ("art", "Textures/Mission/dock.png", "mission"),
        ("art", "Textures/TitleCharacter/2.png", "title"),
        ("art", "Textures/ScreenEffect/flash.png", "overlay"),
        ("art", "Textures/Elsewhere/stray.png", "no bundle takes this"),
        ("art", "Notice/notice_welcome.png", "notice picture"),
        ("art-shipped", "Atlas/Emotion.png", "emotion png"),
        ("art-shipped", "Atlas/Emotion.asset", "{\"texture\": \"Emotion\"}"),
        ("sound", "Sounds/BGM/TITLE.ogg", "music"),
        ("sound", "Sounds/SFX/CONFIRM.wav", "effect"),
        ("video", "Video/intro.mp4", "video"),
    };

    /// <summary>
    /// Returns the root it was given, so a caller can create the tree and pass it on in one
    /// expression.
    /// </summary>
    public static string Write(string root)
    {
        foreach (var (path, text) in kSOURCES)
            WriteFile(Path.Combine(root, path), text);
        return root;
    }

    public static void WriteFile(string path, string text)
    {
        // WriteAllBytes fails when the folder is missing; CreateDirectory makes the whole chain
        // and accepts one that already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // No byte order mark is written, so the file holds the text's bytes and nothing else.
        File.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
    }

    /// <summary>The generator stand-in; it writes in reverse order so that the build, not the writer, fixes the order.</summary>
    public static GeneratedRoots Generate(string contentRoot, string workRoot, bool includeVideo)
    {
        var roots = new GeneratedRoots
        {
            ArtRoot = Path.Combine(workRoot, "art"),
            ShippedArtRoot = Path.Combine(workRoot, "art-shipped"),
            SoundRoot = Path.Combine(workRoot, "sound"),
            VideoRoot = Path.Combine(workRoot, "video"),
        };
        // The video is written first and Common32.png last; Reverse yields a reversed sequence and
        // leaves the list as it is.
        foreach (var (root, path, text) in kGENERATED.Reverse())
        {
            // VideoRoot is set even when the video is skipped, but this method then creates no
            // folder there.
            if (root == "video" && !includeVideo)
                continue;
            // The tuple's root doubles as the folder name, so it must match a name combined into
            // the roots above.
            WriteFile(Path.Combine(workRoot, root, path), text);
        }
        roots.Warnings.Add("fixture generator");
        return roots;
    }
}
