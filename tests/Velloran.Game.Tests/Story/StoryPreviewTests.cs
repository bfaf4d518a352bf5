/*
 * Runs the authors' preview on a sample episode from the repository's content folder and taps
 * through it to the last row, then checks that it begins again. The constructor adds the shipped
 * assets and sets the language to English before StoryPreview.Start loads the script, since the
 * text checks compare English columns. The main loop waits for a row to finish, inspects its talk
 * box and characters, and then taps an option or an empty spot to move on.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Content;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Story;

/// <summary>
/// The authors' preview over a real episode of the sample story: its texts load once, and by
/// taps alone the episode plays through every choice (priced, advert and rewarded ones too,
/// since the preview has no account) with its talk box and characters on screen.
/// </summary>
public sealed class StoryPreviewTests : CoreFixture
{
    private static readonly string kSCRIPT = Path.Combine(TestContentVersion.RepoContent, "Scripts", "Story", "EP01_LAMPLIGHTER.json");

    public StoryPreviewTests()
    {
        Resources.AddSource(new FolderAssetSource(Path.Combine(TestContentVersion.RepoContent, "shipped")));
        LocalizationSettings.Reset();
        // The expected texts below are read from the ENGLISH column, so the language is fixed here
        // and not left to stored settings.
        LocalizationSettings.Instance.SaveData("English");
    }

    public override void Dispose()
    {
        // ResourcePath is static and outlives this instance, so it is set back to keep the
        // preview's value from reaching tests that run later.
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        base.Dispose();
    }

    private static StoryManager Story => StoryManager.Instance;

    /// <summary>
    /// The number is the position of the option to take at each choice, so the two cases follow
    /// different branches.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_episode_plays_through_its_choices_with_talk_box_and_characters_and_starts_again(int option)
    {
        Assert.True(StoryPreview.Start(kSCRIPT, null, Path.Combine(m_Dir, "no-content")));
        Assert.DoesNotContain(Warnings, w => w.Contains("appears more than once"));
        // A name from the content table resolves in resource mode; a number both tables carry keeps its local text.
        var local = JsonRecord.ParseList<TextRow>(File.ReadAllText(Path.Combine(TestContentVersion.RepoContent, "shipped", "Scripts", "STRING_LOCAL.json")));
        var content = JsonRecord.ParseList<TextRow>(File.ReadAllText(Path.Combine(TestContentVersion.RepoContent, "Scripts", "STRING_SERVER.json")));
        // Two samples cover both sides of the merge: a number found in both tables, where the
        // local text must win, and one found in the content table alone, whose text must still
        // resolve.
        var shared = content.First(c => local.Exists(l => l.INDEX == c.INDEX));
        Assert.Equal(local.First(l => l.INDEX == shared.INDEX).SCRIPT.ENGLISH, TextManager.Instance.GetLocalText(shared.INDEX));
        var only = content.First(c => !local.Exists(l => l.INDEX == c.INDEX) && c.SCRIPT.ENGLISH.Length > 0);
        Assert.Equal(only.SCRIPT.ENGLISH, TextManager.Instance.GetLocalText(only.INDEX));

        Assert.True(m_Host.Until(() => Story.IsPlay() && !Story.IsEnableDirection(), 20f));
        int last = Story.StoryData.Max(static r => r.INDEX);
        var seen = new List<int>();
        var chosen = new List<int>();
        // One pass handles one finished row. The loop ends when the highest row number is reached,
        // and the limit of 200 passes makes an episode that never gets there fail instead of
        // running on.
        for (int guard = 0; guard < 200 && (seen.Count == 0 || seen[^1] != last); guard++)
        {
            // A choice is open once the line is typed and its options are out.
            Assert.True(m_Host.Until(() => Story.State == StoryManager.kSTATE.Select ? Layers.GetObject<UISelect>()!.Slots.Count > 0 : !Story.IsEnableDirection(), 30f),
                $"row {Story.GetCurrentIndex()} never finished");
            int row = Story.GetCurrentIndex();
            // A row is added when it differs from the one before, so a tap that did not move the
            // story does not list it twice.
            if (seen.Count == 0 || seen[^1] != row) seen.Add(row);
            Assert.True(Story.TryGetStoryData(row, out var data));
            var talk = Layers.GetObject<UIScript>()!;
            string line = VNScriptLoader.GetLine(data.SCRIPT, "English");
            if (line.Length > 0)
            {
                Assert.True(talk.CacheGameObject.activeInHierarchy, $"row {row} shows no talk box");
                // The None type has a root of its own, which must be active; for other types
                // either the plain box or the face chip box will do.
                Assert.True(talk.GetTalkBoxType() == UIScript.kTALKBOX_TYPE.None ? talk.m_RootOfNoneTalkBox!.activeInHierarchy : talk.m_RootOfTalkBox!.activeInHierarchy || talk.m_RootOfFaceChipTalkBox!.activeInHierarchy,
                    $"row {row} shows none of the talk boxes");
                Assert.False(string.IsNullOrEmpty(talk.GetLabelText()), $"row {row} shows an empty line");
            }
            foreach (var character in data.CHARACTER.Where(static c => c.CODE != 0))
                Assert.True(Layers.GetObject<UICharacter>()!.CacheGameObject.activeInHierarchy, $"row {row} hides its characters");
            if (Story.State == StoryManager.kSTATE.Select)
            {
                var select = Layers.GetObject<UISelect>()!;
                // The position is capped at the last slot: with option 1 and a single slot,
                // Math.Min(1, 0) takes slot 0.
                var slot = select.Slots[Math.Min(option, select.Slots.Count - 1)];
                var pos = slot.CacheTransform.position;
                m_Host.Tap(pos.X, pos.Y);
                Assert.True(m_Host.Until(() => Story.State != StoryManager.kSTATE.Select, 5f), $"option {option} of row {row} could not be taken in the preview");
                chosen.Add(row);
                // Skips the tap at the end of the loop, which would otherwise touch the branch's
                // first row before it had been checked.
                continue;
            }
            m_Host.Tap(0f, 300f);
        }
        Assert.Equal(last, seen[^1]);
        // The sample episode offers three choices on either path, so adding or removing one there
        // means changing this number.
        Assert.Equal(3, chosen.Count);
        Assert.False(Layers.HasKey<UIShop>(), "a priced option opened the shop");

        // Past the last row the episode starts again from its first.
        m_Host.Tap(0f, 300f);
        Assert.True(m_Host.Until(() => Story.IsPlay() && Story.GetCurrentIndex() == 1, 20f), "the preview did not start again");
    }

    /// <summary>
    /// Holds just the two columns the test compares. The empty defaults keep a row without English
    /// text from being null, and the length check above passes over it.
    /// </summary>
    private sealed class TextRow
    {
        public int INDEX { get; set; }
        public TextColumns SCRIPT { get; set; } = new();
    }

    private sealed class TextColumns
    {
        public string ENGLISH { get; set; } = "";
    }
}
