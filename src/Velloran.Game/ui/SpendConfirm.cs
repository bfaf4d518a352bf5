using System.Globalization;

namespace Velloran;

/// <summary>
/// A spend of many gems is asked about first: a touch on a priced choice or article is easily
/// made by mistake, and gems are bought with money. Small spends go through at once, and the
/// setting <see cref="SettingData.CONFIRM_GEM_SPEND"/> turns the question off.
/// </summary>
public static class SpendConfirm
{
    /// <summary>From this many gems on, the spend is asked about.</summary>
    public const int kGEM_THRESHOLD = 30;
    public const int kSTRING_CONFIRM_GEM_SPEND = 11306;

    /// <summary>Whether spending <paramref name="qty"/> of <paramref name="itemCode"/> asks first.</summary>
    public static bool Asks(int itemCode, int qty)
        => itemCode == Constants.kITEM_GEM && qty >= kGEM_THRESHOLD && DataManager.Instance.m_SettingData.CONFIRM_GEM_SPEND;

    /// <summary>Runs <paramref name="spend"/> at once, or after a yes to "Spend N gems?".</summary>
    public static void Run(int itemCode, int qty, Action spend)
    {
        if (!Asks(itemCode, qty))
        {
            spend();
            return;
        }
        var question = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_CONFIRM_GEM_SPEND), qty);
        if (PopupManager.Instance.ShowYesNoPopup(question, spend, null) is null) spend();
    }
}
