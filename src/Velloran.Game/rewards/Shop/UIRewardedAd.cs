/*
 * Runs the advert button through waiting, ready and used up for the day. UpdateRewardedAd derives
 * the situation from the user's advert record, UpdateLabel paints it, and Update counts the
 * seconds down in between. A touch is checked again before the advert is shown, and the callback
 * of the reward request refreshes the other layers and then this button. Build creates the visuals
 * and connects them to the component's fields.
 */
using System.Globalization;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The daily rewarded-advert button of the lobby and the shop: gems for each advert watched,
/// up to a daily number, with a cool-down between views counted down on the button.
/// </summary>
public class UIRewardedAd : SObject
{
    public const int kSTRING_AD_REWARD = 1034;
    public const int kSTRING_AD_FAILED = 7507;

    public UILabel? m_LabelOfAds;
    public GameObject? m_RootOfAdAlarm;
    /// <summary>
    /// Whole seconds left of the cool-down; it has a meaning only while m_IsCheckAdDT is set.
    /// </summary>
    public double m_RemainAdDT;
    public float m_Tick;
    /// <summary>
    /// True while a cool-down is being counted; it gates both Update and the lock in OnTouch.
    /// </summary>
    public bool m_IsCheckAdDT;

    /// <summary>The advert is ready to be watched (the ready mark is up).</summary>
    public bool IsReady => m_RootOfAdAlarm is { activeSelf: true };

    protected override void Start() => UpdateRewardedAd();

    public void UpdateRewardedAd()
    {
        var user = DataManager.Instance.m_UserData;
        // Before the user data is there, the label and the ready mark stay as they were built.
        if (user is null) return;
        var tables = TableManager.Instance;
        int max = tables.GetValue(Constants.kVALUE_DAILY_MAX_SHOP_AD);
        bool isMax = user.AD.SHOP_AD_COUNT >= max;
        // Cleared first, so a used-up day or an end time of 0 falls through with no countdown.
        m_RemainAdDT = 0;
        m_IsCheckAdDT = false;
        if (!isMax && user.AD.SHOP_AD_EDDT != 0)
        {
            long remainMs = user.AD.SHOP_AD_EDDT - DataManager.Instance.GetCurrentTime();
            // Integer division drops the fraction: 90,500 ms gives 90, shown as 01:30. Less than
            // 1000 ms left, or an end already past, starts no countdown and the button is ready at
            // once.
            m_RemainAdDT = remainMs / 1000;
            m_IsCheckAdDT = remainMs >= 1000;
        }
        m_Tick = 0f;
        UpdateLabel(isMax);
    }

    private void UpdateLabel(bool isMax)
    {
        // The countdown shows 00:00 for its last second and ends at -1. Clearing the flag here is
        // what stops Update.
        if (m_RemainAdDT < 0 || !m_IsCheckAdDT)
        {
            m_IsCheckAdDT = false;
            // The ready mark promises a view; none is left once today's are used.
            m_RootOfAdAlarm?.SetActive(!isMax);
            SetText(LobbySkin.Format(TextManager.Instance.GetBundleText(kSTRING_AD_REWARD),
                TableManager.Instance.GetValue(Constants.kVALUE_DAILY_SHOP_AD_REWARD)));
            return;
        }
        long s = (long)m_RemainAdDT;
        SetText(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60));
        m_RootOfAdAlarm?.SetActive(false);
    }

    private void SetText(string text)
    {
        if (m_LabelOfAds is not null) m_LabelOfAds.text = text;
    }

    protected override void Update()
    {
        if (!m_IsCheckAdDT) return;
        m_Tick += Time.deltaTime;
        // UpdateLabel can clear the flag inside the loop, so it is tested again at each step; a
        // long frame then stops at the end of the cool-down.
        while (m_Tick >= 1f && m_IsCheckAdDT)
        {
            m_Tick -= 1f;
            m_RemainAdDT -= 1;
            // False holds here because UpdateRewardedAd starts a countdown only while views are
            // left today.
            UpdateLabel(false);
        }
    }

    public void OnTouch()
    {
        var sound = SoundManager.Instance;
        if (m_IsCheckAdDT && m_RemainAdDT >= 0)
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        var user = DataManager.Instance.m_UserData;
        // Reads the count afresh, since the button still takes touches once the day's views are
        // used up.
        if (user is null || user.AD.SHOP_AD_COUNT >= TableManager.Instance.GetValue(Constants.kVALUE_DAILY_MAX_SHOP_AD))
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        sound.PlayEffect(kSFX.CONFIRM);
        // The reward is requested from the advert's callback, and the refreshes below wait for the
        // answer to that request.
        RewardedAdvert.Show(kSTRING_AD_FAILED, () => NetworkManager.Instance.ReqShopRewardedAd(() =>
        {
            var layers = GameManager.Instance;
            if (layers.IsActive<UIShop>()) layers.Notify<UILobby>(UILobby.kNOTIFY.UpdateRemainAdTime);
            layers.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateGem);
            layers.Notify<UIShop>(UIShop.kNOTIFY.RefreshPrice);
            // The layer holding this button may have closed during the advert; the notices above
            // go out all the same.
            if (!IsDestroyed) UpdateRewardedAd();
        }));
    }

    public override void DisposeObject() { }

    /// <summary>Builds the button on <paramref name="root"/>: the advert mark, the label, the ready mark.</summary>
    public static UIRewardedAd Build(GameObject root, int depth)
    {
        var button = root.AddComponent<UIRewardedAd>();
        var back = UIBuild.Common(root, "Background", "bt_purple", 300, 92, depth, fallback: UISkin.kBUTTON, fallbackColor: UIPalette.kVIOLET_LIGHT);
        UIBuild.Common(root, "Mark", "mark_ad", 56, 56, depth + 2, new Vector3(-110f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        button.m_LabelOfAds = UIBuild.ShadowLabel(root, "Label", "", 26, UIPalette.kTEXT, 210, 60, depth + 3, new Vector3(28f, 0f, 0f));
        var alarm = UIBuild.Common(root, "Ready", "mark_new", 36, 36, depth + 4, new Vector3(130f, 34f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        // IsReady reads the active state of this object, so the mark is also the record of
        // readiness.
        button.m_RootOfAdAlarm = alarm.gameObject;
        UIBuild.Touch(root, 300, 92, button.OnTouch, back);
        return button;
    }
}
