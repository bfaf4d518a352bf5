using System.Collections;
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One mail opened, or every claimable mail at once. Collecting first asks the player to
/// choose the contents of each select item, one choice popup per select item in the mail,
/// then sends the obtain with those choices; backing out of a choice cancels the whole obtain.
/// </summary>
public partial class UIMailPopup : SLayer
{
    public enum kNOTIFY
    {
        Cancel = 0,
    }

    public const int kSTRING_DELETE = 1019;
    public const int kSTRING_ALL_OBTAIN = 7002;
    public const int kSTRING_ALL_OBTAIN_OK = 7003;
    public const int kLEFT_ANCHOR_SLOT_COUNT = 4;

    public UILabel? m_LabelOfTitle;
    public UILabel? m_LabelOfMessage;
    public UILabel? m_LabelOfExpire;
    public GameObject? m_RootOfReward;
    public UIGrid? m_Grid;
    public UIScrollView? m_ScrollView;
    public UILabel? m_LabelOfButton;
    public List<UIMailRewardSlot> m_List = new();
    public MailData? m_Data;
    public Coroutine? m_SelectCoroutine;
    private List<MailData> m_ListOfMail = new();
    // Set before the task is scheduled and cleared by it, so a task that ends at once is not left looking busy.
    private bool m_IsSelecting;

    /// <summary>The mails being collected in obtain-all mode.</summary>
    public IReadOnlyList<MailData> Mails => m_ListOfMail;

    public bool IsSelecting => m_IsSelecting;

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIMailRewardSlot>()) pools.Create<UIMailRewardSlot>(Constants.kPREFAB_UI_MAIL_REWARD_SLOT, 4);
    }

    /// <summary>One mail.</summary>
    public void UpdateUI(MailData data)
    {
        m_Data = data;
        m_ListOfMail = new List<MailData>();
        SetText(m_LabelOfTitle, MailText.Title(data));
        SetText(m_LabelOfMessage, MailText.Message(data));
        SetText(m_LabelOfExpire, data.EDDT != 0 ? ExpiryText(data.EDDT) : "");
        bool isObtained = data.OBTAIN_DT != 0;
        var rewards = data.REWARD.Where(r => IsShown(data, r)).ToList();
        FillRewards(rewards, isObtained);
        m_RootOfReward?.SetActive(data.REWARD.Count > 0);
        int button = isObtained ? kSTRING_DELETE : data.REWARD.Count > 0 ? kSTRING_ALL_OBTAIN : kSTRING_DELETE;
        SetText(m_LabelOfButton, RewardLinks.Text(button));
    }

    /// <summary>Every claimable mail: their rewards merged by item, first appearance keeping its place.</summary>
    public void UpdateUI(List<MailData> mails)
    {
        m_Data = null;
        m_ListOfMail = mails.ToList();
        SetText(m_LabelOfTitle, RewardLinks.Text(kSTRING_ALL_OBTAIN));
        SetText(m_LabelOfMessage, RewardLinks.Text(kSTRING_ALL_OBTAIN_OK));
        SetText(m_LabelOfExpire, "");
        var merged = new List<ItemQtyData>();
        foreach (var mail in mails)
        {
            foreach (var reward in mail.REWARD)
            {
                if (!IsShown(mail, reward)) continue;
                var same = merged.Find(m => m.ITEM_CODE == reward.ITEM_CODE);
                if (same is not null) same.QTY += reward.QTY;
                else merged.Add(new ItemQtyData(reward.ITEM_CODE, reward.QTY));
            }
        }
        FillRewards(merged, false);
        m_RootOfReward?.SetActive(true);
        SetText(m_LabelOfButton, RewardLinks.Text(kSTRING_ALL_OBTAIN));
    }

    /// <summary>Shows the held mail again (after its rewards were taken).</summary>
    public void Refresh()
    {
        if (m_Data is not null) UpdateUI(m_Data);
    }

    /// <summary>The expiry as the device writes a date and time, of the end time read as UTC.</summary>
    public static string ExpiryText(long eddt)
    {
        var time = DateTime.SpecifyKind(TimeExtension.ParseToGMTTime(eddt), DateTimeKind.Utc);
        return time.ToString(CultureInfo.CurrentCulture);
    }

    // A build under store review does not show the advert-removal item except in the mail of its own shop article.
    private static bool IsShown(MailData mail, ItemQtyData reward)
        => !(reward.ITEM_CODE == (int)kITEM.AdRemove && IsReviewBuild() && mail.SHOP_INDEX != "202");

    private static bool IsReviewBuild() => DataManager.Instance.m_ServerData.REVIEW_VERSION == Constants.kVERSION;

    private void FillRewards(List<ItemQtyData> rewards, bool isDisable)
    {
        ReleaseSlots();
        var pools = PoolManager.Instance;
        var parent = m_Grid is not null ? m_Grid.transform : CacheTransform;
        foreach (var reward in rewards)
        {
            var slot = pools.Pop<UIMailRewardSlot>(parent);
            if (slot is null) break;
            slot.Show();
            slot.UpdateUI(reward, isDisable, false);
            m_List.Add(slot);
        }
        bool isLeft = m_List.Count > kLEFT_ANCHOR_SLOT_COUNT;
        if (m_Grid is not null)
        {
            m_Grid.pivot = isLeft ? UIWidget.Pivot.Left : UIWidget.Pivot.Center;
            m_Grid.transform.localPosition = new System.Numerics.Vector3(isLeft ? kGRID_LEFT_X : 0f, 0f, 0f);
            m_Grid.Reposition();
        }
        if (m_ScrollView is null) return;
        if (isLeft)
        {
            m_ScrollView.ResetPosition();
            return;
        }
        // A row that fits stays centred: the view goes back to where it was built rather than
        // to the content's left edge.
        var offset = m_ScrollView.panel?.clipOffset ?? System.Numerics.Vector2.Zero;
        m_ScrollView.MoveRelative(new System.Numerics.Vector3(offset.X, offset.Y, 0f));
    }

    private void ReleaseSlots() => GameManager.Instance.DisposeObjectList(m_List);

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>Collect (after the choices), or delete a mail that has nothing left to take.</summary>
    public void OnTouch()
    {
        if (m_Data is null || MailText.IsClaimable(m_Data))
        {
            if (m_IsSelecting) return;
            UIMailSelectPopup.Clear();
            m_IsSelecting = true;
            m_SelectCoroutine = StartCoroutine(SelectAndObtain());
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        long id = m_Data.MAIL_ID;
        NetworkManager.Instance.ReqDeleteMail(id, () =>
        {
            GameManager.Instance.Notify<UIMail>(UIMail.kNOTIFY.Refresh);
            GameManager.Instance.Pop<UIMailPopup>();
        });
    }

    private IEnumerator SelectAndObtain()
    {
        var mails = m_Data is not null ? new List<MailData> { m_Data } : SelectionMails();
        foreach (var mail in mails)
        {
            foreach (var reward in mail.REWARD.ToList())
            {
                if (TableManager.Instance.GetItemType(reward.ITEM_CODE) != ItemData.kTYPE.Select) continue;
                // Each unit of a select item is its own choice: two letters are two picks of their rows.
                int units = Math.Max(1, reward.QTY);
                for (int unit = 0; unit < units; unit++)
                {
                    bool isDone = false;
                    var layers = GameManager.Instance;
                    layers.Push<UIMailSelectPopup>(Constants.kPREFAB_UI_MAIL_SELECT_POPUP, () => isDone = true);
                    var popup = layers.GetObject<UIMailSelectPopup>();
                    if (popup is null)
                    {
                        SDebug.LogWarning($"Mail {mail.MAIL_ID}: the choice popup for item {reward.ITEM_CODE} could not be opened");
                        m_SelectCoroutine = null;
                        m_IsSelecting = false;
                        yield break;
                    }
                    popup.UpdateUI(mail.MAIL_ID, reward.ITEM_CODE);
                    while (!isDone) yield return null;
                }
            }
        }
        m_SelectCoroutine = null;
        m_IsSelecting = false;
        Obtain();
    }

    /// <summary>The mails that collect-all takes: not collected, carrying rewards, inside their validity.</summary>
    private static List<MailData> SelectionMails()
    {
        long now = NetworkManager.Instance.GetLocalCurrentTime();
        return DataManager.Instance.GetValidMailList().FindAll(m => m.REWARD.Count > 0 && m.IsValid(now));
    }

    private void Obtain()
    {
        var network = NetworkManager.Instance;
        var selected = UIMailSelectPopup.GetSelectedItems();
        if (m_Data is null)
        {
            network.ReqObtainMail(0, OnObtained, selected);
            return;
        }
        var data = m_Data;
        network.ReqObtainMail(data.MAIL_ID, OnObtained, selected);
        var url = data.LOCALIZATION.Count > 0 ? data.LOCALIZATION[0].OPEN_URL : "";
        if (!string.IsNullOrEmpty(url)) UtilManager.Instance.OpenURL(url);
    }

    private void OnObtained(Queue<ItemQtyData> rewards)
    {
        GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.Refresh);
        RewardLinks.ShowRewards(rewards);
        if (IsDestroyed) return;
        if (m_Data is null)
        {
            GameManager.Instance.Pop<UIMailPopup>();
            return;
        }
        foreach (var slot in m_List) slot.UpdateDisable(true);
        Refresh();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.Cancel: StopSelection(); break;
        }
    }

    private void StopSelection()
    {
        if (m_SelectCoroutine is not null) StopCoroutine(m_SelectCoroutine);
        m_SelectCoroutine = null;
        m_IsSelecting = false;
        UIMailSelectPopup.Clear();
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIMailPopup>();
    }

    public override void DisposeObject()
    {
        StopSelection();
        ReleaseSlots();
        m_Data = null;
        m_ListOfMail = new List<MailData>();
        base.DisposeObject();
    }
}
