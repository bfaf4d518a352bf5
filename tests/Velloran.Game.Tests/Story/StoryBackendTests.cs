/*
 * Plays a story episode against the service running in-process, then reads the player's document
 * back through a separate sign-in, so the checks cover what the service kept as well as what the
 * client shows. InitializeAsync comes before the tests and hands the client the service's tables,
 * a ready answer to the name request and a guest session. Both tests enter from the lobby, drive
 * the episode by touches through the shared stage, and use Run to wait for replies before
 * comparing client data with the document.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Backend;

namespace Velloran.Game.Tests.Story;

/// <summary>The story against the real service in-process: what the player's document holds after playing.</summary>
public class StoryBackendTests : BackendFixture
{
    private StoryStage m_Stage = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // The service's tables are the client's too.
        m_Stage = StoryStage.OnServiceTables(m_Host);
        // The name is asked as the title's popup would, and sent to the service.
        StoryServices.AskName = next => Network.ReqInputName("Ada", next);
        // AskName is already in place here, so a name request made from now on gets "Ada" without
        // a popup to answer.
        SignInGuest();
    }

    private static StoryManager Story => StoryManager.Instance;

    /// <summary>
    /// Signs in again with the same device secret and takes that session's document, so the result
    /// does not come from the playing client's m_UserData.
    /// </summary>
    private async Task<JsonObject> DocumentAsync() => (await SignInElsewhereAsync(DeviceSecret)).Doc;

    private void EnterFromLobby()
    {
        bool entered = false;
        Story.EnterStory(() => entered = true);
        Assert.True(Run(() => entered && Story.IsPlay() && !Layers.HasKey<UIStoryLogo>()), "the episode did not start");
    }

    [Fact]
    public async Task A_gem_priced_choice_is_bought_then_the_clear_records_it_and_moves_the_story_on()
    {
        bool paid = false;
        CompleteRewardedView();
        Network.ReqShopRewardedAd(() => paid = true);
        Assert.True(Run(() => paid));
        // Read after the advert's reward has arrived, so the later difference of 5 comes from the
        // purchase alone.
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        Assert.True(gems >= 5);

        EnterFromLobby();
        Assert.Equal("Ada", Data.m_UserData!.NAME);
        m_Stage.TouchUntilChoice();
        var priced = m_Stage.Select.Slots.Single(s => s.GetData()!.SELECT_INDEX == 12);
        Assert.Equal(UISelectSlot.kSTATE.NeedPurchase, priced.GetState());
        Assert.Equal("5", priced.m_LabelOfPay!.text);
        m_Stage.Choose(12);
        Assert.True(Run(() => Story.State != StoryManager.kSTATE.Select), "the bought option did not open its branch");
        Assert.Equal(gems - 5, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.True(Data.HasPurchaseSelect(12));

        m_Stage.TouchToEnd();
        Assert.True(Run(() => Story.GetCurrentDirectionData() is null && !Layers.HasKey<UIFade>()), "the episode was not left");
        // The clear's rewards wait for the lobby, which may already have shown them in its item popup.
        Assert.True(Story.ClearRewards is not null || Layers.HasKey<UIItemPopup>(), "the clear's rewards were lost");
        Assert.Equal(1, Data.m_UserData!.STORY.SCENE_NUMBER);

        var doc = await DocumentAsync();
        var story = (JsonObject)doc["STORY"]!;
        Assert.Equal(1, (int)story["SCENE_NUMBER"]!);
        Assert.Contains("12", ((JsonObject)story["PURCHASE_SELECT"]!).Select(p => p.Key));
        var clear = (JsonObject)((JsonObject)story["CLEAR"]!)["1"]!;
        Assert.Contains("12", ((JsonObject)clear["SELECT"]!).Select(p => p.Key));
        Assert.Equal(gems - 5, (int)doc["ITEM"]!["200"]!["QTY"]!);
    }

    [Fact]
    public async Task Giving_up_an_episode_saves_nothing()
    {
        EnterFromLobby();
        m_Stage.TouchUntilChoice();
        m_Stage.Choose(11);
        Assert.True(Run(() => Story.State != StoryManager.kSTATE.Select));
        Story.FinishEpisode(VNStoryData.kESCAPE.None, true);
        Assert.True(Run(() => Story.GetCurrentDirectionData() is null && !Layers.HasKey<UIFade>()));
        // Lets outstanding requests end first; a save sent while leaving would otherwise reach the
        // document after it was read.
        WaitForRequests();
        Assert.Null(Story.ClearRewards);

        var story = (JsonObject)(await DocumentAsync())["STORY"]!;
        Assert.Equal(0, (int)story["SCENE_NUMBER"]!);
        Assert.True(story["CLEAR"] is null || ((JsonObject)story["CLEAR"]!).Count == 0);
    }
}
