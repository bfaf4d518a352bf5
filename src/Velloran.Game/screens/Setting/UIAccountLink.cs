using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Links a guest's account with the platform account, so that the progress can be signed
/// into again from another device. Opened from the settings for a guest only.
/// </summary>
public partial class UIAccountLink : SLayer
{
    public const int kSTRING_LINK_FAILED = 2039;

    public UIGrid? m_Grid;
    public GameObject? m_RootOfGoogle;
    public bool m_IsSuccess;

    // The link answer may come from the backend's worker: it is only noted there and taken
    // up by the next frame's update on the main thread.
    private volatile bool m_HasResult;
    private bool m_IsLinking;

    public bool IsLinking => m_IsLinking;

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfGoogle?.SetActive(true);
        m_Grid?.Reposition();
    }

    public void OnTouchGoogle()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (m_IsLinking) return;
        m_IsLinking = true;
        BackendManager.Instance.LinkWithGoogle(OnLinked);
    }

    public void OnTouchFacebook()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (m_IsLinking) return;
        m_IsLinking = true;
        BackendManager.Instance.LinkWithFacebook(OnLinked);
    }

    private void OnLinked(bool isSuccess)
    {
        m_IsSuccess = isSuccess;
        m_HasResult = true;
    }

    protected override void Update()
    {
        if (!m_HasResult) return;
        m_HasResult = false;
        OnLinkResult();
    }

    public void OnLinkResult()
    {
        m_IsLinking = false;
        if (!m_IsSuccess)
        {
            PopupManager.Instance.ShowPopup(kSTRING_LINK_FAILED, true, null);
            return;
        }
        // The account is a platform account now: the next start signs in with it, and the
        // settings no longer offer to link it.
        var data = DataManager.Instance;
        data.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.Google;
        data.SaveSettingData();
        GameManager.Instance.Pop<UIAccountLink>();
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Pop<UIAccountLink>();
    }

    public override void OnEscapeEvent() => OnTouchClose();
}
