namespace Velloran;

/// <summary>One mail of the mailbox.</summary>
public class MailData
{
    public enum kTYPE
    {
        Normal = 0,
        /// <summary>Granted by the server itself for an action (a purchase, a clear).</summary>
        System = 1,
        PuzzleReward = 10,
    }

    public kTYPE TYPE;
    public long STDT;
    public long EDDT;
    public long MAIL_ID;
    public long OPEN_DT;
    public long OBTAIN_DT;
    public string SHOP_INDEX = "";
    public List<MailLocalizationData> LOCALIZATION = new();
    public List<ItemQtyData> REWARD = new();

    /// <summary>The entry of that language, else the first one, else none.</summary>
    public MailLocalizationData? GetLocalization(string language)
    {
        foreach (var entry in LOCALIZATION)
        {
            if (entry.LANGUAGE == language)
                return entry;
        }
        return LOCALIZATION.Count > 0 ? LOCALIZATION[0] : null;
    }

    public string GetTitle(string language) => GetLocalization(language)?.TITLE ?? "";

    public string GetMessage(string language) => GetLocalization(language)?.MESSAGE ?? "";

    /// <summary>Both bounds 0 means always valid; otherwise STDT &lt;= now &lt;= EDDT.</summary>
    public bool IsValid(long now) => (STDT == 0 && EDDT == 0) || (STDT <= now && now <= EDDT);
}
