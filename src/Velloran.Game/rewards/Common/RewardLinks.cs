namespace Velloran;

/// <summary>
/// What the reward screens ask of services around them: the toast, the item popup for what a
/// request granted, and analytics.
/// </summary>
internal static class RewardLinks
{
    /// <summary>A toast with a text of the downloaded text table.</summary>
    public static void ShowToast(int text)
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(text, null, 0f, false);
    }

    /// <summary>A toast with a text already formatted.</summary>
    public static void ShowToast(string text)
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(text, null, 0f);
    }

    /// <summary>Shows what a request granted, one item per tap; nothing when it granted nothing.</summary>
    public static void ShowRewards(Queue<ItemQtyData>? rewards)
    {
        if (rewards is not { Count: > 0 }) return;
        GameManager.Instance.Push<UIItemPopup>(popup => popup.UpdateUI(rewards), Constants.kPREFAB_UI_COMMON_ITEM_POPUP);
    }

    public static void AppEvent(EventManager.kEVENT_NAME name) => EventManager.Instance.AppEvent(name);

    /// <summary>Text of the downloaded table formatted with arguments; a broken text is shown as it stands.</summary>
    public static string Format(int text, params object?[] args) => StoryText.Format(TextManager.Instance.GetBundleText(text), args);

    public static string Text(int text) => TextManager.Instance.GetBundleText(text);

    /// <summary>"mm:ss" of whole seconds, two digits each.</summary>
    public static string MinutesSeconds(long seconds)
    {
        if (seconds < 0) seconds = 0;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    /// <summary>"hh:mm:ss" of whole seconds, two digits each.</summary>
    public static string HoursMinutesSeconds(long seconds)
    {
        if (seconds < 0) seconds = 0;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }
}
