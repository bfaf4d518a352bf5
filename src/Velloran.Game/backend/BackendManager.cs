using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The one place the game touches the backend SDK (accounts, callable functions, topics,
/// analytics) and the games-platform account. SDK tasks complete on worker threads; every
/// callback this class runs is handed to the main thread first.
/// </summary>
public class BackendManager : SingletonSceneObject<BackendManager>
{
    public enum kINIT_STATE
    {
        None = 0,
        Ing = 1,
        Complete = 2,
    }

    public enum kAUTH_STATE
    {
        Failure = 0,
        Success = 1,
        Cancel = 2,
        CallGameCenter = 3,
    }

    public delegate void OnConnectHandler(bool connected);

    /// <summary>True when an interactive sign-in or link starts talking to a provider, false when that ends.</summary>
    public static event OnConnectHandler? OnConnect;

    /// <summary>How long the platform may take to hand out an id token after its user was authenticated.</summary>
    public const float kID_TOKEN_WAIT_SECONDS = 10f;

    /// <summary>Longest wait of the dependency check for settings still being made (an embedded backend starting).</summary>
    public static readonly TimeSpan kPENDING_SETTINGS_TIMEOUT = TimeSpan.FromMinutes(2);

    private static volatile BackendSettings? s_Settings;
    private static Task<BackendSettings?>? s_PendingSettings;

    private volatile kINIT_STATE m_InitState = kINIT_STATE.None;
    private Action<bool>? m_ActionOfInitBackend;
    private BackendAuth? m_BackendAuth;
    private bool m_IsPush;
    private Client? m_Client;
    private Task m_TopicChain = Task.CompletedTask;

    private sealed record Client(BackendSettings Settings, BackendTransport Transport, BackendAuth Auth, BackendFunctions Functions,
        BackendMessaging Messaging, BackendAnalytics Analytics, DesktopPlatformAccount Platform);

    static BackendManager()
    {
        Singletons.OnReset(static () =>
        {
            OnConnect = null;
            s_Settings = null;
            s_PendingSettings = null;
        });
    }

    // --- configuration ---------------------------------------------------------------------

    /// <summary>Points the SDK at a backend; the app calls it before the boot. Invalid settings throw.</summary>
    public static void Configure(BackendSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Validate() is { } why) throw new ArgumentException(why, nameof(settings));
        s_Settings = settings;
        if (HasInstance) Instance.DropClient();
    }

    /// <summary>Points the SDK at the backend at <paramref name="baseAddress"/> with the default settings.</summary>
    public static void Configure(Uri baseAddress) => Configure(new BackendSettings(baseAddress));

    /// <summary>
    /// Settings that are still being made, such as those of an embedded backend that is
    /// starting: the dependency check waits for them (at most <see cref="kPENDING_SETTINGS_TIMEOUT"/>)
    /// and fails when they end as none, faulted or unusable.
    /// </summary>
    public static void Configure(Task<BackendSettings?> pendingSettings)
    {
        ArgumentNullException.ThrowIfNull(pendingSettings);
        s_PendingSettings = pendingSettings;
    }

    public static BackendSettings? Settings => s_Settings;

    /// <summary>Replaces the dependency check (hosts with no SDK answer false); none runs the SDK's own check.</summary>
    public Func<bool>? DependencyCheck { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>What the dependency check learnt from a remote backend (not asked for the embedded one).</summary>
    public ServerCheck ServerCheck { get; private set; } = ServerCheck.NotChecked;

    /// <summary>
    /// Whether games-platform sign-in can work: this game holds the platform's signing key and
    /// the backend trusts a platform key. The sign-in screen offers only what works.
    /// </summary>
    public bool IsPlatformSignInAvailable => !string.IsNullOrEmpty(s_Settings?.PlatformSigningKeyFile) && ServerCheck.OffersPlatformSignIn;

    public kINIT_STATE InitState => m_InitState;

    public bool IsPush => m_IsPush;

    // --- dependency check and set-up -------------------------------------------------------

    public void CheckAndFixDependenciesAsync(Action<bool> callback)
    {
        if (m_InitState == kINIT_STATE.Complete)
        {
            callback?.Invoke(true);
            return;
        }
        m_ActionOfInitBackend = callback;
        if (DependencyCheck is null && s_PendingSettings is { } pending)
        {
            WaitForSettings(pending);
            return;
        }
        if (DependencyCheck is null && s_Settings is { CheckServer: true } remote && CheckDependencies())
        {
            AskServer(remote);
            return;
        }
        bool available;
        try { available = (DependencyCheck ?? CheckDependencies)(); }
        catch (Exception ex)
        {
            SDebug.LogWarning($"Backend dependency check failed: {ex.Message}");
            available = false;
        }
        if (!available)
        {
            World.Post(() =>
            {
                var cb = m_ActionOfInitBackend;
                m_ActionOfInitBackend = null;
                cb?.Invoke(false);
            });
            return;
        }
        m_InitState = kINIT_STATE.Ing;
    }

    private void WaitForSettings(Task<BackendSettings?> pending)
    {
        Task.WhenAny(pending, Task.Delay(kPENDING_SETTINGS_TIMEOUT)).ContinueWith(_ =>
        {
            BackendSettings? settings = pending.IsCompletedSuccessfully ? pending.Result : null;
            string? why = !pending.IsCompleted ? "the backend did not start in time"
                : pending.IsFaulted ? "the backend could not start: " + pending.Exception?.GetBaseException().Message
                : settings is null ? "the backend could not start"
                : settings.Validate();
            if (why is null && ReferenceEquals(s_PendingSettings, pending))
            {
                s_Settings = settings;
                s_PendingSettings = null;
                if (CheckDependencies())
                {
                    // The main thread's next frame reports it, as for settings given up front.
                    m_InitState = kINIT_STATE.Ing;
                    return;
                }
            }
            if (why is not null) EngineLog.Error($"Backend dependency check failed: {why}");
            World.Post(() =>
            {
                var cb = m_ActionOfInitBackend;
                m_ActionOfInitBackend = null;
                cb?.Invoke(false);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>A remote backend is asked first: away, another program or another protocol version stops the game here.</summary>
    private void AskServer(BackendSettings settings)
    {
        ServerCheck.RunAsync(settings.BaseAddress).ContinueWith(t =>
        {
            var check = t.IsCompletedSuccessfully ? t.Result : null;
            World.Post(() =>
            {
                ServerCheck = check ?? ServerCheck;
                if (check?.Result == ServerCheck.kRESULT.Compatible)
                {
                    m_InitState = kINIT_STATE.Ing;
                    return;
                }
                var cb = m_ActionOfInitBackend;
                m_ActionOfInitBackend = null;
                cb?.Invoke(false);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The SDK's own dependencies are local: usable settings and a data folder for the device
    /// secret. Whether the service answers is not one of them; the server-data fetch finds out.
    /// </summary>
    private static bool CheckDependencies()
    {
        var settings = s_Settings;
        if (settings is null)
        {
            SDebug.LogWarning("No backend address is configured: every backend call fails until one is");
            return true;
        }
        if (settings.Validate() is { } why)
        {
            SDebug.LogError($"Backend settings refused: {why}");
            return false;
        }
        var dir = settings.DataDirectory ?? AppPaths.DataDir;
        if (!Directory.Exists(dir))
        {
            SDebug.LogError($"Backend: the data folder {dir} is not available");
            return false;
        }
        return true;
    }

    protected override void Update()
    {
        if (m_InitState != kINIT_STATE.Ing) return;
        m_BackendAuth = EnsureClient()?.Auth;
        m_InitState = kINIT_STATE.Complete;
        var cb = m_ActionOfInitBackend;
        m_ActionOfInitBackend = null;
        cb?.Invoke(true);
    }

    /// <summary>Configures the games-platform account: id token and e-mail requested, no server auth code.</summary>
    public void Initialization()
    {
        if (EnsureClient() is { } client)
        {
            client.Platform.Initialize(requestIdToken: true, requestEmail: true);
            client.Platform.IsDebugLogEnabled = true;
            client.Platform.Activate();
        }
        IsInitialized = true;
    }

    // --- SDK instances ---------------------------------------------------------------------

    private Client? EnsureClient()
    {
        if (m_Client is { } c && ReferenceEquals(c.Settings, s_Settings)) return c;
        var settings = s_Settings;
        if (settings is null) return null;
        DropClient();
        var dataDir = settings.DataDirectory ?? AppPaths.DataDir;
        var transport = new BackendTransport(settings);
        var auth = new BackendAuth(transport, dataDir);
        var platform = new DesktopPlatformAccount(settings.PlatformSigningKeyFile, dataDir);
        // Set-up already done applies to a client rebuilt for new settings too.
        if (IsInitialized)
        {
            platform.Initialize(requestIdToken: true, requestEmail: true);
            platform.IsDebugLogEnabled = true;
            platform.Activate();
        }
        m_Client = new Client(settings, transport, auth, new BackendFunctions(transport, auth),
            new BackendMessaging(transport, auth), new BackendAnalytics(transport, auth), platform);
        if (m_InitState != kINIT_STATE.None) m_BackendAuth = auth;
        return m_Client;
    }

    private void DropClient()
    {
        var old = m_Client;
        m_Client = null;
        m_BackendAuth = null;
        if (old is null) return;
        old.Platform.SignOut();
        // In-flight calls finish (or fail) on their own before the connection pool goes.
        _ = Task.Delay(old.Settings.RequestTimeout).ContinueWith(_ => old.Transport.Dispose(), TaskScheduler.Default);
    }

    public BackendAuth? GetAuthInstance() => m_BackendAuth;

    /// <summary>The callable-functions instance; none while no backend is configured.</summary>
    public BackendFunctions? GetFunctionsInstance() => EnsureClient()?.Functions;

    internal BackendMessaging? Messaging => EnsureClient()?.Messaging;

    internal BackendAnalytics? Analytics => EnsureClient()?.Analytics;

    internal DesktopPlatformAccount? Platform => EnsureClient()?.Platform;

    private BackendAuth? Auth => EnsureClient()?.Auth;

    /// <summary>The signed-in user's id, or the empty string.</summary>
    public string GetUUID() => Auth?.CurrentUser?.UserId ?? "";

    // --- accounts --------------------------------------------------------------------------

    public void ReloadUser(Action<bool> callback)
    {
        var auth = Auth;
        if (auth?.CurrentUser is null)
        {
            callback(false);
            return;
        }
        OnMain(auth.ReloadUserAsync(), "user reload", ok => callback(ok));
    }

    public void SignInGuest(Action<kAUTH_STATE> callback)
    {
        ReloadUser(isValid =>
        {
            if (isValid)
            {
                callback(kAUTH_STATE.Success);
                return;
            }
            var auth = Auth;
            if (auth is null)
            {
                SDebug.LogWarning("Guest sign-in: no backend is configured");
                callback(kAUTH_STATE.Failure);
                return;
            }
            RaiseOnConnect(true);
            OnMain(auth.SignInAnonymouslyAsync(), "guest sign-in", ok =>
            {
                RaiseOnConnect(false);
                callback(ok ? kAUTH_STATE.Success : kAUTH_STATE.Failure);
            });
        });
    }

    public void SignInWithGoogle(Action<kAUTH_STATE> callback)
    {
        ReloadUser(isValid =>
        {
            if (isValid)
            {
                callback(kAUTH_STATE.Success);
                return;
            }
            var client = EnsureClient();
            if (client is null)
            {
                SDebug.LogWarning("Platform sign-in: no backend is configured");
                callback(kAUTH_STATE.Failure);
                return;
            }
            RaiseOnConnect(true);
            OnMain(client.Platform.AuthenticateAsync(), "platform authentication", accepted =>
            {
                if (!accepted)
                {
                    RaiseOnConnect(false);
                    callback(kAUTH_STATE.Cancel);
                    return;
                }
                StartCoroutine(RequestLoginGoogle(credential =>
                {
                    if (credential is null)
                    {
                        RaiseOnConnect(false);
                        callback(kAUTH_STATE.Failure);
                        return;
                    }
                    OnMain(client.Auth.SignInWithCredentialAsync(credential), "platform sign-in", ok =>
                    {
                        RaiseOnConnect(false);
                        callback(ok ? kAUTH_STATE.Success : kAUTH_STATE.Failure);
                    });
                }));
            });
        });
    }

    public void SignInWithFacebook(Action<kAUTH_STATE> callback)
    {
        ReloadUser(isValid =>
        {
            if (isValid)
            {
                callback(kAUTH_STATE.Success);
                return;
            }
            RaiseOnConnect(true);
            SocialManager.Instance.Authenticate(token =>
            {
                var auth = Auth;
                if (string.IsNullOrEmpty(token) || auth is null)
                {
                    RaiseOnConnect(false);
                    callback(kAUTH_STATE.Cancel);
                    return;
                }
                OnMain(auth.SignInWithCredentialAsync(BackendCredential.Social(token)), "social sign-in", ok =>
                {
                    RaiseOnConnect(false);
                    callback(ok ? kAUTH_STATE.Success : kAUTH_STATE.Failure);
                });
            });
        });
    }

    /// <summary>The desktop has no device-vendor sign-in: reported as cancelled, so the title can offer the others.</summary>
    public void SignInWithApple(Action<kAUTH_STATE> callback) => callback(kAUTH_STATE.Cancel);

    /// <summary>The desktop has no game-centre service: reported as cancelled.</summary>
    public void SignInWithGameCenter(Action<kAUTH_STATE> callback) => callback(kAUTH_STATE.Cancel);

    /// <summary>
    /// Waits up to <see cref="kID_TOKEN_WAIT_SECONDS"/> for the platform's id token. No token
    /// in time signs the platform out and calls back with no credential.
    /// </summary>
    public IEnumerator RequestLoginGoogle(Action<BackendCredential?> callback)
    {
        var platform = Platform;
        float timeLeft = kID_TOKEN_WAIT_SECONDS;
        while (true)
        {
            var token = platform?.GetLocalUserIdToken() ?? "";
            if (string.IsNullOrEmpty(token)) token = platform?.GetIdToken() ?? "";
            yield return null;
            timeLeft -= Time.deltaTime;
            if (!string.IsNullOrEmpty(token))
            {
                callback(BackendCredential.GamesPlatform(token));
                yield break;
            }
            if (timeLeft < 0f)
            {
                platform?.SignOut();
                callback(null);
                yield break;
            }
        }
    }

    public void LinkWithGoogle(Action<bool> callback)
    {
        RaiseOnConnect(true);
        var client = EnsureClient();
        if (client is null)
        {
            RaiseOnConnect(false);
            callback(false);
            return;
        }
        OnMain(client.Platform.AuthenticateAsync(), "platform authentication", accepted =>
        {
            if (!accepted)
            {
                RaiseOnConnect(false);
                callback(false);
                return;
            }
            StartCoroutine(RequestLoginGoogle(credential =>
            {
                if (credential is null)
                {
                    RaiseOnConnect(false);
                    callback(false);
                    return;
                }
                RequestLinkAccount(credential, callback);
            }));
        });
    }

    public void LinkWithFacebook(Action<bool> callback)
    {
        RaiseOnConnect(true);
        SocialManager.Instance.Authenticate(token =>
        {
            if (string.IsNullOrEmpty(token))
            {
                RaiseOnConnect(false);
                callback(false);
                return;
            }
            RequestLinkAccount(BackendCredential.Social(token), callback);
        });
    }

    public void LinkWithApple(Action<bool> callback)
    {
        RaiseOnConnect(true);
        IOSManager.Instance.ReqSignInWithApple(idToken =>
        {
            if (string.IsNullOrEmpty(idToken))
            {
                RaiseOnConnect(false);
                callback(false);
                return;
            }
            RequestLinkAccount(BackendCredential.OAuth(idToken, "", ""), callback);
        });
    }

    private void RequestLinkAccount(BackendCredential credential, Action<bool> callback)
    {
        var auth = Auth;
        if (auth?.CurrentUser is null)
        {
            RaiseOnConnect(false);
            callback(false);
            return;
        }
        OnMain(auth.LinkWithCredentialAsync(credential), "account link", ok =>
        {
            RaiseOnConnect(false);
            callback(ok);
        });
    }

    public void SignOut() => Auth?.SignOut();

    // --- push topics and analytics ---------------------------------------------------------

    /// <summary>Subscribes to the current language's topic (true) or to none (false).</summary>
    public void SetPushable(bool isActive)
    {
        if (isActive == m_IsPush) return;
        var messaging = Messaging;
        var languages = LocalizationSettings.Instance.GetLanguageDataList().Select(static l => l.m_Language).Distinct().ToList();
        if (messaging is not null)
        {
            messaging.TokenReceived -= OnTokenReceived;
            messaging.MessageReceived -= OnMessageReceived;
        }
        m_IsPush = isActive;
        string? current = null;
        if (isActive)
        {
            current = LocalizationSettings.Instance.GetCurrentLanguage();
            if (messaging is not null)
            {
                messaging.TokenReceived += OnTokenReceived;
                messaging.MessageReceived += OnMessageReceived;
            }
        }
        if (messaging is null) return;
        // Topic changes run in order: an unsubscribe must not overtake the subscribe after it.
        m_TopicChain = m_TopicChain.ContinueWith(async _ =>
        {
            foreach (var language in languages)
                await TopicStep(() => messaging.UnsubscribeAsync(language), language, false).ConfigureAwait(false);
            if (current is not null)
                await TopicStep(() => messaging.SubscribeAsync(current), current, true).ConfigureAwait(false);
        }, TaskScheduler.Default).Unwrap();
    }

    /// <summary>Completes when the topic changes asked for so far have been sent.</summary>
    internal Task TopicChanges => m_TopicChain;

    private static async Task TopicStep(Func<Task> step, string topic, bool subscribe)
    {
        try { await step().ConfigureAwait(false); }
        catch (Exception ex) { EngineLog.Warning($"Topic {(subscribe ? "subscribe" : "unsubscribe")} {topic} failed: {ex.Message}"); }
    }

    private static void OnTokenReceived(string token) { }

    private static void OnMessageReceived(string message) { }

    /// <summary>Logs one analytics event; each value becomes an integer, a double or a text parameter by its text.</summary>
    public void Event(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        var list = new List<AnalyticsParameter>();
        if (parameters is not null)
            foreach (var (name, value) in parameters) list.Add(AnalyticsParameter.FromValue(name, value));
        var analytics = Analytics;
        if (analytics is null)
        {
            SDebug.Log($"Analytics event {eventName} dropped: no backend is configured");
            return;
        }
        LastEvent = analytics.LogEventAsync(eventName, list).ContinueWith(t =>
        {
            if (t.IsFaulted) EngineLog.Warning($"Analytics event {eventName} was not stored: {t.Exception?.GetBaseException().Message}");
            return !t.IsFaulted && !t.IsCanceled && t.Result;
        }, TaskScheduler.Default);
    }

    /// <summary>The delivery of the last event sent (true when it was stored).</summary>
    internal Task<bool>? LastEvent { get; private set; }

    // --- plumbing --------------------------------------------------------------------------

    private static void RaiseOnConnect(bool connected) => OnConnect?.Invoke(connected);

    /// <summary>Runs <paramref name="onMain"/> on the main thread with whether the task ended without fault or cancellation.</summary>
    private static void OnMain(Task task, string what, Action<bool> onMain)
    {
        task.ContinueWith(t =>
        {
            var ok = !t.IsFaulted && !t.IsCanceled;
            if (!ok) LogFailure(what, t);
            World.Post(() => onMain(ok));
        }, TaskScheduler.Default);
    }

    /// <summary>The same for a task answering a bool: the callback gets true only when it ended well and said true.</summary>
    private static void OnMain(Task<bool> task, string what, Action<bool> onMain)
    {
        task.ContinueWith(t =>
        {
            var ok = !t.IsFaulted && !t.IsCanceled && t.Result;
            if (t.IsFaulted || t.IsCanceled) LogFailure(what, t);
            World.Post(() => onMain(ok));
        }, TaskScheduler.Default);
    }

    // Only the exception's message is logged: the SDK's messages never carry a token.
    private static void LogFailure(string what, Task t)
        => EngineLog.Warning($"Backend {what} failed: {(t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException().Message)}");

    protected override void OnDestroy()
    {
        DropClient();
        base.OnDestroy();
    }

    public override void DisposeObject()
    {
        OnConnect = null;
        m_BackendAuth = null;
        base.DisposeObject();
    }
}
