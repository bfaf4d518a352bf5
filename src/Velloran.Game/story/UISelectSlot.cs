/*
 * Shows one option of a choice and carries a touch on it through to the option's branch. UpdateUI
 * or UpdateSpecialUI binds the data first; GetState works out from that data and the player's
 * holdings where the option stands, and UpdateState shows the matching badge. OnTouch then pays,
 * plays an advert, opens the object popup or goes straight on, and the story moves on through
 * MoveToSelect. Slots are reused, so answers that arrive late compare m_Data with the data they
 * began with before they act on the option.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>One option of a choice: what it costs or needs, what it gives, and taking it.</summary>
public partial class UISelectSlot : UIBaseSelectSlot
{
    /// <summary>
    /// GetState works the state out anew at each call and the slot does not store it, so a purchase
    /// or a newly gained object counts from the next call on.
    /// </summary>
    public enum kSTATE
    {
        Unknown = 0,
        Normal = 1,
        Purchased = 2,
        NeedPurchase = 3,
        NeedAd = 4,
        NeedObject = 5,
        /// <summary>
        /// The needed object is already held: OnTouch treats this like Normal and sends no purchase
        /// request.
        /// </summary>
        PurcaseObject = 6,
    }

    public const string kPAY_GEM_NAME = "episode_jem";
    public const string kPAY_GEM_BG_NAME = "select_jem";
    public const string kPAY_TICKET_NAME = "episode_ticket";
    public const string kPAY_TICKET_BG_NAME = "select_hint";
    /// <summary>
    /// Compared with a reward's TYPE in UpdateState; only a reward of this type has its item looked
    /// up for the illustration and puzzle badges.
    /// </summary>
    public const int kTYPE_ITEM = 2;
    public const int kSTRING_OWNED = 1020;
    public const int kSTRING_NOT_OWNED = 1021;
    /// <summary>The option text's width, and with a badge at the right (whose left edge is at x = 140) its width and centre.</summary>
    public const int kTEXT_WIDTH = 440;
    public const int kTEXT_WIDTH_WITH_BADGE = 350;
    /// <summary>
    /// A width of 350 centred at -45 runs from -220 to 130, which stops 10 short of the badge. The
    /// left edge stays where the full width of 440 centred at 0 has it, also at -220.
    /// </summary>
    public const float kTEXT_X_WITH_BADGE = -45f;
    public const int kSTRING_AD_FAILED = 7507;
    public const float kSPRITE_OF_OBJECT_FIXED_RATIO = 0.84f;

    public GameObject? m_RootOfPaid;
    public GameObject? m_RootOfHint;
    public GameObject? m_RootOfAd;
    public GameObject? m_RootOfObject;
    public UISprite? m_SpriteOfObject;
    public UISprite? m_SpriteOfObjectState;
    public UILabel? m_LabelOfObjectState;
    public GameObject? m_RootOfIllust;
    public GameObject? m_RootOfPuzzle;
    public UISprite? m_SpriteOfPayBG;
    /// <summary>
    /// While set, this replaces the whole payment and story path of OnTouch.
    /// </summary>
    public Action? m_SpecialTouchCallback;

    // A paid or rewarded option waits for its request; a second touch meanwhile does nothing.
    private bool m_IsRequesting;
    // The player said yes to a large spend; the touch that follows goes through without asking again.
    private bool m_IsSpendConfirmed;

    public override void UpdateUI(VNSelectData data)
    {
        m_Data = data;
        // A reused slot may last have served UpdateSpecialUI, and its old action would otherwise
        // run in place of this option's.
        m_SpecialTouchCallback = null;
        // Release leaves the lock alone once m_Data has changed, so a new option has to start
        // unlocked here.
        m_IsRequesting = false;
        // Pooled slots come out hidden.
        Show();
        // BUTTON_INDEX is the story line that holds the option's words; MoveToSelect uses the same
        // index to find the branch.
        if (m_LabelOfText is not null)
            m_LabelOfText.text = StoryManager.HasInstance ? StoryManager.Instance.GetText(data.BUTTON_INDEX) : "";
        UpdateState();
    }

    /// <summary>A slot with a given text and its own touch action (the selector of special episodes).</summary>
    public void UpdateSpecialUI(VNSelectData data, string text, Action? callback)
    {
        m_Data = data;
        m_IsRequesting = false;
        Show();
        if (m_LabelOfText is not null) m_LabelOfText.text = text ?? "";
        UpdateState();
        // With a null callback the slot acts as an ordinary option, since OnTouch finds nothing to
        // run instead.
        m_SpecialTouchCallback = callback;
    }

    /// <summary>
    /// The order of the checks decides: a purchase already made outranks an advert, and an advert
    /// outranks a price. A needed item of type Object is met by holding one, while any other item
    /// is a price to be paid.
    /// </summary>
    public kSTATE GetState()
    {
        if (m_Data is null) return kSTATE.Unknown;
        var data = DataManager.Instance;
        if (data.HasPurchaseSelect(m_Data.SELECT_INDEX)) return kSTATE.Purchased;
        if (m_Data.AD) return kSTATE.NeedAd;
        if (m_Data.PAY.NEED_INDEX == 0 && m_Data.PAY.NEED_QTY == 0) return kSTATE.Normal;
        if (TableManager.Instance.GetItemType(m_Data.PAY.NEED_INDEX) != ItemData.kTYPE.Object) return kSTATE.NeedPurchase;
        return data.GetItemQty(m_Data.PAY.NEED_INDEX) >= 1 ? kSTATE.PurcaseObject : kSTATE.NeedObject;
    }

    /// <summary>
    /// Hides every badge and then shows those that apply, so it can be called again whenever the
    /// player's holdings change. The reward badge is chosen apart from the state and can stand
    /// beside a price.
    /// </summary>
    public void UpdateState()
    {
        // The hint's glow is among the roots hidden here, so ShowHintGlow has to come after a
        // refresh to be seen.
        foreach (var root in new[] { m_RootOfPaid, m_RootOfHint, m_RootOfAd, m_RootOfObject, m_RootOfIllust, m_RootOfPuzzle, m_RootOfPay })
            root?.SetActive(false);
        if (m_Data is null) return;
        var itemReward = m_Data.REWARD.Find(static r => r.TYPE == kTYPE_ITEM);
        if (itemReward is not null)
        {
            switch (TableManager.Instance.GetItemType(itemReward.ITEM_CODE))
            {
                case ItemData.kTYPE.Illust: m_RootOfIllust?.SetActive(true); break;
                case ItemData.kTYPE.Puzzle: m_RootOfPuzzle?.SetActive(true); break;
            }
        }
        var sprites = SpriteManager.Instance;
        switch (GetState())
        {
            case kSTATE.Purchased:
                m_RootOfPaid?.SetActive(true);
                break;
            case kSTATE.NeedPurchase:
                m_RootOfPay?.SetActive(true);
                switch (m_Data.PAY.NEED_INDEX)
                {
                    case Constants.kITEM_GEM:
                        Common(m_SpriteOfPayIcon, kPAY_GEM_NAME);
                        Common(m_SpriteOfPayBG, kPAY_GEM_BG_NAME);
                        break;
                    case Constants.kITEM_TICKET:
                        Common(m_SpriteOfPayIcon, kPAY_TICKET_NAME);
                        Common(m_SpriteOfPayBG, kPAY_TICKET_BG_NAME);
                        break;
                    default:
                        sprites.UpdateItem(m_SpriteOfPayIcon, m_Data.PAY.NEED_INDEX, true, 0);
                        break;
                }
                if (m_LabelOfPay is not null) m_LabelOfPay.text = m_Data.PAY.NEED_QTY.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case kSTATE.NeedAd:
                m_RootOfAd?.SetActive(true);
                break;
            case kSTATE.NeedObject:
            case kSTATE.PurcaseObject:
                // The two object states share one badge and differ only in the owned mark and its
                // text.
                bool owned = GetState() == kSTATE.PurcaseObject;
                m_RootOfObject?.SetActive(true);
                sprites.UpdateItem(m_SpriteOfObject, m_Data.PAY.NEED_INDEX, true, 0);
                if (m_SpriteOfObject is not null && m_SpriteOfObject.isValid)
                {
                    // The longer side sets the limit, cut to a whole number: a 120 by 80 picture
                    // gives 0.84 * 120 = 100.8, so 100. The size is read after UpdateItem has set
                    // the picture.
                    int limit = (int)(kSPRITE_OF_OBJECT_FIXED_RATIO * Math.Max(m_SpriteOfObject.width, m_SpriteOfObject.height));
                    sprites.UpdateMaxSize(m_SpriteOfObject, limit);
                }
                m_SpriteOfObjectState?.gameObject.SetActive(owned);
                if (m_LabelOfObjectState is not null) m_LabelOfObjectState.text = TextManager.Instance.GetBundleText(owned ? kSTRING_OWNED : kSTRING_NOT_OWNED);
                break;
        }
        // Has to come last, because it reads which badges were switched on above.
        FitText();
    }

    /// <summary>
    /// The option's text keeps clear of the badge at the right (a price, an object): it moves left
    /// and narrows to end before the badge, rather than run under it.
    /// </summary>
    private void FitText()
    {
        if (m_LabelOfText is null) return;
        // Only the price and object badges narrow the text; the paid and advert marks leave it at
        // full width.
        bool badge = m_RootOfPay is { activeSelf: true } || m_RootOfObject is { activeSelf: true };
        m_LabelOfText.width = badge ? kTEXT_WIDTH_WITH_BADGE : kTEXT_WIDTH;
        m_LabelOfText.transform.localPosition = new System.Numerics.Vector3(badge ? kTEXT_X_WITH_BADGE : 0f, 0f, 0f);
    }

    /// <summary>
    /// Sets a picture by name, and gives the sprite an amber fallback when that name yields no
    /// valid picture.
    /// </summary>
    private static void Common(UISprite? sprite, string name)
    {
        if (sprite is null) return;
        SpriteManager.Instance.UpdateCommon(sprite, name, false, 0);
        if (!sprite.isValid) UIBuild.FallBack(sprite, UIPalette.kAMBER);
    }

    /// <summary>Marks this option as the hint's pick.</summary>
    public void ShowHintGlow() => m_RootOfHint?.SetActive(true);

    public bool IsHintShown => m_RootOfHint is not null && m_RootOfHint.activeSelf;

    /// <summary>
    /// A special action, the preview and the question about a large spend each return early, so the
    /// select event is sent only for a touch that goes on to its state's own action.
    /// </summary>
    public void OnTouch()
    {
        var data = m_Data;
        if (data is null || m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(data.PAY.NEED_INDEX != 0 ? kSFX.PURCHASE : kSFX.CHOICE);
        if (m_SpecialTouchCallback is { } special)
        {
            special();
            return;
        }
        var state = GetState();
        var story = StoryManager.Instance;
        if (story.IsPreview())
        {
            TakeInPreview(data, state);
            return;
        }
        // The question is put only to a player who holds the amount. Otherwise the touch falls
        // through to the NeedPurchase case, where the second check ends it.
        if (state == kSTATE.NeedPurchase && !m_IsSpendConfirmed && SpendConfirm.Asks(data.PAY.NEED_INDEX, data.PAY.NEED_QTY)
            && DataManager.Instance.HasItemQty(data.PAY.NEED_INDEX, data.PAY.NEED_QTY, false))
        {
            SpendConfirm.Run(data.PAY.NEED_INDEX, data.PAY.NEED_QTY, () =>
            {
                // The answer may come after the slot was given another option, and a yes to the
                // old price must not buy the new one.
                if (!ReferenceEquals(m_Data, data)) return;
                m_IsSpendConfirmed = true;
                OnTouch();
            });
            return;
        }
        // A yes covers one touch only: after a failed purchase the next touch asks again.
        m_IsSpendConfirmed = false;
        story.SendSelectEvent(state);
        switch (state)
        {
            case kSTATE.NeedPurchase:
                // Returns before the lock is set, so the option can be touched again once the
                // player has enough.
                if (!DataManager.Instance.HasItemQty(data.PAY.NEED_INDEX, data.PAY.NEED_QTY, true)) return;
                m_IsRequesting = true;
                var buy = NetworkManager.Instance.ReqBuySelect(data.SELECT_INDEX, () =>
                {
                    // The lock is dropped first because RequestReward, if it follows, takes it
                    // again for its own request.
                    m_IsRequesting = false;
                    if (!ReferenceEquals(m_Data, data)) return;
                    UpdateState();
                    if (UISelect.HasReward(data)) RequestReward(data);
                    else MoveToSelect();
                });
                ReleaseWhenSettled(data, buy);
                break;
            case kSTATE.NeedObject:
                GameManager.Instance.Push<UIStoryObjectPopup>(popup =>
                {
                    popup.UpdateUI(data.PAY);
                    // The object may have been gained while the popup was open, so the badge is
                    // worked out again when it closes. The option itself is not taken; that needs
                    // another touch.
                    popup.SetDisposeCallback(() => { if (ReferenceEquals(m_Data, data)) UpdateState(); });
                }, Constants.kPREFAB_UI_POPUP_STORY_OBJECT);
                break;
            case kSTATE.NeedAd:
                m_IsRequesting = true;
                // The advert outlasts this call, so stillWanted lets its code check that the slot
                // still holds the same option, and onEnd gives up the lock.
                RewardedAdvert.ShowInStory(kSTRING_AD_FAILED, MoveToSelect,
                    onEnd: () => m_IsRequesting = false,
                    stillWanted: () => ReferenceEquals(m_Data, data));
                break;
            // Normal, Purchased and PurcaseObject arrive here: nothing is left to pay, so a reward
            // is requested if there is one, and otherwise the story moves on at once.
            default:
                if (UISelect.HasReward(data)) RequestReward(data);
                else MoveToSelect();
                break;
        }
    }

    // The authors' preview has no account to pay from and no backend to ask: the option is
    // taken as if it were paid, watched or owned, and its favour shows as the backend's answer would.
    private void TakeInPreview(VNSelectData data, kSTATE state)
    {
        if (state is not (kSTATE.Normal or kSTATE.Purchased))
            SDebug.Log($"Preview: option {data.SELECT_INDEX} ({state}) is taken without payment");
        foreach (var reward in data.REWARD)
        {
            if (reward.IsEmpty() || reward.TYPE != (int)SelectRewardData.kTYPE.Favor) continue;
            GameManager.Instance.Push<UIFavorEffect>(effect => effect.UpdateUI(reward.ITEM_CODE, reward.QTY), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        }
        MoveToSelect();
    }

    /// <summary>
    /// The story does not move on here but in OnReward, once the backend has answered.
    /// </summary>
    private void RequestReward(VNSelectData data)
    {
        m_IsRequesting = true;
        var reward = NetworkManager.Instance.ReqRewardSelect(data.SELECT_INDEX, reward =>
        {
            m_IsRequesting = false;
            if (!ReferenceEquals(m_Data, data)) return;
            OnReward(reward);
        });
        ReleaseWhenSettled(data, reward);
    }

    // A failed request runs no callback: once it has settled, the option may be touched again.
    private void ReleaseWhenSettled(VNSelectData data, NetworkRequest request)
    {
        // A coroutine cannot start on an inactive object. A slot hidden by then has its lock
        // cleared when it is next given an option.
        if (!isActiveAndEnabled) return;
        StartCoroutine(Release(data, request));
    }

    private System.Collections.IEnumerator Release(VNSelectData data, NetworkRequest request)
    {
        while (!request.IsSettled) yield return null;
        // One more frame, so that a callback run in the frame of settling comes before the
        // release.
        yield return null;
        if (ReferenceEquals(m_Data, data)) m_IsRequesting = false;
    }

    private void OnReward(JsonNode? reward)
    {
        if (reward is null) return;
        // The answer may be an array of rewards or an object whose values are the rewards: {"a":
        // {...}, "b": {...}} gives two entries. Any other shape gives an empty list, and the story
        // still moves on.
        var list = reward is JsonArray array ? array.ToList() : reward is JsonObject obj ? obj.Select(static p => p.Value).ToList() : new List<JsonNode?>();
        foreach (var element in list)
        {
            if (element is not JsonObject entry) continue;
            var record = JsonRecord.ParseObject<SelectRewardData>(entry.ToJsonString());
            // Only favour has an effect to show; other rewards are passed over here.
            if (record.TYPE != SelectRewardData.kTYPE.Favor) continue;
            GameManager.Instance.Push<UIFavorEffect>(effect => effect.UpdateUI(record.ITEM_CODE, record.QTY), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        }
        MoveToSelect();
    }

    /// <summary>Records the option (outside replays), closes the choice and enters the option's branch.</summary>
    public void MoveToSelect()
    {
        var data = m_Data;
        if (data is null) return;
        var story = StoryManager.Instance;
        if (!story.IsReplay()) story.AddSelectIndex(data.SELECT_INDEX);
        // The answer the player took is read back in the backlog under the question.
        if (story.TryGetStoryData(data.BUTTON_INDEX, out var answer)) UILog.AddAnswer(answer.INDEX, answer.SCRIPT);
        // Read before Hide, so the jump starts from the line at which the choice stood.
        int current = story.GetCurrentIndex();
        GameManager.Instance.GetObject<UISelect>()?.Hide();
        story.MoveToSelect(current, data.BUTTON_INDEX + 1);
    }

    /// <summary>
    /// Stopping the coroutines also ends a waiting Release, which could then no longer clear the
    /// lock, so it is cleared here by hand.
    /// </summary>
    public override void DisposeObject()
    {
        m_SpecialTouchCallback = null;
        m_IsRequesting = false;
        StopAllCoroutines();
        base.DisposeObject();
    }
}
