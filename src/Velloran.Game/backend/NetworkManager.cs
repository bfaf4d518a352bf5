using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Every player action that changes server-held state: builds the request object, calls the
/// named function, waits for the answer on a per-frame task and applies it to the player's
/// data before the asking screen continues. A request that fails or is refused runs no
/// callback, so the screen stays as it was; only a duplicate access shows something.
/// </summary>
public partial class NetworkManager : SingletonSceneObject<NetworkManager>
{
    /// <summary>Text of the downloaded table shown when the account is in use on another device.</summary>
    public const int kSTRING_DUPLICATE_ACCESS = 999999;
    private const string kLOBBY_NAV = "UILobbyNav";

    public SettingData.kLOGIN_TYPE m_LoginType = SettingData.kLOGIN_TYPE.None;
    private BackendFunctions? m_BackendFunctions;
    private bool m_IsDuplicatePopupShown;

    static NetworkManager()
    {
        Singletons.OnReset(static () =>
        {
            TimeZone = TimeZoneInfo.Local;
            CountryCode = DefaultCountryCode;
            NewIdempotencyKey = DefaultIdempotencyKey;
            RetryWaits = kDEFAULT_RETRY_WAITS;
        });
    }

    /// <summary>The device's time zone, for the local clock.</summary>
    public static TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The three-letter ISO 3166 code of the device's region; empty when it has none.</summary>
    public static Func<string> CountryCode { get; set; } = DefaultCountryCode;

    /// <summary>Makes the idempotency key of one intent of the player (kept through its repeats).</summary>
    public static Func<string> NewIdempotencyKey { get; set; } = DefaultIdempotencyKey;

    private static string DefaultIdempotencyKey() => Guid.NewGuid().ToString("N");

    private static string DefaultCountryCode()
    {
        try
        {
            var code = RegionInfo.CurrentRegion.ThreeLetterISORegionName;
            return code.Length == 3 && code.All(char.IsAsciiLetterUpper) ? code : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    /// <summary>
    /// The SDK's callable-functions instance, fetched on first use and kept while the backend
    /// settings stay the same (new settings bring a new instance).
    /// </summary>
    public BackendFunctions? FunctionsInstance
    {
        get
        {
            var current = BackendManager.Instance.GetFunctionsInstance();
            if (!ReferenceEquals(current, m_BackendFunctions)) m_BackendFunctions = current;
            return m_BackendFunctions;
        }
    }

    // --- request objects -------------------------------------------------------------------

    /// <summary>The keys every request starts with: who, the local time, the type, the server tables and the account stamp.</summary>
    public JsonObject GetDefaultNode(int apiType)
    {
        var data = DataManager.Instance;
        var node = new JsonObject
        {
            [RequestKey.kUUID] = BackendManager.Instance.GetUUID(),
            [RequestKey.kLOCAL_DT] = GetLocalCurrentTime().ToString(CultureInfo.InvariantCulture),
            [RequestKey.kAPI_TYPE] = apiType,
            [RequestKey.kSERVER_VERSION] = data.HasServerData ? JsonValue.Create(data.m_ServerData.VERSION.SERVER_VERSION) : null,
        };
        if (data.m_UserData is { } user)
            node[RequestKey.kDT] = user.DT.ToString(CultureInfo.InvariantCulture);
        return node;
    }

    public static JsonObject AddChildNode(JsonObject node, string key, JsonNode? value)
    {
        node[key] = value;
        return node;
    }

    // --- clocks ----------------------------------------------------------------------------

    /// <summary>The server clock now, in milliseconds since 1970-01-01 UTC.</summary>
    public long GetCurrentTime() => DataManager.Instance.GetCurrentTime();

    /// <summary>The same instant as the device's local wall-clock reading, counted as if it were UTC.</summary>
    public long GetLocalCurrentTime() => ToLocal(GetCurrentTime());

    public static long ToLocal(long utcMilliseconds)
    {
        var instant = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(utcMilliseconds, -62135596800000L + 86400000L, 253402300799999L - 86400000L));
        return utcMilliseconds + (long)TimeZone.GetUtcOffset(instant).TotalMilliseconds;
    }

    // --- the per-request task --------------------------------------------------------------

    /// <summary>Text of the shipped table shown when a request could not reach the server after every try.</summary>
    public const int kSTRING_UNREACHABLE = 11400;

    // Declared before the property it initialises: static fields are set in this order.
    private static readonly float[] kDEFAULT_RETRY_WAITS = { 1f, 2f, 4f };

    /// <summary>
    /// Seconds waited before each repeat of a call whose answer did not arrive (a transport
    /// failure or time-out); one entry per repeat. Growing, so a server that is briefly away
    /// is not hammered, and bounded, so the player hears within seconds that it did not work.
    /// </summary>
    public static IReadOnlyList<float> RetryWaits { get; set; } = kDEFAULT_RETRY_WAITS;

    // Intents sent without a definite answer yet, by intent: their text and key are sent again.
    private readonly Dictionary<string, PendingRequest> m_Pending = new(StringComparer.Ordinal);
    private bool m_IsUnreachablePopupShown;

    /// <summary>How a request meets a call that got no answer.</summary>
    internal enum kFAILURE
    {
        /// <summary>Report at once (the caller repeats by itself, as the download screen does).</summary>
        Report = 0,
        /// <summary>Repeat with the same key, then report without a popup (the caller shows its own).</summary>
        Retry = 1,
        /// <summary>Repeat with the same key, then tell the player with a popup.</summary>
        RetryAndPopup = 2,
    }

    /// <summary>
    /// One request: shows the network blocker, calls <paramref name="function"/> with the request
    /// as compact JSON, repeats a call that got no answer with the same idempotency key, and once
    /// a definite answer is in (or the tries are used up) lets go of the blocker and calls back on
    /// the main thread. An answer that is not a JSON object counts as no answer.
    /// </summary>
    public IEnumerator RequestFunction(string function, JsonObject? node, Action<JsonObject?, bool> callback)
        => RequestFunction(function, node, callback, new NetworkRequest(), kFAILURE.RetryAndPopup);

    internal IEnumerator RequestFunction(string function, JsonObject? node, Action<JsonObject?, bool> callback, NetworkRequest handle, kFAILURE failure)
    {
        // The blocker this request holds, kept so a restart's new blocker is not let go by it.
        var blocker = GameManager.Instance.GetObject<UINetworkProgress>();
        blocker?.SetHold(handle, true);
        JsonObject? response = null;
        bool isError = true;
        var functions = FunctionsInstance;
        if (functions is null)
        {
            SDebug.LogWarning($"Request {function}: no backend is configured");
        }
        else
        {
            var pending = Prepare(function, node);
            int repeats = failure == kFAILURE.Report ? 0 : RetryWaits.Count;
            for (int attempt = 0; ; attempt++)
            {
                var slot = Call(functions, function, pending);
                while (!slot.IsDone) yield return null;
                if (!slot.IsError)
                {
                    response = slot.Response;
                    isError = false;
                    // Whatever it says, the server has answered this intent: the next one is new.
                    if (m_Pending.TryGetValue(pending.Intent, out var held) && ReferenceEquals(held, pending))
                        m_Pending.Remove(pending.Intent);
                    break;
                }
                if (attempt >= repeats) break;
                var wait = RetryWaits[attempt];
                SDebug.Log($"Request {function}: no answer, trying again in {wait.ToString(CultureInfo.InvariantCulture)} s with the same key");
                yield return new WaitForSeconds(wait);
                // The player may have signed in again meanwhile; the intent then belongs to nobody.
                if (!m_Pending.ContainsKey(pending.Intent)) break;
            }
        }
        blocker?.SetHold(handle, false);
        SDebug.Log($"Request {function} {node?[RequestKey.kAPI_TYPE]?.ToJsonString() ?? "-"}: "
            + (isError ? "failed" : response?[ResponseKey.kERROR] is JsonObject ? $"refused {BackendTransport.ErrorCodeOf(response)}" : "ok"));
        if (isError && functions is not null && failure == kFAILURE.RetryAndPopup) ShowUnreachablePopup();
        try
        {
            callback(response, isError);
        }
        finally
        {
            handle.Settle(!isError && response is not null && response[ResponseKey.kERROR] is not JsonObject);
        }
    }

    /// <summary>
    /// The text and key of an intent: those of the same intent still waiting for an answer, else
    /// a new key and the request as it stands now (with the advert completion it needs).
    /// </summary>
    private PendingRequest Prepare(string function, JsonObject? node)
    {
        var intent = IntentOf(function, node);
        if (m_Pending.TryGetValue(intent, out var pending))
        {
            SDebug.Log($"Request {function}: the same request is still unanswered; sending it again with its key");
            return pending;
        }
        if (node is not null && AdCompletionWallet.IsAdvertRequest(function, node) && AdCompletionWallet.Take() is { } completion)
            node[RequestKey.kAD_COMPLETION] = completion;
        pending = new PendingRequest(intent, function, node?.ToJsonString() ?? "", NewIdempotencyKey());
        m_Pending[intent] = pending;
        return pending;
    }

    /// <summary>
    /// What the player asked for, apart from what changes with every send: the clocks and the
    /// account stamp of the default node, and the times of the chosen options.
    /// </summary>
    internal static string IntentOf(string function, JsonObject? node)
    {
        if (node is null) return function + "\n";
        var copy = (JsonObject)node.DeepClone();
        copy.Remove(RequestKey.kLOCAL_DT);
        copy.Remove(RequestKey.kDT);
        copy.Remove(RequestKey.kSERVER_VERSION);
        copy.Remove(RequestKey.kAD_COMPLETION);
        copy.Remove(RequestKey.kAD_COMPLETION_ID);
        if (copy[RequestKey.kSELECT] is JsonObject select)
        {
            select.Remove(RequestKey.kDT);
            foreach (var key in select.Select(p => p.Key).ToList()) select[key] = null;
        }
        return function + "\n" + copy.ToJsonString();
    }

    private static RequestSlot Call(BackendFunctions functions, string function, PendingRequest pending)
    {
        var slot = new RequestSlot();
        functions.CallAsync(function, pending.Text, pending.Key).ContinueWith(t =>
        {
            if (t.IsFaulted || t.IsCanceled)
            {
                EngineLog.Warning($"Request {function} failed: {(t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException().Message)}");
                slot.Complete(null, true);
                return;
            }
            var parsed = BackendTransport.ParseObject(t.Result);
            if (parsed is null) EngineLog.Warning($"Request {function}: the answer is not a JSON object");
            slot.Complete(parsed, parsed is null);
        }, TaskScheduler.Default);
        return slot;
    }

    /// <summary>Forgets every unanswered intent: a new account's document is the truth now.</summary>
    internal void ForgetPending() => m_Pending.Clear();

    private void ShowUnreachablePopup()
    {
        // Requests that fail together tell the player once.
        if (m_IsUnreachablePopupShown) return;
        m_IsUnreachablePopupShown = true;
        var popup = PopupManager.Instance.ShowLocalPopup(kSTRING_UNREACHABLE, false, () => m_IsUnreachablePopupShown = false);
        if (popup is null) m_IsUnreachablePopupShown = false;
        else popup.SetDisposeCallback(() => m_IsUnreachablePopupShown = false);
    }

    private NetworkRequest Request(string function, JsonObject? node, Action<JsonObject?, bool> callback, kFAILURE failure = kFAILURE.RetryAndPopup)
    {
        var handle = new NetworkRequest();
        StartCoroutine(RequestFunction(function, node, callback, handle, failure));
        return handle;
    }

    /// <summary>Calls "onUpdateUserData" and hands the answer and <paramref name="endCallback"/> to <paramref name="callback"/>.</summary>
    public NetworkRequest RequestUpdate(JsonObject node, Action<JsonObject?, bool, Action?> callback, Action? endCallback)
        => Request(FunctionName.kUPDATE_USER_DATA, node, (response, isError) => callback(response, isError, endCallback));

    // --- applying answers ------------------------------------------------------------------

    /// <summary>
    /// Applies an update answer: nothing on failure or refusal (a duplicate access opens the
    /// quitting popup); otherwise the sections merge in the order the data model needs, then
    /// <paramref name="callback"/> runs.
    /// </summary>
    public void ResUpdateUserData(JsonObject? response, bool isError, Action? callback)
    {
        if (!IsAnswer(response, isError)) return;
        DataManager.Instance.ApplyUpdate(response);
        callback?.Invoke();
    }

    /// <summary>
    /// Whether an answer can be used: false on a transport failure and on an "ERROR" answer,
    /// whose code 9000 (the account signed in elsewhere) opens the popup that only quits.
    /// </summary>
    private bool IsAnswer(JsonObject? response, bool isError)
    {
        if (isError || response is null) return false;
        if (response[ResponseKey.kERROR] is not JsonObject) return true;
        var code = BackendTransport.ErrorCodeOf(response);
        // The message is for developers, never for the player.
        SDebug.Log($"Request refused: {code} {BackendTransport.ErrorMessageOf(response)}");
        if (code == Constants.kERROR_DUPLICATE_ACCESS) ShowDuplicateAccessPopup();
        return false;
    }

    private void ShowDuplicateAccessPopup()
    {
        // Several requests in flight may all hear it; one popup is enough to quit from.
        if (m_IsDuplicatePopupShown) return;
        m_IsDuplicatePopupShown = true;
        PopupManager.Instance.ShowPopup(TextManager.Instance.GetBundleText(kSTRING_DUPLICATE_ACCESS), true, UtilManager.Instance.KillApp);
    }

    /// <summary>The queue of what an answer granted, read before the answer is applied.</summary>
    private static Queue<ItemQtyData> TakeRewardQueue(JsonObject? response)
        => (response is null ? null : DataManager.Instance.ParseToObtainItem(response[ResponseKey.kOBTAIN_ITEM])) ?? new Queue<ItemQtyData>();

    /// <summary>An update request: apply, then call back.</summary>
    private NetworkRequest SendUpdate(JsonObject node, string function, Action? callback)
        => Request(function, node, (response, isError) => ResUpdateUserData(response, isError, callback));

    /// <summary>An update request that grants things: the reward queue is read first, then applied, then handed back.</summary>
    private NetworkRequest UpdateWithRewards(JsonObject node, string function, Action<Queue<ItemQtyData>>? callback)
        => Request(function, node, (response, isError) =>
        {
            if (!IsAnswer(response, isError)) return;
            var queue = TakeRewardQueue(response);
            ResUpdateUserData(response, false, () => callback?.Invoke(queue));
        });

    // --- server data and sign-in -----------------------------------------------------------

    /// <summary>Fetches the server document; the callback hears whether it failed.</summary>
    public NetworkRequest ReqGetServerData(Action<bool> callback)
    {
        // The server clock counts from the moment the fetch is sent.
        GameManager.Instance.ClearTick();
        // The download screen asks again at once by itself; repeating here would only delay it.
        return Request(FunctionName.kGET_SERVER_DATA, null, (response, isError) =>
        {
            if (isError || response is null || response[ResponseKey.kERROR] is JsonObject)
            {
                callback?.Invoke(true);
                return;
            }
            DataManager.Instance.SetServerData(response);
            callback?.Invoke(false);
        }, kFAILURE.Report);
    }

    /// <summary>Signs in with <paramref name="type"/>, then fetches the whole account; the title hears the outcome.</summary>
    public void ReqSignIn(SettingData.kLOGIN_TYPE type)
    {
        m_LoginType = type;
        var backend = BackendManager.Instance;
        switch (type)
        {
            case SettingData.kLOGIN_TYPE.Google: backend.SignInWithGoogle(ResSignIn); break;
            case SettingData.kLOGIN_TYPE.Facebook: backend.SignInWithFacebook(ResSignIn); break;
            case SettingData.kLOGIN_TYPE.Apple: backend.SignInWithApple(ResSignIn); break;
            case SettingData.kLOGIN_TYPE.GameCenter: backend.SignInWithGameCenter(ResSignIn); break;
            case SettingData.kLOGIN_TYPE.Twitter: break;
            default: backend.SignInGuest(ResSignIn); break;
        }
    }

    public void ResSignIn(BackendManager.kAUTH_STATE state)
    {
        if (state != BackendManager.kAUTH_STATE.Success)
        {
            NotifyTitle(UITitle.kNOTIFY.SignInFailure);
            return;
        }
        var data = DataManager.Instance;
        var node = GetDefaultNode(Constants.kAPI_TYPE_USER_GET_ALL);
        if (!string.IsNullOrEmpty(data.PrologueName))
            AddChildNode(node, RequestKey.kNAME, data.PrologueName);
        if (data.m_SettingData.IS_FIRST_CONNECTION)
        {
            AddChildNode(node, RequestKey.kCOUNTRY, CountryCode());
            AddChildNode(node, RequestKey.kIS_FIRST_CONNECTION, true);
        }
        // The title tells the player about a failed sign-in itself.
        Request(FunctionName.kUSER, node, (response, isError) =>
        {
            // A refusal is not an account: replacing the player's data with it would empty it.
            if (!IsAnswer(response, isError))
            {
                NotifyTitle(UITitle.kNOTIFY.SignInFailure);
                return;
            }
            ForgetPending();
            DataManager.Instance.SetUserData(response, m_LoginType);
            NotifyTitle(UITitle.kNOTIFY.SignInSuccess);
            DataManager.Instance.PrologueName = "";
        }, kFAILURE.Retry);
    }

    private static void NotifyTitle(UITitle.kNOTIFY notify) => GameManager.Instance.Notify<UITitle>(notify);

    public override void DisposeObject() => base.DisposeObject();
}
