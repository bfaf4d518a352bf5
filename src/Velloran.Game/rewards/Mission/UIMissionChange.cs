/*
 * Offers two ways to swap the patrol and counts down the advert cool-down on its button.
 * Initialization works out the remaining seconds once, and Update then lowers them on frame time.
 * Both touches end in Change, which sends the request and, when its callback runs, tells UIMission
 * to repaint and closes this popup.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>Swapping the patrol before it is sent: for an advert once per cool-down, or for gems (no question asked).</summary>
public partial class UIMissionChange : SLayer
{
    public const int kSTRING_VIEW_AD = 1031;
    public const int kSTRING_AD_FAILED = 7507;

    public UILabel? m_LabelOfAd;
    public UILabel? m_LabelOfCash;
    /// <summary>
    /// Seconds until a swap by advert is allowed; only a negative value unlocks it, so 0 is still
    /// shown and still locked.
    /// </summary>
    public double m_RemainTime;
    public float m_Tick;

    public override void Initialization()
    {
        base.Initialization();
        var tables = TableManager.Instance;
        long adEnd = DataManager.Instance.UserMissionData?.AD_EDDT ?? 0;
        // The setting is in seconds and the times are in milliseconds: 600 adds 600,000. With no
        // mission record the sum starts from 0 and lies far in the past, so the advert is open.
        long cooldownEnd = adEnd + tables.GetValue(Constants.kVALUE_MISSION_CHANGE_AD_COOLDOWN) * 1000L;
        m_RemainTime = UtilManager.Instance.GetRemainTime(NetworkManager.Instance.GetCurrentTime(), cooldownEnd);
        UpdateAdLabel();
        if (m_LabelOfCash is not null)
            m_LabelOfCash.text = tables.GetValue(Constants.kVALUE_MISSION_CHANGE_PRICE).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        m_Tick += Time.deltaTime;
        // One step for each full second; the fraction stays in m_Tick for later frames.
        while (m_Tick >= 1f)
        {
            m_Tick -= 1f;
            m_RemainTime -= 1;
            UpdateAdLabel();
        }
    }

    private void UpdateAdLabel()
    {
        if (m_LabelOfAd is null) return;
        m_LabelOfAd.text = m_RemainTime < 0 ? RewardLinks.Text(kSTRING_VIEW_AD) : RewardLinks.MinutesSeconds((long)m_RemainTime);
    }

    public void OnTouchAd()
    {
        var sound = SoundManager.Instance;
        if (m_RemainTime >= 0)
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        sound.PlayEffect(kSFX.CONFIRM);
        RewardedAdvert.Show(kSTRING_AD_FAILED, () => Change(true));
    }

    public void OnTouchCash()
    {
        var sound = SoundManager.Instance;
        sound.PlayEffect(kSFX.CONFIRM);
        int price = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_CHANGE_PRICE);
        // Returns before any request when the gems do not cover the price.
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_GEM, price, true)) return;
        sound.PlayEffect(kSFX.PURCHASE);
        Change(false);
    }

    /// <summary>
    /// Static, so the callback holds no reference to this popup and reaches both layers through
    /// GameManager. Nothing is repainted or closed until it runs.
    /// </summary>
    private static void Change(bool isAd) => NetworkManager.Instance.ReqChangeMission(isAd, () =>
    {
        var layers = GameManager.Instance;
        layers.Notify<UIMission>(UIMission.kNOTIFY.Change);
        layers.Pop<UIMissionChange>();
    });

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIMissionChange>();
    }

    public override void DisposeObject() => base.DisposeObject();
}
