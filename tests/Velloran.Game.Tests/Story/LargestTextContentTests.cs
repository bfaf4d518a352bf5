/*
 * Checks that no shipped line or option has to shrink at the largest text size, in English and in
 * Korean. Lines and Options read the story JSON from the repository content and flatten it into
 * records that say which label, or which label width, a text needs. The test opens an episode to
 * borrow its live labels, puts each text into the matching one and compares the font size the
 * label settled on with the size it was asked for. Misfits are gathered and reported together, so
 * one run names them all.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Content;
using Velloran.Game.Tests.EndToEnd;

namespace Velloran.Game.Tests.Story;

/// <summary>
/// The shipped story at the largest text size, measured with the game's own fonts: every line
/// in its talk box and every option on its button, shown whole at the
/// size the player chose (a line that has to shrink is named).
/// </summary>
public sealed class LargestTextContentTests : StoryFixture
{
    // A long name of the player, for lines that say it.
    private const string kLONG_NAME = "Wilhelmina";

    /// <summary>
    /// Box picks the label the text is measured in; Script and Row only name a misfit in the
    /// failure message.
    /// </summary>
    private sealed record Line(string Script, int Row, string Text, UIScript.kTALKBOX_TYPE Box);

    private sealed record Option(string Script, int Row, string Text, bool Badge);

    /// <summary>
    /// Ordinal order keeps the failure list the same on each machine. Files are read lazily, one
    /// per step of the caller's loop.
    /// </summary>
    private static IEnumerable<(string name, JsonArray rows)> Scripts()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestContentVersion.RepoContent, "Scripts", "Story"), "*.json").Order(StringComparer.Ordinal))
            yield return (Path.GetFileNameWithoutExtension(file), JsonNode.Parse(File.ReadAllText(file))!.AsArray());
    }

    private static List<Line> Lines(string language)
    {
        var lines = new List<Line>();
        foreach (var (name, rows) in Scripts())
        {
            foreach (var row in rows)
            {
                var script = row!["SCRIPT"];
                var text = script?[language.ToUpperInvariant()]?.GetValue<string>();
                if (string.IsNullOrEmpty(text)) continue;
                int face = script!["FACE_CHIP"]?.GetValue<int>() ?? 0;
                int speaker = script["NAME_CODE"]?.GetValue<int>() ?? 0;
                // A face chip wins over the speaker: FACE_CHIP 3 with NAME_CODE 0 gives FaceChip,
                // 0 with 2 gives Normal, and 0 with 0 gives None. A missing field counts as 0.
                var box = face != 0 ? UIScript.kTALKBOX_TYPE.FaceChip : speaker == 0 ? UIScript.kTALKBOX_TYPE.None : UIScript.kTALKBOX_TYPE.Normal;
                lines.Add(new Line(name, row["INDEX"]!.GetValue<int>(), text.Replace("{0}", kLONG_NAME, StringComparison.Ordinal), box));
            }
        }
        return lines;
    }

    private static List<Option> Options(string language)
    {
        var select = JsonNode.Parse(File.ReadAllText(Path.Combine(TestContentVersion.RepoContent, "Scripts", "SELECT.json")))!.AsArray();
        var options = new List<Option>();
        foreach (var (name, rows) in Scripts())
        {
            // ToDictionary throws when two rows of a script share an INDEX, so a duplicate stops
            // the test here.
            var byIndex = rows.ToDictionary(static r => r!["INDEX"]!.GetValue<int>(), static r => r!);
            // SELECT.json is one table for all the scripts; the groups named by this script's rows
            // pick out its own entries.
            var groups = rows.Where(static r => r!["SELECT"]?["GROUP_CODE"] is not null).Select(static r => r!["SELECT"]!["GROUP_CODE"]!.GetValue<int>()).ToHashSet();
            foreach (var entry in select)
            {
                if (!groups.Contains(entry!["GROUP_CODE"]!.GetValue<int>())) continue;
                int button = entry["BUTTON_INDEX"]!.GetValue<int>();
                // An option's words are the script of the row its BUTTON_INDEX points at; an entry
                // that points outside this script is skipped.
                if (!byIndex.TryGetValue(button, out var row)) continue;
                var text = row["SCRIPT"]?[language.ToUpperInvariant()]?.GetValue<string>();
                if (string.IsNullOrEmpty(text)) continue;
                // A price or a needed object stands at the option's right and narrows its text.
                bool badge = entry["PAY"]?["NEED_INDEX"]?.GetValue<int>() is int need && need != 0 || entry["PAY"]?["NEED_QTY"]?.GetValue<int>() is int qty && qty != 0;
                options.Add(new Option(name, button, text.Replace("{0}", kLONG_NAME, StringComparison.Ordinal), badge));
            }
        }
        return options;
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Korean")]
    public void At_the_largest_text_size_every_line_fits_its_talk_box_and_every_option_its_button(string language)
    {
        // Fitting depends on real glyph widths, so the game's fonts do the measuring until metrics
        // is disposed at the end of the test.
        using var metrics = RenderedFrame.UseRealTextMetrics();
        var setting = DataManager.Instance.m_SettingData;
        setting.TEXT_SIZE = SettingData.kTEXT_SIZE.Largest;
        ReadingSettings.Apply(setting);
        EnterEpisode();
        // Going on to the choice gives the test an option slot to measure in, besides the talk
        // boxes.
        m_Stage.TouchUntilChoice();
        var talk = Layers.GetObject<UIScript>()!;
        var slot = m_Stage.Select.Slots[0];
        var boxes = new Dictionary<UIScript.kTALKBOX_TYPE, UILabel>
        {
            [UIScript.kTALKBOX_TYPE.Normal] = talk.m_LabelOfTalkBoxScript!,
            [UIScript.kTALKBOX_TYPE.FaceChip] = talk.m_LabelOfFaceChipTalkBoxScript!,
            [UIScript.kTALKBOX_TYPE.None] = talk.m_LabelOfNoneTalkBoxScript!,
        };
        // A label left at its normal size would let the test pass without measuring the largest
        // one.
        Assert.All(boxes.Values, static l => Assert.Equal(ReadingSettings.ScaledFontSize(UIScript.kLINE_FONT_SIZE), l.fontSize));

        var lines = Lines(language);
        // An empty list would pass with nothing measured.
        Assert.NotEmpty(lines);
        var tooSmall = new List<string>();
        foreach (var line in lines)
        {
            var label = boxes[line.Box];
            label.text = line.Text;
            // The talk box grows with the text, so no shipped line needs the shrinking kept for what no box can hold.
            if (label.finalFontSize < label.fontSize)
                tooSmall.Add($"{line.Script} row {line.Row} ({line.Box}) shrinks to {label.finalFontSize}: {line.Text}");
        }

        var optionLabel = slot.m_LabelOfText!;
        var options = Options(language);
        Assert.NotEmpty(options);
        foreach (var option in options)
        {
            // Width goes first, because finalFontSize answers for the label's current width and
            // one slot label serves all the options in turn.
            optionLabel.width = option.Badge ? UISelectSlot.kTEXT_WIDTH_WITH_BADGE : UISelectSlot.kTEXT_WIDTH;
            optionLabel.text = option.Text;
            if (optionLabel.finalFontSize < optionLabel.fontSize)
                tooSmall.Add($"{option.Script} option row {option.Row} shrinks to {optionLabel.finalFontSize}: {option.Text}");
        }
        Assert.True(tooSmall.Count == 0, $"{language} at the largest size:\n" + string.Join("\n", tooSmall));
    }
}
