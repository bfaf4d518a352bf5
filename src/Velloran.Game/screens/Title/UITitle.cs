using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Stand-in for the title screen: the game's name, and "Touch to start" once the content is
/// up to date. The title work (sign-in, notices, the lobby) replaces it.
/// </summary>
public partial class UITitle : SLayer
{
    public enum kNOTIFY
    {
        SignInSuccess = 0,
        SignInFailure = 1,
        CompleteBundle = 2,
        ClearEnding = 3,
    }

    public const int kSTRING_EXIT_GAME_MESSAGE = 1035;

    public GameObject? m_RootOfBtnTouchToStart;

    public bool IsBundleComplete { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfBtnTouchToStart?.SetActive(false);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.CompleteBundle:
                IsBundleComplete = true;
                m_RootOfBtnTouchToStart?.SetActive(true);
                break;
        }
    }

    public override void OnEscapeEvent()
        => PopupManager.Instance.ShowLocalYesNoPopup(kSTRING_EXIT_GAME_MESSAGE, false, UtilManager.Instance.KillApp, null);

    public void OnTouchStart() => SDebug.Log("Touch to start: the lobby is not built yet");
}
