using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// A new player's road from the first start to the reward of the first episode. The same road
/// runs against other deployments of the backend by deriving from this class.
/// </summary>
public class NewPlayerRoadTests : EndToEndFixture
{
    [SkippableFact]
    public async Task A_new_player_downloads_plays_the_prologue_signs_in_and_clears_the_first_episode_with_a_gem_priced_choice()
    {
        UIBundle bundle;
        using (HoldDownload())
        {
            Boot();
            bundle = WaitForLayer<UIBundle>();
            AddUntilStep("the download starts", () => bundle.m_State == UIBundle.kSTATE.Download);

            // The built-in prologue while the content downloads.
            Tap(bundle, "BtnPrologue");
        }
        AddUntilStep("the prologue plays", () => Story.IsPlay());
        Assert.Equal(VNTools.kRESOURCE_PATH.ResourcesFolder, VNTools.ResourcePath);
        ReadToEnd();
        var name = WaitForTop<UIInputNamePopup>();
        m_Host.Type("Ada\r");
        m_Host.Frame();
        WaitForPopupAndConfirm(string.Format(System.Globalization.CultureInfo.InvariantCulture, Local(UIInputNamePopup.kSTRING_DECIDE_NAME), "Ada"));
        WaitForGone<UIInputNamePopup>();

        // The title: first-run notice, the automatic sign-in, the notification question.
        var title = WaitForLayer<UITitle>(60);
        AddUntilStep("the download finishes", () => title.IsBundleComplete, 60);
        var notice = WaitForTop<UIPermissionPopup>();
        Tap(notice, "BtnConfirm");
        AddUntilStep("signed in", () => title.IsSignedIn);
        WaitForPopupAndConfirm(Local(UITitle.kSTRING_RECEIVE_NOTIFICATION_MESSAGE));
        Assert.Equal(VNTools.kRESOURCE_PATH.AseetBundle, VNTools.ResourcePath);
        Assert.Equal("Ada", Data.m_UserData!.NAME);

        CloseNotices();
        Tap(title, "BtnTouchToStart");
        // A new player goes straight on with the rest of the prologue.
        AddUntilStep("the prologue goes on", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.TYPE == DirectionData.kTYPE.Prologue);
        ReadToEnd();
        TakeClearRewards();
        var lobby = WaitForTop<UILobby>();
        Assert.Equal(1, Data.m_UserData!.STORY.SCENE_NUMBER);

        // The first night's check-in brought the gems for the priced choice.
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        Assert.True(gems >= kPRICE, $"{gems} gems after the check-in");

        // The first episode, taking the priced option.
        Tap(lobby, "BtnEpisode");
        AddUntilStep("the first episode plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == kEPISODE);
        var taken = new List<int>();
        int choiceGems = 0;
        ReadToEnd(select =>
        {
            var options = select.Slots.Select(s => s.GetData()!).ToList();
            var pick = options.Find(d => d.SELECT_INDEX == kPRICED) ?? options.First(d => d.SELECT_INDEX == FirstFree(select));
            taken.Add(pick.SELECT_INDEX);
            choiceGems += pick.REWARD.Where(r => r.TYPE == (int)SelectRewardData.kTYPE.Item && r.ITEM_CODE == Constants.kITEM_GEM).Sum(r => r.QTY);
            return pick.SELECT_INDEX;
        });
        Assert.Contains(kPRICED, taken);

        // Back in the lobby: what the choices granted, then the episode's reward.
        TakeClearRewards();
        var reward = WaitForTop<UIStoryRewardPopup>();
        AddUntilStep("the reward can be taken", () => reward.m_RootOfConfirmButton!.activeSelf);
        Tap(reward, "ConfirmButton");
        WaitForGone<UIStoryRewardPopup>();
        int expected = gems - kPRICE + choiceGems + TableManager.Instance.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD);
        Assert.Equal(expected, Data.GetItemQty(Constants.kITEM_GEM));

        // The backend's own record.
        var doc = await StoredDocumentAsync();
        var story = (JsonObject)doc["STORY"]!;
        Assert.Equal(2, (int)story["SCENE_NUMBER"]!);
        Assert.Equal(0, (int)story["REWARD_SCENE_NUMBER"]!);
        Assert.Contains(kPRICED, Indices(story["PURCHASE_SELECT"]));
        var clear = ((JsonArray)story["CLEAR"]!).Single(c => (int)c!["INDEX"]! == kEPISODE)!;
        Assert.Equal(taken.Order(), ((JsonArray)clear["SELECT"]!).Select(i => (int)i!).Order());
        Assert.Equal(expected, Qty(doc, Constants.kITEM_GEM));
        Assert.Equal("Ada", (string)doc["NAME"]!);
        var ledger = (await LedgerAsync()).Where(r => r.ItemCode == Constants.kITEM_GEM).ToList();
        Assert.Single(ledger, r => r.Delta == -kPRICE);
        Assert.Equal(expected, ledger[^1].Balance);
        Assert.Empty(Errors);
        await CheckServiceAfterRoadAsync();
    }

    /// <summary>What a deployment checks of its own after the road.</summary>
    protected virtual Task CheckServiceAfterRoadAsync() => Task.CompletedTask;

    private const int kEPISODE = 101;
    private const int kPRICED = 101011;
    private const int kPRICE = 10;
}
