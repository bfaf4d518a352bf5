using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The full-screen blocker shown while requests run. It never counts as the top layer, but
/// it takes the back key while visible, which blocks the key for everything else. The spinner
/// appears only when a request lasts longer than <see cref="kDELAY_TIME"/>.
/// </summary>
public abstract class UIBaseNetworkProgress : SLayer
{
    public enum kNOTIFY
    {
        ConnectDownloadProgress = 0,
        DisconnectDownloadProgress = 1,
    }

    public const float kDELAY_TIME = 0.15f;

    /// <summary>The key of the download transfers' connection signal (the packet queue).</summary>
    public const string kSOURCE_DOWNLOAD = "Download";

    private sealed record Source(Action<Action<bool>> Subscribe, Action<Action<bool>> Unsubscribe);

    private static readonly Dictionary<string, Source> s_Sources = new(StringComparer.Ordinal);
    private static readonly List<UIBaseNetworkProgress> s_Live = new();

    static UIBaseNetworkProgress() => Singletons.OnReset(static () => { s_Sources.Clear(); s_Live.Clear(); });

    public GameObject? m_Root;
    public float m_ShowTime;

    private readonly Action<bool> m_OnConnect;
    private readonly BackendManager.OnConnectHandler m_OnBackendConnect;
    private readonly List<Source> m_Subscribed = new();
    private bool m_IsDownloadConnected;

    protected UIBaseNetworkProgress()
    {
        m_OnConnect = UpdateState;
        m_OnBackendConnect = UpdateState;
    }

    /// <summary>
    /// A manager with a connection signal (the packet queue, adverts, the offerwall) registers it
    /// here once; a live blocker subscribes at once, a later one at its creation.
    /// </summary>
    public static void RegisterConnectionSource(string key, Action<Action<bool>> subscribe, Action<Action<bool>> unsubscribe)
    {
        if (s_Sources.TryGetValue(key, out var old))
            foreach (var live in s_Live) live.Unsubscribe(old);
        var source = new Source(subscribe, unsubscribe);
        s_Sources[key] = source;
        foreach (var live in s_Live) live.Subscribe(source);
    }

    public static void UnregisterConnectionSource(string key)
    {
        if (!s_Sources.Remove(key, out var source)) return;
        foreach (var live in s_Live) live.Unsubscribe(source);
    }

    public override void Initialization()
    {
        base.Initialization();
        IsTopCheckable = false;
        if (!s_Live.Contains(this))
        {
            s_Live.Add(this);
            BackendManager.OnConnect += m_OnBackendConnect;
            foreach (var source in s_Sources.Values) Subscribe(source);
        }
        Hide();
    }

    private void Subscribe(Source source)
    {
        source.Subscribe(m_OnConnect);
        m_Subscribed.Add(source);
    }

    private void Unsubscribe(Source source)
    {
        while (m_Subscribed.Remove(source)) source.Unsubscribe(m_OnConnect);
    }

    /// <summary>Covers the screen (spinner hidden until the delay passes) or uncovers it.</summary>
    public virtual void UpdateState(bool connect)
    {
        if (!connect)
        {
            Hide();
            return;
        }
        if (CacheGameObject.activeSelf) return;
        Show();
        m_ShowTime = 0f;
        m_Root?.SetActive(false);
    }

    /// <summary>Whether the spinner is showing (requests that end within the delay never show it).</summary>
    public bool IsSpinnerShown => CacheGameObject.activeSelf && m_Root is not null && m_Root.activeSelf;

    protected override void Update()
    {
        if (m_Root is null || m_Root.activeSelf) return;
        m_ShowTime += Time.deltaTime;
        if (m_ShowTime > kDELAY_TIME) m_Root.SetActive(true);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.ConnectDownloadProgress:
                // Once more, on top of the subscription made at creation; nothing ever removes the first.
                if (!m_IsDownloadConnected && s_Sources.TryGetValue(kSOURCE_DOWNLOAD, out var download))
                {
                    m_IsDownloadConnected = true;
                    Subscribe(download);
                }
                break;
            case kNOTIFY.DisconnectDownloadProgress:
                if (m_IsDownloadConnected && s_Sources.TryGetValue(kSOURCE_DOWNLOAD, out var source))
                {
                    m_IsDownloadConnected = false;
                    if (m_Subscribed.Remove(source)) source.Unsubscribe(m_OnConnect);
                }
                break;
        }
    }

    /// <summary>Takes the back key and does nothing with it: nothing below may act while a request runs.</summary>
    public override void OnEscapeEvent() { }

    public override void DisposeObject()
    {
        BackendManager.OnConnect -= m_OnBackendConnect;
        foreach (var source in m_Subscribed.ToArray()) source.Unsubscribe(m_OnConnect);
        m_Subscribed.Clear();
        m_IsDownloadConnected = false;
        s_Live.Remove(this);
        base.DisposeObject();
    }

    protected override void OnDestroy()
    {
        if (s_Live.Contains(this)) DisposeObject();
    }
}
