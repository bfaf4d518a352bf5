using Velloran.Engine;
using Velloran.Game.Tests.Content;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Story;

/// <summary>
/// The built-in prologue as the download screen plays it: the shipped script and choice table
/// read by the driver's own reader in resource mode, the game's templates, and nothing but
/// taps and typing from the first row to the name that goes with the sign-in.
/// </summary>
public sealed class BuiltInPrologueTests : CoreFixture
{
    public BuiltInPrologueTests()
    {
        CreateUIRoot().AddComponent<UICamera>();
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        Resources.AddSource(new FolderAssetSource(Path.Combine(TestContentVersion.RepoContent, "shipped")));
        GameTemplates.RegisterAll();
        var pools = PoolManager.Instance;
        pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        LocalizationSettings.Reset();
        LocalizationSettings.Instance.SaveData("English");
        TextManager.Instance.LoadLocalTextFile("Scripts/STRING_LOCAL", true);
    }

    public override void Dispose()
    {
        LocalStory.Unregister();
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        base.Dispose();
    }

    private static StoryManager Story => StoryManager.Instance;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_shipped_prologue_plays_to_its_end_by_taps_and_asks_the_name(int option)
    {
        // What the download screen's button does before it hands over to the driver.
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        LocalStory.IsPlaying = true;
        Assert.True(LocalStory.Enter(), "the built-in prologue did not start");
        Assert.True(m_Host.Until(() => Story.IsPlay(), 5f));

        var chosen = PrologueTaps.PlayToName(m_Host, option);
        Assert.Equal(new[] { 8, 19 }, chosen);
        PrologueTaps.EnterName(m_Host, "Ada");
        Assert.True(m_Host.Until(() => !Layers.HasKey<UIInputNamePopup>() && !Story.IsPlay(), 10f), "the name was not taken");
        Assert.Equal("Ada", DataManager.Instance.PrologueName);
        Assert.Equal(VNTools.kRESOURCE_PATH.AseetBundle, VNTools.ResourcePath);
        Assert.DoesNotContain(m_Log, l => l.level == LogLevel.Error);
    }
    [Fact]
    public void Auto_mode_reads_the_prologue_past_its_last_line_to_the_name()
    {
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        LocalStory.IsPlaying = true;
        Assert.True(LocalStory.Enter(), "the built-in prologue did not start");
        Assert.True(m_Host.Until(() => Story.IsPlay(), 5f));
        var layers = GameManager.Instance;
        // Auto mode waits at each choice; the player answers it and auto mode is turned on again.
        for (int guard = 0; guard < 20 && !layers.HasKey<UIInputNamePopup>(); guard++)
        {
            if (Story.Auto == kAUTO.None) layers.GetObject<UIStoryOption>()!.OnTouchAuto();
            Assert.True(m_Host.Until(() => Story.State == StoryManager.kSTATE.Select || layers.HasKey<UIInputNamePopup>(), 240f),
                $"auto mode stopped at row {Story.GetCurrentIndex()} (auto {Story.Auto})");
            if (Story.State != StoryManager.kSTATE.Select) break;
            Assert.True(m_Host.Until(() => layers.GetObject<UISelect>() is { } s && s.Slots.Count > 0 && s.Slots.All(static b => b.CacheGameObject.activeInHierarchy), 5f));
            layers.GetObject<UISelect>()!.Slots[0].OnTouch();
            m_Host.Frames(2);
        }
        Assert.True(layers.HasKey<UIInputNamePopup>(), "auto mode never reached the name");
    }

    [Fact]
    public void A_speaker_on_stage_blinks_every_few_seconds_and_not_several_times_a_second()
    {
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        LocalStory.IsPlaying = true;
        Assert.True(LocalStory.Enter(), "the built-in prologue did not start");
        var layers = GameManager.Instance;
        UICharacterSlot? Blinking() => layers.GetObject<UICharacter>()?.Slots.OfType<UICharacterSlot>()
            .FirstOrDefault(static s => s.IsEyesImg && s.m_RootOfEyes is { activeInHierarchy: true });
        // Taps through the rows, as a reader does, until a face with blink frames stands on stage.
        for (int guard = 0; guard < 200 && Blinking() is null; guard++)
        {
            m_Host.Until(() => Blinking() is not null || !Story.IsEnableDirection() || Story.State == StoryManager.kSTATE.Select, 30f);
            if (Blinking() is not null) break;
            if (Story.State == StoryManager.kSTATE.Select && layers.GetObject<UISelect>() is { Slots.Count: > 0 } select)
                select.Slots[0].OnTouch();
            else
                m_Host.Tap(0f, 80f);
            m_Host.Frames(2);
        }
        Assert.NotNull(Blinking());
        var slot = Blinking()!;
        var shut = slot.m_TextureOfEyes[1].gameObject;

        int blinks = 0;
        bool wasShut = shut.activeSelf;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            m_Host.Frame();
            if (shut.activeSelf && !wasShut) blinks++;
            wasShut = shut.activeSelf;
        }
        // A blink and an open hold of about three seconds, then the slot's own wait of 0.1-1 s.
        Assert.InRange(blinks, 4, 7);
    }
}
