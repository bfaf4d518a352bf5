/*
 * Turns the player's mission record and the current time into one of three patrol states and
 * paints the matching display. CheckState is the centre: opening the screen, regaining focus and
 * the callbacks of the start, finish and shortening requests all lead to it, and it hands over to
 * ShowPrepare, ShowInProgress or ShowFinish. Between these looks Update lowers two local counters,
 * one for the patrol and one for the advert cool-down, and repaints their labels. The total time
 * must be read before the first CheckState, because the gauge divides by it. Swapping the patrol
 * happens on UIMissionChange, which reports back through Notify.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The patrol: send it, wait out its time (shortened by an advert once per cool-down, or by
/// gems), then collect what it brought back. The screen stores no state of its own: it derives
/// the state from the player's mission record each time it looks, and counts the shown time
/// down on frame time between looks.
/// </summary>
public partial class UIMission : SLayer
{
    /// <summary>
    /// CheckState picks the value: no record or an end time of 0 gives Prepare, zero or more
    /// seconds left gives InProgress, and a negative rest gives Finish.
    /// </summary>
    public enum kSTATE
    {
        Prepare = 0,
        InProgress = 1,
        Finish = 2,
    }

    /// <summary>
    /// UIMissionChange sends Change from the callback of its change request, before it closes
    /// itself.
    /// </summary>
    public enum kNOTIFY
    {
        Change = 0,
    }

    public const int kSTRING_CONFIRM = 1000;
    public const int kSTRING_GO_PATROL = 1500;
    public const int kSTRING_ON_PATROL = 1501;
    public const int kSTRING_VIEW_AD_FAST = 1502;
    public const int kSTRING_REDUCTION_QUESTION = 1504;
    public const int kSTRING_TODAY_PATROL = 1505;
    public const int kSTRING_AD_FAILED = 7507;
    /// <summary>
    /// Step of the advert countdown in seconds; the patrol countdown steps by whole seconds
    /// instead.
    /// </summary>
    public const float kAD_TICK = 0.1f;
    /// <summary>The advert cool-down value that switches its countdown display off.</summary>
    public const int kAD_COOLDOWN_HIDDEN = -1;

    public UITexture? m_TextureOfLocation;
    public UILabel? m_LabelOfState;
    public UILabel? m_LabelOfRemainTime;
    public UISprite? m_SpriteOfGuage;
    public GameObject? m_RootOfConfirmButton;
    public UILabel? m_LabelOfConfirm;
    public GameObject? m_RootOfChangeButton;
    public GameObject? m_RootOfReductionButtons;
    public UILabel? m_LabelOfReductionWithCash;
    public UILabel? m_LabelOfReductionWithAd;
    public UISprite? m_SpriteOfLamp;
    public GameObject? m_RootOfIngLamp;
    /// <summary>
    /// Frame time not yet counted off the patrol; Update leaves it below one second.
    /// </summary>
    public float m_Tick;
    public float m_AdTick;
    /// <summary>
    /// Seconds until the patrol ends. Zero still counts as running, and only a negative value means
    /// it is over.
    /// </summary>
    public double m_RemainTime;
    /// <summary>
    /// Seconds until the next shortening advert; negative means one may be watched.
    /// </summary>
    public float m_RemainAdTime;
    /// <summary>
    /// Full patrol length from the value table, used as the divisor of the gauge.
    /// </summary>
    public double m_NeedTime;
    public kSTATE m_State;
    /// <summary>Icons of what the patrol may bring back, in the mission's reward order.</summary>
    public UISprite?[] m_SpritesOfReward = Array.Empty<UISprite?>();

    public override void Initialization()
    {
        base.Initialization();
        var tables = TableManager.Instance;
        SetText(m_LabelOfReductionWithCash, tables.GetValue(Constants.kVALUE_MISSION_REDUCTION_PRICE).ToString(CultureInfo.InvariantCulture));
        // Has to be set before CheckState below, which may draw the gauge at once.
        m_NeedTime = tables.GetValue(Constants.kVALUE_MISSION_NEED_TIME);
        UpdateMissionInfo();
        CheckState();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            // Repaints the prepare display directly, so m_State is left as it is; the change
            // button that leads here is shown in the prepare display and hidden in the other two.
            case kNOTIFY.Change:
                UpdateMissionInfo();
                ShowPrepare();
                break;
        }
    }

    // ============================================================================ state

    /// <summary>The location picture and the "on patrol" line of the held mission.</summary>
    public void UpdateMissionInfo()
    {
        var data = DataManager.Instance.GetCurrentMissionData();
        // Without a held mission the labels and icons keep what they showed before.
        if (data is null) return;
        SpriteManager.Instance.UpdateMissionLocation(m_TextureOfLocation, data.IMAGE_NAME);
        SetText(m_LabelOfState, RewardLinks.Format(kSTRING_ON_PATROL, MissionText()));
        // Limited by both the rewards and the icons at hand, so neither list is read past its end.
        int shown = Math.Min(data.REWARD.Count, m_SpritesOfReward.Length);
        for (int i = 0; i < m_SpritesOfReward.Length; i++)
        {
            var icon = m_SpritesOfReward[i];
            // The icon's parent is the cell that is shown, hidden and moved, so whatever else sits
            // in the cell follows the icon.
            var cell = icon?.transform.parent;
            if (icon is null || cell is null) continue;
            cell.gameObject.SetActive(i < shown);
            if (i >= shown) continue;
            // Centres the visible cells around x = 0: three cells get the offsets -1, 0 and 1
            // times the spacing, two cells get -0.5 and 0.5. The height set by the layout is kept.
            cell.localPosition = new System.Numerics.Vector3((i - (shown - 1) / 2f) * kREWARD_SPACING, cell.localPosition.Y, 0f);
            SpriteManager.Instance.UpdateItem(icon, data.REWARD[i].ITEM_CODE, true, 0);
            SpriteManager.Instance.UpdateMaxSize(icon, kREWARD_ICON_SIZE);
        }
    }

    /// <summary>
    /// Gives an empty string when no mission is held, so callers can pass the result on without a
    /// check.
    /// </summary>
    private static string MissionText()
    {
        var data = DataManager.Instance.GetCurrentMissionData();
        return data is null ? "" : RewardLinks.Text(data.MISSION_STRING);
    }

    /// <summary>Works out the state from the mission record and shows it; the lobby's mission mark follows.</summary>
    public void CheckState()
    {
        var mission = DataManager.Instance.UserMissionData;
        // An end time of 0 marks a record whose patrol has not been sent, and is treated like
        // having no record.
        if (mission is not null && mission.EDDT != 0)
        {
            long now = NetworkManager.Instance.GetCurrentTime();
            m_RemainAdTime = (float)UtilManager.Instance.GetRemainTime(now, mission.AD_EDDT);
            m_RemainTime = DataManager.Instance.GetRemainMissionSeconds();
            // Must agree with UpdateRemainTime, which also treats exactly 0 as still running.
            m_State = m_RemainTime < 0 ? kSTATE.Finish : kSTATE.InProgress;
            if (m_State == kSTATE.Finish) ShowFinish();
            else ShowInProgress();
        }
        else
        {
            m_State = kSTATE.Prepare;
            ShowPrepare();
        }
        // Runs after either branch, so the lobby hears of a return to Prepare too.
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateMissionDT);
    }

    private void ShowPrepare()
    {
        // Comes first because it writes the on-patrol line into m_LabelOfState, which is replaced
        // further down; called last, it would leave the wrong line on the screen.
        UpdateMissionInfo();
        SetGauge(0f);
        m_RootOfChangeButton?.SetActive(true);
        m_RootOfConfirmButton?.SetActive(true);
        m_RootOfReductionButtons?.SetActive(false);
        SetLamps(isRunning: false);
        SetText(m_LabelOfState, RewardLinks.Text(kSTRING_TODAY_PATROL));
        SetText(m_LabelOfRemainTime, MissionText());
        SetText(m_LabelOfConfirm, RewardLinks.Text(kSTRING_GO_PATROL));
    }

    /// <summary>
    /// Reached from CheckState with zero or more seconds left, so UpdateRemainTime paints the clock
    /// here rather than the finish display. UpdateMissionInfo then supplies the on-patrol line.
    /// </summary>
    private void ShowInProgress()
    {
        m_RootOfChangeButton?.SetActive(false);
        m_RootOfConfirmButton?.SetActive(false);
        m_RootOfReductionButtons?.SetActive(true);
        SetLamps(isRunning: true);
        UpdateRemainTime();
        UpdateAdTime();
        UpdateMissionInfo();
    }

    /// <summary>
    /// Also called by UpdateRemainTime when the local countdown runs out, while m_State is still
    /// InProgress; it therefore sets up the display without relying on the state.
    /// </summary>
    private void ShowFinish()
    {
        SetText(m_LabelOfRemainTime, MissionText());
        SetText(m_LabelOfState, "");
        SetText(m_LabelOfConfirm, RewardLinks.Text(kSTRING_CONFIRM));
        SetGauge(1f);
        m_RootOfChangeButton?.SetActive(false);
        m_RootOfConfirmButton?.SetActive(true);
        m_RootOfReductionButtons?.SetActive(false);
        SetLamps(isRunning: true);
    }

    /// <summary>
    /// The two lamps exclude each other. ShowFinish passes true as well, so the running lamp stays
    /// on until the patrol is collected.
    /// </summary>
    private void SetLamps(bool isRunning)
    {
        m_RootOfIngLamp?.SetActive(isRunning);
        m_SpriteOfLamp?.gameObject.SetActive(!isRunning);
    }

    private void SetGauge(float value)
    {
        if (m_SpriteOfGuage is not null) m_SpriteOfGuage.fillAmount = value;
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.text = text;
    }

    // ============================================================================ countdowns

    protected override void Update()
    {
        // The other two states have nothing to count. After the local end the state is still
        // InProgress, so the loop goes on and repeats the finish display each second until
        // CheckState runs.
        if (m_State != kSTATE.InProgress) return;
        m_AdTick += Time.deltaTime;
        // Takes off whole steps and keeps the rest: a frame of 0.25 s makes two steps and leaves
        // about 0.05 s for the next frame, so slow frames lose no time.
        while (m_AdTick >= kAD_TICK)
        {
            m_AdTick -= kAD_TICK;
            m_RemainAdTime -= kAD_TICK;
            UpdateAdTime();
        }
        m_Tick += Time.deltaTime;
        while (m_Tick >= 1f)
        {
            m_Tick -= 1f;
            m_RemainTime -= 1;
            UpdateRemainTime();
        }
    }

    /// <summary>The time left and the gauge; past the end the collect display (the state itself stays until the next look).</summary>
    private void UpdateRemainTime()
    {
        if (m_RemainTime >= 0)
        {
            SetText(m_LabelOfRemainTime, RewardLinks.HoursMinutesSeconds((long)m_RemainTime));
            // With 3600 s needed and 900 s left the gauge stands at 1 - 900 / 3600 = 0.75. A
            // needed time of 0 or less shows a full gauge and avoids the division.
            SetGauge(m_NeedTime > 0 ? (float)(1.0 - m_RemainTime / m_NeedTime) : 1f);
            return;
        }
        ShowFinish();
    }

    private void UpdateAdTime()
    {
        // A hidden cool-down affects the label alone: it then keeps the advert text whatever time
        // is left. Otherwise 75.4 s is cut to 75 and shown as minutes and seconds.
        bool isHidden = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_REDUCTION_AD_COOLDOWN) == kAD_COOLDOWN_HIDDEN;
        SetText(m_LabelOfReductionWithAd, isHidden || m_RemainAdTime < 0
            ? RewardLinks.Text(kSTRING_VIEW_AD_FAST)
            : RewardLinks.MinutesSeconds((long)m_RemainAdTime));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // On return the remaining times are worked out afresh from the record and the current
        // time. The accumulators are cleared first, so a fraction from before is not taken off the
        // new values.
        if (!hasFocus) return;
        m_Tick = 0f;
        m_AdTick = 0f;
        CheckState();
    }

    // ============================================================================ touches

    /// <summary>Sends the patrol, or collects it.</summary>
    public void OnTouchConfirm()
    {
        var network = NetworkManager.Instance;
        if (m_State == kSTATE.Prepare)
        {
            network.ReqStartMission(() =>
            {
                RewardLinks.AppEvent(EventManager.kEVENT_NAME.MISSION_PLAY);
                SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
                // The answer may arrive after the screen has been closed; the event and the sound
                // still happen then, but the display is left alone.
                if (!IsDestroyed) CheckState();
            });
            return;
        }
        // Taken in any state but Prepare. That includes InProgress with the countdown run out,
        // where ShowFinish has already brought up the button, so collecting does not need another
        // CheckState first.
        network.ReqFinishMission(rewards =>
        {
            RewardLinks.AppEvent(EventManager.kEVENT_NAME.MISSION_REWARD);
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
            if (!IsDestroyed) CheckState();
            // Stands outside the IsDestroyed check, so the rewards are shown even if this screen
            // has closed in the meantime.
            RewardLinks.ShowRewards(rewards);
        });
    }

    /// <summary>
    /// The swap itself is done by the pushed layer; this screen repaints when Notify brings Change.
    /// </summary>
    public void OnTouchChange()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UIMissionChange>(Constants.kPREFAB_UI_MISSION_CHANGE);
    }

    /// <summary>An advert cuts the time, once per cool-down.</summary>
    public void OnTouchReductionWithAd()
    {
        var sound = SoundManager.Instance;
        // Zero is still locked, in step with UpdateAdTime, which shows the countdown down to and
        // including 0.
        if (m_RemainAdTime >= 0)
        {
            sound.PlayEffect(kSFX.LOCK);
            return;
        }
        sound.PlayEffect(kSFX.CONFIRM);
        // The request goes out from the callback given to Show, not from the touch itself. Its
        // first argument, true, marks the advert way; the gem way passes false.
        RewardedAdvert.Show(kSTRING_AD_FAILED, () => NetworkManager.Instance.ReqReductionMission(true, () =>
        {
            RewardLinks.AppEvent(EventManager.kEVENT_NAME.MISSION_TIME_AD);
            if (!IsDestroyed) CheckState();
        }));
    }

    /// <summary>Gems cut the time, after a question; short of gems the shop opens instead.</summary>
    public void OnTouchReductionWithCash()
    {
        var sound = SoundManager.Instance;
        sound.PlayEffect(kSFX.CONFIRM);
        int price = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_REDUCTION_PRICE);
        // A purse too small ends the touch here, before the question is asked or a request is
        // sent.
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_GEM, price, true)) return;
        sound.PlayEffect(kSFX.PURCHASE);
        // The request is sent from the callback for yes; for no there is nothing to do, hence the
        // null.
        PopupManager.Instance.ShowYesNoPopup(kSTRING_REDUCTION_QUESTION, () => NetworkManager.Instance.ReqReductionMission(false, () =>
        {
            RewardLinks.AppEvent(EventManager.kEVENT_NAME.MISSION_TIME_GEM);
            if (!IsDestroyed) CheckState();
        }), null);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIMission>();
    }

    public override void DisposeObject() => base.DisposeObject();
}
