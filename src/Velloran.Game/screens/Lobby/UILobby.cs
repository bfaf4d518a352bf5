/*
 * Runs the lobby from its first appearance to its disposal. Initialization prepares the icon pool,
 * pushes the companion layers and hides them, then calls Show or sends a player without progress
 * straight into the story. Show refreshes the page and lines up the popups, and other layers reach
 * the same refresh methods through Notify. The story button follows StoryManager's next direction,
 * both in its look and in what a touch does. Swipes move this layer's X and ask UILobbyNav which
 * page is in view before turning it. UpdateMissionDT sets the mission countdown that Update then
 * runs down.
 */
using System.Globalization;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The hub between episodes: three pages side by side (wardrobe, lobby, room) moved as one
/// layer, the story button in the look of the next episode, the ways into mail, missions,
/// the offerwall and the shop, and the daily popups shown when the lobby appears.
/// </summary>
public partial class UILobby : SLayer
{
    /// <summary>
    /// The values index m_RootOfStoryButtons, so they must stay consecutive from 0 and the array as
    /// long as the enum.
    /// </summary>
    public enum kSTORY_BUTTON
    {
        Episode = 0,
        Critical = 1,
        Ending = 2,
        HiddenEnding = 3,
        Special = 4,
    }

    /// <summary>
    /// Messages handled by Notify; a new value has no effect until it gets a case there.
    /// </summary>
    public enum kNOTIFY
    {
        UpdateStoryButton = 0,
        UpdatePackageGrid = 1,
        EnterStory = 2,
        UpdateCostume = 3,
        ShowReviewPopup = 4,
        UpdateMissionDT = 5,
        ShowMainButton = 6,
        HideMainButton = 7,
        CheckStoryReward = 8,
        UpdateRemainAdTime = 9,
    }

    public const int kSTRING_KILL_APP = 1035;
    public const int kSTRING_EPISODE_CLEAR_REWARD = 1520;

    public GameObject? m_RootOfGUI;
    public BoxCollider? m_DragBoxCollider;
    public UITexture? m_TextureOfLobby;
    public GameObject?[] m_RootOfStoryButtons = new GameObject?[5];
    /// <summary>
    /// Tens digit first, units second.
    /// </summary>
    public UISprite?[] m_SpriteOfSceneNumbers = new UISprite?[2];
    public GameObject? m_RootOfMainEpisodeReward;
    public UILabel? m_LabelOfReward;
    public UISprite? m_SpriteOfNewMission;
    public UIRewardedAd? m_RewardedAd;
    public GameObject? m_RootOfParticle;
    public GameObject? m_RootOfRoomBG;
    public UISprite? m_SpriteOfOfferSale;
    public GameObject? m_RootOfMission;
    public GameObject? m_RootOfOfferwall;
    public Transform? m_TransOfPackageGrid;
    /// <summary>
    /// Set once the review popup has been pushed, so this lobby does not ask again. Attempts
    /// stopped by a condition leave it false and may be repeated.
    /// </summary>
    public bool m_IsShowReviewPopup;
    /// <summary>
    /// Part of a second not yet taken off m_RemainMissionDT; kept below 1 by Update while the
    /// countdown runs.
    /// </summary>
    public float m_Tick;
    /// <summary>
    /// Seconds left for the current mission. A negative value means that nothing is counting,
    /// either because no time has been read yet or because it has run out, and Update then returns
    /// at once.
    /// </summary>
    public int m_RemainMissionDT = -1;

    // Swipe tuning, set by the layout.
    public float m_TargetDragDistance = 60f;
    /// <summary>
    /// Divides the finger's movement: at 2, a drag of 30 moves the layer by 15. OnDragArea treats 0
    /// as 1 to avoid dividing by zero.
    /// </summary>
    public float m_DistanceRatio = 1f;
    /// <summary>
    /// Upper bound of the layer's X, although it is named for the left: moving the layer right
    /// brings the left page into view. m_RightLimitX is the lower bound.
    /// </summary>
    public int m_LeftLimitX = UILobbyNav.kPOS_X_WARDROBE;
    public int m_RightLimitX = UILobbyNav.kPOS_X_ROOM;
    /// <summary>
    /// Signed sum of the steps since the press or the last reset, so moving back takes away from
    /// it.
    /// </summary>
    public float m_CurrentDragDistance;

    /// <summary>
    /// Icons now standing in the grid, kept so that they can be disposed before a rebuild and with
    /// the lobby.
    /// </summary>
    private readonly List<UILobbyPackageIcon> m_ListOfPackageIcon = new();

    /// <summary>The button root shown for the next episode.</summary>
    public kSTORY_BUTTON CurrentStoryButton { get; private set; } = kSTORY_BUTTON.Episode;

    private static StoryManager Story => StoryManager.Instance;

    // ============================================================================ set-up

    public override void Initialization()
    {
        base.Initialization();
        UpdateCostume();
        // The pool must exist before Show, since UpdatePackageGrid pops icons from it. The check
        // keeps a lobby that is built again from creating it twice.
        if (!PoolManager.Instance.HasKey<UILobbyPackageIcon>())
            PoolManager.Instance.Create<UILobbyPackageIcon>(Constants.kPREFAB_UI_LOBBY_PACKAGE_ICON, 2);

        var layers = GameManager.Instance;
        // The layers given CacheTransform travel with the lobby when it is swiped; the top bar and
        // the navigator are pushed without it and stay in place. They must be pushed before Hide
        // and Show below, which address them by type.
        layers.Push<UIStoryProgress>(Constants.kPREFAB_UI_LOBBY_PROGRESS, null, CacheTransform);
        layers.Push<UITopBar>(Constants.kPREFAB_UI_COMMON_TOP_BAR);
        layers.Push<UILobbyNav>(Constants.kPREFAB_UI_LOBBY_NAV);
        layers.Push<UIWardrobe>(Constants.kPREFAB_UI_WARDROBE, null, CacheTransform);
        layers.Push<UIRoom>(Constants.kPREFAB_UI_ROOM, null, CacheTransform);

        m_RootOfMission?.SetActive(true);
        m_RootOfOfferwall?.SetActive(OfferwallManager.Instance.IsAvailable);

        Hide();
        var story = DataManager.Instance.UserStoryData;
        // A player at scene 0 of round 0, or without story data, has nothing to see here yet, so
        // the lobby stays hidden and the story starts as if the button had been touched. Scene 0
        // of round 1 does show the lobby.
        if (story is not null && (story.SCENE_NUMBER != 0 || story.ROUND != 0)) Show();
        else OnTouchEnterStory();
    }

    public override void Show()
    {
        // Done before base.Show so that the lobby appears with the right button already in place.
        UpdateStoryButton();
        base.Show();
        var layers = GameManager.Instance;
        layers.Show<UIStoryProgress>();
        layers.Notify<UIStoryProgress>(UIStoryProgress.kNOTIFY.UpdateProgress);
        layers.Show<UIRoom>();
        layers.Show<UILobbyNav>();
        layers.Show<UITopBar>();
        UpdatePackageGrid();

        var user = DataManager.Instance.m_UserData;
        // During the tutorial swiping is off and the return skips the popups, rewards, advert,
        // mission and music steps below.
        if (user is not null && user.TUTORIAL == 0)
        {
            SetDragEnabled(false);
            layers.Push<UITutorial>(Constants.kPREFAB_UI_TUTORIAL);
            return;
        }

        SetDragEnabled(true);
        // The sale popup is handed to the attendance layer as its callback, so the two are not
        // pushed together; without attendance it comes directly.
        if (DataManager.Instance.IsValidAttendance())
            layers.Push<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE, PushCurrencySalePopup);
        else
            PushCurrencySalePopup();

        var rewards = Story.ClearRewards;
        if (rewards is { Count: > 0 })
        {
            // Cleared before the popup is pushed, so the next Show does not present the same
            // rewards again. The local variable keeps the list for the popup.
            Story.ClearRewards = null;
            layers.Push<UIItemPopup>(popup => popup.UpdateUI(rewards), Constants.kPREFAB_UI_COMMON_ITEM_POPUP);
        }
        else
        {
            CheckStoryReward();
        }

        m_RewardedAd?.UpdateRewardedAd();
        if (m_SpriteOfOfferSale is not null) m_SpriteOfOfferSale.enabled = TableManager.Instance.GetCurrencySaleData() is not null;
        UpdateMissionDT();
        // Comes after the pushes above because it checks the top layer and gives way to
        // attendance, item and story reward popups.
        ShowReviewPopup();
        SoundManager.Instance.CheckPlayBGM(kBUNDLE.BGM, kBGM.LOBBY);
    }

    /// <summary>
    /// Also takes down the layers that belong to the lobby's pages. The top bar is not touched
    /// here.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        var layers = GameManager.Instance;
        layers.Hide<UIStoryProgress>();
        layers.Hide<UIWardrobe>();
        layers.Hide<UIRoom>();
        layers.Hide<UILobbyNav>();
    }

    /// <summary>
    /// Passes a callback that notifies the lobby to try the review popup again, since the attempt
    /// made in Show may have found another popup on top.
    /// </summary>
    private static void PushCurrencySalePopup()
    {
        if (GameManager.Instance.HasKey<UICurrencySalePopUp>()) return;
        GameManager.Instance.Push<UICurrencySalePopUp>(Constants.kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP,
            () => GameManager.Instance.Notify<UILobby>(kNOTIFY.ShowReviewPopup));
    }

    private void SetDragEnabled(bool enabled)
    {
        if (m_DragBoxCollider is not null) m_DragBoxCollider.enabled = enabled;
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.UpdateStoryButton: UpdateStoryButton(); break;
            case kNOTIFY.UpdatePackageGrid: UpdatePackageGrid(); break;
            case kNOTIFY.EnterStory: EnterStory(); break;
            case kNOTIFY.UpdateCostume: UpdateCostume(); break;
            case kNOTIFY.ShowReviewPopup: ShowReviewPopup(); break;
            case kNOTIFY.UpdateMissionDT: UpdateMissionDT(); break;
            case kNOTIFY.ShowMainButton: m_RootOfGUI?.SetActive(true); break;
            case kNOTIFY.HideMainButton: m_RootOfGUI?.SetActive(false); break;
            case kNOTIFY.CheckStoryReward: CheckStoryReward(); break;
            case kNOTIFY.UpdateRemainAdTime: m_RewardedAd?.UpdateRewardedAd(); break;
        }
    }

    /// <summary>The costume whose lobby picture was last asked for: the one the player wears.</summary>
    public int ShownCostume { get; private set; }

    /// <summary>
    /// The lobby picture of the player in the costume they wear. A costume whose picture is not
    /// in the bundles leaves the lobby without it (the night backdrop shows) and says so once.
    /// </summary>
    public void UpdateCostume()
    {
        // Without user data the default costume counts as worn.
        ShownCostume = DataManager.Instance.m_UserData?.CLOTHES_INDEX ?? Constants.kITEM_DEFAULT_COSTUME;
        SpriteManager.Instance.UpdateLobbyTexture(m_TextureOfLobby);
        if (m_TextureOfLobby is null) return;
        // Read after UpdateLobbyTexture, because the texture it leaves on the widget is the sign
        // of whether a picture was found. An enabled widget without one would not let the backdrop
        // do its work.
        bool hasPicture = m_TextureOfLobby.mainTexture is not null;
        m_TextureOfLobby.enabled = hasPicture;
        if (!hasPicture)
            SDebug.LogWarningOnce("lobby-costume:" + ShownCostume.ToString(CultureInfo.InvariantCulture),
                $"No lobby picture of costume {ShownCostume} in the bundles");
    }

    public override void OnEscapeEvent()
        => PopupManager.Instance.ShowYesNoPopup(kSTRING_KILL_APP, UtilManager.Instance.KillApp, null);

    // ============================================================================ story button

    public void UpdateStoryButton()
    {
        // With no next direction the type falls back to Main, which gives the episode button with
        // scene 00. The reward plate stays hidden in that case, as it tests the real type further
        // down.
        var next = Story.GetNextDirectionData();
        var type = next?.TYPE ?? DirectionData.kTYPE.Main;
        CurrentStoryButton = type switch
        {
            DirectionData.kTYPE.Critical => kSTORY_BUTTON.Critical,
            DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden => kSTORY_BUTTON.Ending,
            DirectionData.kTYPE.Special => kSTORY_BUTTON.Special,
            _ => kSTORY_BUTTON.Episode,
        };
        // One pass turns the chosen root on and the rest off, so no earlier look can remain.
        for (int i = 0; i < m_RootOfStoryButtons.Length; i++)
            m_RootOfStoryButtons[i]?.SetActive(i == (int)CurrentStoryButton);

        if (CurrentStoryButton == kSTORY_BUTTON.Episode)
        {
            // The button has two digits, so the number is held to 0 to 99: scene 7 shows as 0 and
            // 7, scene 42 as 4 and 2, and 123 as 99.
            int scene = Math.Clamp(next?.SCENE_NUMBER.CURRENT ?? 0, 0, 99);
            var sprites = SpriteManager.Instance;
            if (m_SpriteOfSceneNumbers.Length > 0) sprites.UpdateImageFont(m_SpriteOfSceneNumbers[0], scene / 10);
            if (m_SpriteOfSceneNumbers.Length > 1) sprites.UpdateImageFont(m_SpriteOfSceneNumbers[1], scene % 10);
        }

        bool isMain = next?.TYPE == DirectionData.kTYPE.Main;
        m_RootOfMainEpisodeReward?.SetActive(isMain);
        if (isMain && m_LabelOfReward is not null)
        {
            int reward = TableManager.Instance.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD);
            m_LabelOfReward.text = LobbySkin.Format(TextManager.Instance.GetBundleText(kSTRING_EPISODE_CLEAR_REWARD), reward);
        }
    }

    /// <summary>
    /// Chooses the way into the next direction by its type. Critical checks the costume first,
    /// endings open their own layer, Special turns to the room, and the rest enter the story at
    /// once. Without a next direction only the sound plays.
    /// </summary>
    public void OnTouchEnterStory()
    {
        SoundManager.Instance.PlayEffect(kSFX.EPISODE);
        var next = Story.GetNextDirectionData();
        if (next is null) return;
        switch (next.TYPE)
        {
            case DirectionData.kTYPE.Critical:
                int worn = DataManager.Instance.m_UserData?.CLOTHES_INDEX ?? Constants.kITEM_DEFAULT_COSTUME;
                // A critical episode needs one of the costumes listed in its conditions to be
                // worn. Otherwise the character popup opens in its Critical form and the story is
                // not entered; the notification must follow the push, as it is addressed to that
                // layer.
                if (!next.IF.Exists(i => i.NEED_INDEX == worn))
                {
                    GameManager.Instance.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER);
                    GameManager.Instance.Notify<UICharacterPopup>(UICharacterPopup.kNOTIFY.Critical);
                    return;
                }
                EnterStory();
                break;
            case DirectionData.kTYPE.Ending:
            case DirectionData.kTYPE.Hidden:
                GameManager.Instance.Push<UIEnding>(Constants.kPREFAB_UI_ENDING);
                break;
            case DirectionData.kTYPE.Special:
                GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowSpecialUI);
                GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.ShowSpecialUI);
                break;
            default:
                EnterStory();
                break;
        }
    }

    /// <summary>
    /// Hide is passed as a callback, so StoryManager decides when the lobby goes away; it is not
    /// hidden here beforehand.
    /// </summary>
    public void EnterStory() => Story.EnterStory(Hide);

    // ============================================================================ popups

    public void CheckStoryReward()
    {
        if (DataManager.Instance.IsEarnStoryReward())
            GameManager.Instance.Push<UIStoryRewardPopup>(Constants.kPREFAB_UI_POPUP_STORY_REWARD_POPUP);
    }

    /// <summary>
    /// Asks for a review at one point in the story. It is called from several places and can be
    /// tried again, since the conditions below return without setting the flag.
    /// </summary>
    public void ShowReviewPopup()
    {
        if (m_IsShowReviewPopup) return;
        var user = DataManager.Instance.m_UserData;
        if (user is null || user.REVIEW != 0) return;
        var layers = GameManager.Instance;
        if (layers.IsTop<UIAttendance>() || layers.IsTop<UIItemPopup>() || layers.IsTop<UIStoryRewardPopup>()) return;
        // Not while the lobby is inactive or a direction is still current.
        if (!CacheGameObject.activeSelf || Story.GetCurrentDirectionData() is not null) return;
        var review = Story.GetDirectionData(TableManager.Instance.GetValue(Constants.kVALUE_REVIEW_EPISODE_INDEX));
        var next = Story.GetNextDirectionData();
        // Holds when the next episode is the one that follows the review episode. If that
        // episode's NEXT is 6, the popup comes while the player's next scene is 6, and not at 5 or
        // 7.
        if (review is null || next is null || review.SCENE_NUMBER.NEXT != next.SCENE_NUMBER.CURRENT) return;
        layers.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER);
        layers.Notify<UICharacterPopup>(UICharacterPopup.kNOTIFY.Review);
        m_IsShowReviewPopup = true;
    }

    // ============================================================================ missions

    public void UpdateMissionDT()
    {
        // Without a mission the previous countdown and badge are left as they are.
        var mission = DataManager.Instance.m_UserData?.MISSION;
        if (mission is null) return;
        m_Tick = 0f;
        // Clamped to the int range before the cast, so an extreme remainder cannot wrap round and
        // change its sign, which decides the badge.
        m_RemainMissionDT = (int)Math.Clamp(DataManager.Instance.GetRemainMissionSeconds(), int.MinValue, int.MaxValue);
        // The badge needs a remainder below 0, so at exactly 0 it is still off. An EDDT of 0 keeps
        // it off whatever the remainder is.
        SetMissionBadge(m_RemainMissionDT < 0 && mission.EDDT != 0);
    }

    private void SetMissionBadge(bool isOn)
    {
        if (m_SpriteOfNewMission is not null) m_SpriteOfNewMission.enabled = isOn;
    }

    protected override void Update()
    {
        if (m_RemainMissionDT < 0) return;
        m_Tick += Time.deltaTime;
        // A loop and not a single step, because one slow frame can span several seconds. With 2
        // left and a tick of 3.4, three passes leave -1 and a tick of about 0.4.
        while (m_Tick >= 1f && m_RemainMissionDT >= 0)
        {
            m_Tick -= 1f;
            m_RemainMissionDT--;
        }
        // Reached with a negative count only in the frame that runs it out, since later frames
        // return at the top; the badge is therefore set once per countdown.
        if (m_RemainMissionDT < 0 && DataManager.Instance.m_UserData?.MISSION.EDDT is { } end && end != 0) SetMissionBadge(true);
    }

    /// <summary>
    /// The countdown adds up frame times, so on return to the app it is read afresh from
    /// DataManager and not trusted to have kept up.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        m_RewardedAd?.UpdateRewardedAd();
        UpdateMissionDT();
    }

    public void OnTouchMission()
    {
        var data = DataManager.Instance;
        if (data.m_UserData is null) return;
        if (data.GetCurrentMissionData() is null)
        {
            int pick = TableManager.Instance.PickMission(0);
            // An empty mission table has nothing to change to; asking again would only loop.
            if (pick == 0) return;
            // Passes this method as the callback, so once the change is done it runs again, finds
            // the mission and opens the layer. The confirm sound below thus waits until there is
            // something to open.
            NetworkManager.Instance.ReqChangeMission(pick, OnTouchMission);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UIMission>(Constants.kPREFAB_UI_MISSION);
    }

    // ============================================================================ offerwall and shop

    public void OnTouchOfferwall()
    {
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        OpenOfferwall();
    }

    /// <summary>Opens the offerwall; earnings it reports are collected from the backend, which pays what the provider credited.</summary>
    public static void OpenOfferwall()
    {
        var offerwall = OfferwallManager.Instance;
        offerwall.ShowOfferwall(reward =>
        {
            // A report of 0 or less sends no request.
            if (reward > 0) NetworkManager.Instance.ReqOfferwall(offerwall.ProviderName, reward);
        });
    }

    public void OnTouchDiary() => UIDiary.Open();

    public void OnTouchShop()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var layers = GameManager.Instance;
        // An existing shop layer is reused; the notification below brings the package page up in
        // both cases.
        if (!layers.HasKey<UIShop>()) layers.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
        layers.Notify<UIShop>(UIShop.kNOTIFY.ShowPackage);
    }

    // ============================================================================ lobby packages

    /// <summary>The limited packages offered on the lobby page, each while its time window runs.</summary>
    public void UpdatePackageGrid()
    {
        // The grid is rebuilt from nothing each time, and the old icons go first, so expired
        // packages disappear and none is shown twice.
        foreach (var icon in m_ListOfPackageIcon) icon.DisposeObject();
        m_ListOfPackageIcon.Clear();
        if (m_TransOfPackageGrid is null) return;
        int row = 0;
        foreach (var (index, _, _) in UILobbyPackageIcon.kPACKAGES)
        {
            if (UILobbyPackageIcon.GetRemainSeconds(index) <= 0) continue;
            var icon = PoolManager.Instance.Pop<UILobbyPackageIcon>(m_TransOfPackageGrid);
            if (icon is null) continue;
            // The row counts placed icons and not table entries, so a skipped package leaves no
            // gap: if the second of three has expired, the others stand at 0 and -kCELL_HEIGHT.
            icon.CacheTransform.localPosition = new Vector3(0f, -row * UILobbyPackageIcon.kCELL_HEIGHT, 0f);
            icon.UpdateUI(index);
            m_ListOfPackageIcon.Add(icon);
            row++;
        }
    }

    // ============================================================================ swipes

    private bool m_IsDragCancelled;

    /// <summary>Ends the current touch's drag for the lobby: it moves nothing more until the next press.</summary>
    public void CancelDrag()
    {
        m_IsDragCancelled = true;
        m_CurrentDragDistance = 0f;
    }

    /// <summary>
    /// A press starts a fresh drag and lifts an earlier CancelDrag, even while touches are ignored.
    /// A release hands the layer's position to the navigator with ResetMove, unless a UITouchIgnore
    /// layer is present.
    /// </summary>
    public void OnPressDragArea(bool isPressed)
    {
        if (isPressed)
        {
            m_IsDragCancelled = false;
            m_CurrentDragDistance = 0f;
            return;
        }
        if (IsTouchIgnored()) return;
        m_CurrentDragDistance = 0f;
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ResetMove);
    }

    /// <summary>
    /// Moves the layer with the finger and turns the page once the signed total passes
    /// m_TargetDragDistance. With the default 60, steps of 25, 25, -10 and 25 add up to 65 and turn
    /// it, while exactly 60 does not. The total then restarts from 0, so a longer drag must cover
    /// the distance again.
    /// </summary>
    public void OnDragArea(Vector2 delta)
    {
        if (m_IsDragCancelled || IsTouchIgnored()) return;
        var t = CacheTransform;
        float step = delta.X / (m_DistanceRatio == 0f ? 1f : m_DistanceRatio);
        float x = t.localPosition.X + step;
        if (x > m_LeftLimitX || x < m_RightLimitX)
        {
            // Past an outer page the layer stops at the limit, and the total is dropped so that
            // pushing against the edge does not build up to a page change.
            t.localPosition = t.localPosition with { X = x > m_LeftLimitX ? m_LeftLimitX : m_RightLimitX };
            m_CurrentDragDistance = 0f;
            return;
        }
        m_CurrentDragDistance += step;
        t.localPosition = t.localPosition with { X = x };

        var layers = GameManager.Instance;
        if (m_CurrentDragDistance > m_TargetDragDistance)
        {
            // To the right: lobby to wardrobe, or room to lobby. On the wardrobe page neither
            // check holds and just the total is reset.
            if (layers.CheckResult<UILobbyNav>(UILobbyNav.kNOTIFY.CheckLobby))
                layers.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
            else if (layers.CheckResult<UILobbyNav>(UILobbyNav.kNOTIFY.CheckRoom))
            {
                // Undoes what the swipe into the room changed. The way back from the wardrobe
                // needs no such step, as going there leaves motes and backdrop alone.
                m_RootOfParticle?.SetActive(true);
                m_RootOfRoomBG?.SetActive(false);
                BackToLobby();
            }
            m_CurrentDragDistance = 0f;
        }
        else if (m_CurrentDragDistance < -m_TargetDragDistance)
        {
            if (layers.CheckResult<UILobbyNav>(UILobbyNav.kNOTIFY.CheckLobby))
            {
                layers.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowSpecialUI);
                m_RootOfParticle?.SetActive(false);
                var ratio = layers.Ratio;
                // Shown when the horizontal ratio exceeds the vertical one: 1.2 to 1 shows it, 1
                // to 1 does not.
                m_RootOfRoomBG?.SetActive(ratio.X > ratio.Y);
            }
            else if (layers.CheckResult<UILobbyNav>(UILobbyNav.kNOTIFY.CheckWardrobe))
            {
                BackToLobby();
            }
            m_CurrentDragDistance = 0f;
        }
    }

    /// <summary>
    /// Common end of both ways back; the advert and the mission time are refreshed because they may
    /// have changed while another page was in view.
    /// </summary>
    private void BackToLobby()
    {
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
        m_RewardedAd?.UpdateRewardedAd();
        UpdateMissionDT();
        m_CurrentDragDistance = 0f;
    }

    private static bool IsTouchIgnored() => GameManager.Instance.HasKey<UITouchIgnore>();

    public override void DisposeObject()
    {
        // Icons that are already destroyed are passed over, as disposing them again would act on
        // dead objects. The list is emptied before the base class disposes the lobby itself.
        foreach (var icon in m_ListOfPackageIcon) if (!icon.IsDestroyed) icon.DisposeObject();
        m_ListOfPackageIcon.Clear();
        base.DisposeObject();
    }
}
