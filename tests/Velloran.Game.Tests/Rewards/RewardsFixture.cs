using System.Text;
using Velloran.Engine;
using Velloran.Game.Tests.Shop;

namespace Velloran.Game.Tests.Rewards;

/// <summary>
/// The lobby's world against the real backend with the sample content's tables on both sides,
/// signed in as a new guest. The screens' own tables (attendance, select items) are read from
/// the same sample files; adverts run on a network whose outcome each test chooses.
/// </summary>
public abstract class RewardsFixture : ShopFixture
{
    private const string kKEY = "lantern-house-local-ads-0123456789abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXY";

    internal ScriptedAdNetwork m_Ads = null!;

    protected RewardsFixture()
    {
        m_Files.Add("AdSetting.json", Encoding.UTF8.GetBytes("{\"m_SdkKey\": \"" + kKEY + "\", \"m_AOSRewardedVideoPlacement\": \"r\"}"));
        foreach (var name in new[] { "REWARD", "PURCHASE" }) m_Files.Add($"Sounds/SFX/{name}.wav", Wav(0.2f));
        RewardTables.Reader = static path =>
        {
            var file = Path.Combine(kTABLES, Path.GetFileName(path) + ".json");
            return File.Exists(file) ? File.ReadAllText(file) : null;
        };
        AdManager.NetworkFactory = _ => m_Ads = new ScriptedAdNetwork();
        AdManager.Instance.Initialization();
    }

    protected static UIToast? ShownToast() => World.FindObjectsOfType<UIToast>().LastOrDefault(static t => t.gameObject.activeSelf);

    protected int Sounds(string name) => m_Audio.OneShots.Count(s => s == name);

    /// <summary>Takes the first check-in (the sample's first row pays 30 gems) so the player has gems to spend.</summary>
    protected void TakeFirstAttendance()
    {
        bool done = false;
        Network.ReqAttendance(1, false, _ => done = true);
        Assert.True(Run(() => done), "the first check-in was not granted");
        WaitForRequests();
    }

    /// <summary>Buys a shop article priced in gems; articles other than costumes and objects arrive as a mail.</summary>
    protected void Buy(int shopIndex)
    {
        bool done = false;
        Network.ReqPurchase(shopIndex, () => done = true);
        Assert.True(Run(() => done), $"article {shopIndex} was not sold");
        WaitForRequests();
    }

    /// <summary>Moves the backend's clock and lets the game's clock follow it, as the next answer from the service would.</summary>
    protected void ServerTimePasses(TimeSpan span)
    {
        m_ServerClock.Advance(span);
        bool? error = null;
        Network.ReqGetServerData(e => error = e);
        Assert.True(Run(() => error.HasValue));
        Assert.False(error);
        WaitForRequests();
    }

    protected T Push<T>(string path) where T : SLayer
    {
        Layers.Push<T>(path);
        m_Host.Frame();
        return Layers.GetObject<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was not pushed");
    }
}
