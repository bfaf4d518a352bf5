using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The mailbox: every held mail, newest first, with "collect all" and "delete read". Each
/// refresh first asks the backend to drop the mails that are out of date, so the list only
/// ever shows mails that can still be opened.
/// </summary>
public partial class UIMail : SLayer
{
    public enum kNOTIFY
    {
        Refresh = 0,
    }

    public const int kSTRING_NO_OBTAIN_MAIL = 2005;
    public const int kSTRING_NO_DELETE_MAIL = 7500;

    public GameObject? m_RootOfMailPopup;
    public UIScrollView? m_ScrollViewOfMail;
    public UIGrid? m_GridOfMail;
    public GameObject? m_RootOfEmptyMail;
    public List<UIMailSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIMailSlot>()) pools.Create<UIMailSlot>(Constants.kPREFAB_UI_MAIL_SLOT, 4);
        UpdateMail(true, null);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.Refresh: UpdateMail(true, null); break;
        }
    }

    /// <summary>Rebuilds the list once out-of-date mails are gone, shows the window, then runs <paramref name="callback"/>.</summary>
    public void UpdateMail(bool isHidePopup, Action? callback)
    {
        if (isHidePopup) m_RootOfMailPopup?.SetActive(false);
        ReleaseSlots();
        NetworkManager.Instance.ReqClearInvalidMail(() =>
        {
            if (IsDestroyed) return;
            ReleaseSlots();
            var mails = DataManager.Instance.UserMailData;
            bool isEmpty = mails is not { Count: > 0 };
            m_RootOfEmptyMail?.SetActive(isEmpty);
            if (!isEmpty) FillSlots(mails!);
            m_RootOfMailPopup?.SetActive(true);
            callback?.Invoke();
        });
    }

    private void FillSlots(List<MailData> mails)
    {
        var pools = PoolManager.Instance;
        var parent = m_GridOfMail is not null ? m_GridOfMail.transform : CacheTransform;
        for (int i = mails.Count - 1; i >= 0; i--)
        {
            var slot = pools.Pop<UIMailSlot>(parent);
            if (slot is null) break;
            slot.Show();
            slot.UpdateUI(mails[i]);
            m_List.Add(slot);
        }
        m_GridOfMail?.Reposition();
        m_ScrollViewOfMail?.ResetPosition();
    }

    private void ReleaseSlots() => GameManager.Instance.DisposeObjectList(m_List);

    /// <summary>Opens every claimable mail at once; mails not read yet are read first.</summary>
    public void OnTouchObtainAll()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        UpdateMail(false, () =>
        {
            var claimable = DataManager.Instance.UserMailData?.FindAll(MailText.IsClaimable) ?? new List<MailData>();
            if (claimable.Count == 0)
            {
                RewardLinks.ShowToast(kSTRING_NO_OBTAIN_MAIL);
                return;
            }
            if (claimable.Exists(static m => m.OPEN_DT == 0))
                NetworkManager.Instance.ReqOpenMail(null, () => ShowObtainAll(claimable));
            else
                ShowObtainAll(claimable);
        });
    }

    private void ShowObtainAll(List<MailData> claimable)
    {
        if (IsDestroyed) return;
        // The list shows the "new" marks gone.
        foreach (var slot in m_List) if (slot.m_Data is { } data) slot.UpdateUI(data);
        GameManager.Instance.Push<UIMailPopup>(popup => popup.UpdateUI(claimable), Constants.kPREFAB_UI_MAIL_POPUP);
    }

    /// <summary>
    /// Deletes every read mail that has nothing left to take: the backend removes read mails
    /// that were collected or never carried anything, and nothing is sent when there is none.
    /// </summary>
    public void OnTouchDeleteAll()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        UpdateMail(false, () =>
        {
            var mails = DataManager.Instance.UserMailData;
            if (mails is null || !mails.Exists(IsDeletable))
            {
                RewardLinks.ShowToast(kSTRING_NO_DELETE_MAIL);
                return;
            }
            NetworkManager.Instance.ReqDeleteMail(0, () =>
            {
                if (!IsDestroyed) UpdateMail(false, null);
            });
        });
    }

    /// <summary>What "delete read" removes: read, and collected or empty.</summary>
    public static bool IsDeletable(MailData mail) => mail.OPEN_DT != 0 && (mail.OBTAIN_DT != 0 || mail.REWARD.Count == 0);

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIMail>();
    }

    public override void DisposeObject()
    {
        ReleaseSlots();
        base.DisposeObject();
    }
}
