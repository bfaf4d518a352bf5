namespace Velloran;

/// <summary>
/// A mail's title and message in the current language. The puzzle-reward mail has fixed texts;
/// a shop purchase's mail (the backend names it by the article's log key, with no message) is
/// titled with the article's own name and says where it came from.
/// </summary>
internal static class MailText
{
    public const int kSTRING_PUZZLE_REWARD_TITLE = 7004;
    public const int kSTRING_PUZZLE_REWARD_MESSAGE = 7005;
    public const int kSTRING_SHOP_MAIL_MESSAGE = 11302;

    public static string Title(MailData mail)
    {
        if (mail.TYPE == MailData.kTYPE.PuzzleReward) return RewardLinks.Text(kSTRING_PUZZLE_REWARD_TITLE);
        if (Article(mail) is { } article && ShopSlotParts.GetName(article) is { Length: > 0 } name) return name;
        return mail.GetTitle(Language());
    }

    public static string Message(MailData mail)
    {
        if (mail.TYPE == MailData.kTYPE.PuzzleReward) return RewardLinks.Text(kSTRING_PUZZLE_REWARD_MESSAGE);
        var message = mail.GetMessage(Language());
        return message.Length == 0 && Article(mail) is not null ? RewardLinks.Text(kSTRING_SHOP_MAIL_MESSAGE) : message;
    }

    /// <summary>The shop article a system mail was sent for, if it names one the table has.</summary>
    private static ShopData? Article(MailData mail)
        => mail.TYPE == MailData.kTYPE.System && int.TryParse(mail.SHOP_INDEX, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? TableManager.Instance.GetShopData(index)
            : null;

    private static string Language() => LocalizationSettings.Instance.GetCurrentLanguage();

    /// <summary>The mail carries rewards not yet taken.</summary>
    public static bool IsClaimable(MailData mail) => mail.OBTAIN_DT == 0 && mail.REWARD.Count > 0;
}
