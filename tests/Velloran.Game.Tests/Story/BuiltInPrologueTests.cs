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
}
