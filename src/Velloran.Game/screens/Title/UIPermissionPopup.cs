namespace Velloran;

/// <summary>The first-run notice about what the game keeps and sends; its one button confirms it for good.</summary>
public partial class UIPermissionPopup : SLayer
{
    public const int kSTRING_TITLE = 10043;
    public const int kSTRING_MESSAGE = 10044;
    public const int kSTRING_CONFIRM = 1000;

    public override void Initialization()
    {
        base.Initialization();
        GameManager.Instance.AddPopup(this);
    }

    public void OnTouchConfirm()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var data = DataManager.Instance;
        data.m_SettingData.IS_CHECK_PERMISSION = true;
        data.SaveSettingData();
        GameManager.Instance.Pop<UIPermissionPopup>();
    }

    /// <summary>The notice must be confirmed: the back key confirms it too.</summary>
    public override void OnEscapeEvent() => OnTouchConfirm();

    public override void DisposeObject()
    {
        GameManager.Instance.RemovePopup(this);
        base.DisposeObject();
    }
}
