namespace Velloran;

/// <summary>
/// Local notifications while the game is not in front: when the running mission is done, and
/// three calls back after 3 hours, 1 day and 3 days away. Scheduled afresh on every loss of
/// focus, cancelled on every return, so at most one of each is pending.
/// </summary>
public class PushManager : SingletonSceneObject<PushManager>
{
    public enum kTYPE
    {
        Mission = 0,
        NotConnected3Hours = 1,
        NotConnected1Day = 2,
        NotConnected3Days = 3,
    }

    public const string kPACKAGE_NAME = "Velloran";

    private static readonly (kTYPE Type, int Title, int Body, long Seconds)[] kSCHEDULE =
    {
        (kTYPE.Mission, 7012, 7013, 0),
        (kTYPE.NotConnected3Hours, 7014, 7015, 10800),
        (kTYPE.NotConnected1Day, 7016, 7017, 86400),
        (kTYPE.NotConnected3Days, 7018, 7019, 259200),
    };

    private bool m_IsInitialized;

    /// <summary>Called when the player leaves the title for the lobby: set up the service, then cancel everything.</summary>
    public void Initialization()
    {
        LocalPushManager.Instance.Initialization(kPACKAGE_NAME);
        CancelAll();
        m_IsInitialized = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!m_IsInitialized) return;
        if (hasFocus) CancelAll();
        else Schedule();
    }

    /// <summary>The four rows in order, those with a delay above 0, when an account is held and the player wants them.</summary>
    public void Schedule()
    {
        var data = DataManager.Instance;
        if (data.m_UserData is null || !data.m_SettingData.PUSH) return;
        var text = TextManager.Instance;
        foreach (var (type, title, body, fixedSeconds) in kSCHEDULE)
        {
            long seconds = type == kTYPE.Mission ? data.GetRemainMissionSeconds() : fixedSeconds;
            if (seconds <= 0) continue;
            LocalPushManager.Instance.LocalPushSetting(text.GetBundleText(title), text.GetBundleText(body), (int)type, (int)Math.Min(seconds, int.MaxValue));
        }
    }

    public void CancelAll()
    {
        foreach (var (type, _, _, _) in kSCHEDULE) LocalPushManager.Instance.LocalPushCancel((int)type);
    }

    public override void DisposeObject() => base.DisposeObject();
}
