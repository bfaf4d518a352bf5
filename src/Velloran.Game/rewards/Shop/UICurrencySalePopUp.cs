using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Announces the running currency sale at most once a day: its title, picture and period, and
/// a way to the offerwall where the sale's gems are earned. Closes by itself when no sale runs
/// by the server's clock, or the player has already seen it today.
/// </summary>
public partial class UICurrencySalePopUp : SLayer
{
    public const int kSTRING_EVENT_RERIOD = 1624;
    public const int kSTRING_CONFIRM = 1000;

    public UILabel? m_LabelTitle;
    public UILabel? m_LabelContentTitle;
    public UISprite? m_SpriteOfContent;
    public UILabel? m_LabelEventTime;
    public UILabel? m_LabelOfConfirm;
    public GameObject? m_RootOfPopup;
    public CurrencySaleData? m_CurrencySaleData;

    /// <summary>Preference holding the server time the announcement was last shown on this device.</summary>
    public const string kPREF_SHOWN_DT = "CurrencySaleShownDT";

    private bool m_IsClosing;

    public override void Initialization()
    {
        base.Initialization();
        m_CurrencySaleData = TableManager.Instance.GetCurrencySaleData();
        var user = DataManager.Instance.m_UserData;
        if (m_CurrencySaleData is null || user is null || user.IS_CHECK_CURRENCY_SALE || IsShownToday())
        {
            // Closed on the first frame, once whoever pushed it has set its dispose callback.
            m_IsClosing = true;
            m_RootOfPopup?.SetActive(false);
            return;
        }
        UpdateUI(m_CurrencySaleData);
        user.IS_CHECK_CURRENCY_SALE = true;
        PreferenceManager.Instance.SaveString(kPREF_SHOWN_DT, DataManager.Instance.GetCurrentTime().ToString(CultureInfo.InvariantCulture));
        // Without an offerwall to go to, the button only closes the announcement.
        if (!OfferwallManager.Instance.IsAvailable && m_LabelOfConfirm is not null)
            m_LabelOfConfirm.text = TextManager.Instance.GetBundleText(kSTRING_CONFIRM);
    }

    /// <summary>
    /// The flag of the user document lasts until the next sign-in; the day it was last shown is
    /// kept on the device, so a player who starts the game again that day is not asked again.
    /// </summary>
    public static bool IsShownToday()
    {
        var stored = PreferenceManager.Instance.LoadString(kPREF_SHOWN_DT);
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long shown) || shown == 0) return false;
        return !UtilManager.Instance.IsDifferentDay(DataManager.Instance.GetCurrentTime(), shown);
    }

    private void UpdateUI(CurrencySaleData sale)
    {
        var text = TextManager.Instance;
        if (m_LabelTitle is not null) m_LabelTitle.text = text.GetBundleText(sale.POPUP_SCRIPT.TITLE);
        if (m_LabelContentTitle is not null) m_LabelContentTitle.text = text.GetBundleText(sale.POPUP_SCRIPT.SUB);
        if (m_LabelEventTime is not null) m_LabelEventTime.text = FormatPeriod(text.GetBundleText(kSTRING_EVENT_RERIOD), sale.UNIXTIME);
        if (m_SpriteOfContent is not null)
        {
            SpriteManager.Instance.UpdateAtlas(m_SpriteOfContent, SpriteManager.GetShopAtlasName(true));
            m_SpriteOfContent.spriteName = sale.IMAGE_NAME;
            m_SpriteOfContent.MakePixelPerfect();
            SpriteManager.Instance.UpdateMaxSize(m_SpriteOfContent, 500);
        }
    }

    /// <summary>"{caption} MM.DD ~ MM.DD" with the sale's first and last day in UTC.</summary>
    public static string FormatPeriod(string caption, UnixTimeData time)
    {
        var start = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(time.STDT, -62135596800000, 253402300799999)).UtcDateTime;
        var end = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(time.EDDT, -62135596800000, 253402300799999)).UtcDateTime;
        return string.Format(CultureInfo.InvariantCulture, "{0} {1:00}.{2:00} ~ {3:00}.{4:00}", caption, start.Month, start.Day, end.Month, end.Day);
    }

    protected override void Update()
    {
        if (!m_IsClosing) return;
        m_IsClosing = false;
        GameManager.Instance.Pop(this);
    }

    public void OnTouchConfirm()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Pop(this);
        if (OfferwallManager.Instance.IsAvailable) UILobby.OpenOfferwall();
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop(this);
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop(this);
}
