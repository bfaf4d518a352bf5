namespace Velloran;

/// <summary>
/// The packet queue's connect signal as the network blocker's "Download" source. While the
/// built-in prologue plays over a running download the signal is held back, so the blocker
/// does not cover the story; it is passed on again when the prologue ends.
/// </summary>
public static class DownloadConnection
{
    private static readonly List<Action<bool>> s_Listeners = new();
    private static readonly PacketManager.OnConnectHandler s_Forward = Forward;
    private static bool s_IsRegistered;
    private static bool s_IsConnected;
    private static bool s_IsHeld;

    static DownloadConnection() => Singletons.OnReset(static () =>
    {
        s_Listeners.Clear();
        s_IsRegistered = false;
        s_IsConnected = false;
        s_IsHeld = false;
    });

    /// <summary>Whether transfers are running now (whatever the blocker is told).</summary>
    public static bool IsConnected => s_IsConnected;

    /// <summary>Hooks the queue's signal (again, should the queue have been rebuilt) and registers the source once.</summary>
    public static void Register()
    {
        PacketManager.OnConnect -= s_Forward;
        PacketManager.OnConnect += s_Forward;
        if (s_IsRegistered) return;
        s_IsRegistered = true;
        UIBaseNetworkProgress.RegisterConnectionSource(UIBaseNetworkProgress.kSOURCE_DOWNLOAD,
            static listener => s_Listeners.Add(listener),
            static listener => s_Listeners.Remove(listener));
    }

    /// <summary>Holds the signal back (the blocker is uncovered at once) or passes it on again (covering it when transfers run).</summary>
    public static bool IsHeld
    {
        get => s_IsHeld;
        set
        {
            if (s_IsHeld == value) return;
            s_IsHeld = value;
            if (value) Send(false);
            else if (s_IsConnected) Send(true);
        }
    }

    private static void Forward(bool connect)
    {
        s_IsConnected = connect;
        if (!s_IsHeld) Send(connect);
    }

    private static void Send(bool connect)
    {
        foreach (var listener in s_Listeners.ToArray()) listener(connect);
    }
}
