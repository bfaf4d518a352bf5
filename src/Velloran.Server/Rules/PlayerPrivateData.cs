namespace Velloran.Server.Rules;

/// <summary>Server-only state of a player, stored beside the document and never sent.</summary>
public sealed class PlayerPrivateData
{
    /// <summary>The episode the last story start opened; a clear must name it.</summary>
    public int STARTED_INDEX;
    /// <summary>The started episode is a replay (cleared before, started away from the story line or with its conditions unmet): it grants nothing and its clear changes nothing.</summary>
    public bool STARTED_REPLAY;
    /// <summary>Favour and items earned by choices of the running episode, granted at its clear.</summary>
    public List<IndexQtyData> TEMP_FAVOR = new();
    public List<ItemQtyData> TEMP_REWARD = new();
    /// <summary>Local day number of the last rewarded advert, for the daily count.</summary>
    public long AD_DAY = -1;
    public string COUNTRY = "";
    /// <summary>The device's UTC offset in minutes, from the last request's LOCAL_DT.</summary>
    public int UTC_OFFSET_MIN;
    public long NEXT_MAIL_ID = 1;
    /// <summary>Advert completions spent, each until it would have expired.</summary>
    public List<Ads.UsedAdCompletion> AD_USED = new();
}
