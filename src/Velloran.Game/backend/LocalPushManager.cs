namespace Velloran;

/// <summary>Hands local-notification orders to the platform's service; with none, every order does nothing.</summary>
public class LocalPushManager : SingletonObject<LocalPushManager>
{
    private ILocalPushPlugin? m_PluginObject;
    private bool m_IsInitialized;

    static LocalPushManager() => Singletons.OnReset(static () => PluginFactory = DefaultPlugin);

    /// <summary>Finds the platform's service; hosts and tests replace it.</summary>
    public static Func<ILocalPushPlugin?> PluginFactory { get; set; } = DefaultPlugin;

    private static ILocalPushPlugin? DefaultPlugin() => NotifySendPlugin.TryCreate();

    public ILocalPushPlugin? PluginObject => m_PluginObject;

    public void Initialization(string packageName)
    {
        if (!m_IsInitialized)
        {
            m_PluginObject = PluginFactory();
            m_IsInitialized = true;
        }
        m_PluginObject?.Initialization(packageName);
    }

    public void LocalPushSetting(string title, string text, int id, int seconds) => m_PluginObject?.LocalPushSetting(title, text, id, seconds);

    public void LocalPushCancel(int id) => m_PluginObject?.LocalPushCancel(id);
}
