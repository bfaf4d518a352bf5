using Velloran.Engine;

namespace Velloran;

/// <summary>One row of the mailbox: title, message, a "new" mark until it is read, and a gift mark while rewards wait in it.</summary>
public partial class UIMailSlot : SObject
{
    public UILabel? m_LabelOfTitle;
    public UILabel? m_LabelOfMessange;
    public UISprite? m_SpriteOfNew;
    public UISprite? m_SpriteOfIcon;
    public MailData? m_Data;

    public void UpdateUI(MailData data)
    {
        m_Data = data;
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = MailText.Title(data);
        if (m_LabelOfMessange is not null) m_LabelOfMessange.text = MailText.Message(data);
        if (m_SpriteOfNew is not null) m_SpriteOfNew.gameObject.SetActive(data.OPEN_DT == 0);
        if (m_SpriteOfIcon is not null)
        {
            bool gift = MailText.IsClaimable(data);
            UISkin.Apply(m_SpriteOfIcon, gift ? "icon_gift" : "icon_mail", UISkin.kCIRCLE, gift ? UIPalette.kAMBER : UIPalette.kVIOLET_LIGHT);
        }
    }

    /// <summary>Reads the mail (nothing is sent for one already read), then opens it.</summary>
    public void OnTouch()
    {
        var data = m_Data;
        if (data is null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        NetworkManager.Instance.ReqOpenMail(data, () =>
        {
            if (!IsDestroyed && ReferenceEquals(m_Data, data)) UpdateUI(data);
            GameManager.Instance.Push<UIMailPopup>(popup => popup.UpdateUI(data), Constants.kPREFAB_UI_MAIL_POPUP);
        });
    }

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push(this);
    }
}
