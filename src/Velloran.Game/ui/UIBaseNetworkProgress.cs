using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The full-screen blocker shown while requests run. It never counts as the top layer, but
/// it takes the back key while visible, which blocks the key for everything else. The spinner
/// appears only when a request lasts longer than <see cref="kDELAY_TIME"/>. Every request and
/// every connection signal holds it on its own, and it stays up until the last one lets go:
/// with a single flag the first of two overlapping requests to finish uncovered the screen
/// while the other was still paying.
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

    private readonly BackendManager.OnConnectHandler m_OnBackendConnect;
    private readonly List<(Source Source, Action<bool> Handler)> m_Subscribed = new();
    private readonly HashSet<object> m_Holders = new();
    // The holder of the direct UpdateState calls, apart from every request and source.
    private readonly object m_DirectHolder = new();
    private readonly object m_BackendHolder = new();
    private bool m_IsDownloadConnected;

    protected UIBaseNetworkProgress()
    {
        m_OnBackendConnect = connect => SetHold(m_BackendHolder, connect);
    }

    /// <summary>How many requests and signals hold the blocker up now.</summary>
    public int HolderCount => m_Holders.Count;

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
        // Each source holds for itself: an advert that finishes must not uncover a download.
        Action<bool> handler = connect => SetHold(source, connect);
        source.Subscribe(handler);
        m_Subscribed.Add((source, handler));
    }

    private void Unsubscribe(Source source)
    {
        for (int i = m_Subscribed.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_Subscribed[i].Source, source)) continue;
            source.Unsubscribe(m_Subscribed[i].Handler);
            m_Subscribed.RemoveAt(i);
        }
        SetHold(source, false);
    }

    /// <summary>Covers the screen (spinner hidden until the delay passes) or lets go of the direct hold.</summary>
    public virtual void UpdateState(bool connect) => SetHold(m_DirectHolder, connect);

    /// <summary>
    /// <paramref name="holder"/> (a request, a connection source) starts or stops holding the
    /// blocker up; it shows with the first holder and hides when the last one lets go.
    /// </summary>
    public void SetHold(object holder, bool hold)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!hold)
        {
            if (m_Holders.Remove(holder) && m_Holders.Count == 0) Hide();
            return;
        }
        m_Holders.Add(holder);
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
                    // The later subscription goes; the one made at creation stays.
                    var last = m_Subscribed.FindLastIndex(s => ReferenceEquals(s.Source, source));
                    if (last >= 0)
                    {
                        source.Unsubscribe(m_Subscribed[last].Handler);
                        m_Subscribed.RemoveAt(last);
                    }
                }
                break;
        }
    }

    /// <summary>Takes the back key and does nothing with it: nothing below may act while a request runs.</summary>
    public override void OnEscapeEvent() { }

    public override void DisposeObject()
    {
        BackendManager.OnConnect -= m_OnBackendConnect;
        foreach (var (source, handler) in m_Subscribed.ToArray()) source.Unsubscribe(handler);
        m_Subscribed.Clear();
        m_Holders.Clear();
        m_IsDownloadConnected = false;
        s_Live.Remove(this);
        base.DisposeObject();
    }

    protected override void OnDestroy()
    {
        if (s_Live.Contains(this)) DisposeObject();
    }
}
