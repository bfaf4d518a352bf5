namespace Velloran;

/// <summary>A mail's title and message in the current language; the puzzle-reward mail has fixed texts.</summary>
internal static class MailText
{
    public const int kSTRING_PUZZLE_REWARD_TITLE = 7004;
    public const int kSTRING_PUZZLE_REWARD_MESSAGE = 7005;

    public static string Title(MailData mail)
        => mail.TYPE == MailData.kTYPE.PuzzleReward ? RewardLinks.Text(kSTRING_PUZZLE_REWARD_TITLE) : mail.GetTitle(Language());

    public static string Message(MailData mail)
        => mail.TYPE == MailData.kTYPE.PuzzleReward ? RewardLinks.Text(kSTRING_PUZZLE_REWARD_MESSAGE) : mail.GetMessage(Language());

    private static string Language() => LocalizationSettings.Instance.GetCurrentLanguage();

    /// <summary>The mail carries rewards not yet taken.</summary>
    public static bool IsClaimable(MailData mail) => mail.OBTAIN_DT == 0 && mail.REWARD.Count > 0;
}
