using System.Collections;
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The download screen, pushed over the title at start: fetches the server data, stops an
/// outdated app, brings the content of the current bundle version onto the device and into
/// memory with a progress bar and rotating tips, then closes, which tells the title that
/// content is ready. While a download runs it offers the built-in prologue.
/// </summary>
public partial class UIBundle : SLayer
{
    public enum kSTATE
    {
        None = 0,
        Download = 1,
        Load = 2,
        Complete = 3,
    }

    public const float kLOADING_DELAY = 4f;
    public const int kSTRING_OLD_VERSION_POPUP = 10025;
    public const int kSTRING_PREPARING = 10046;
    public const int kSTRING_EXIT_GAME_MESSAGE = 1035;
    public const double Byte2Mega = 1.0 / 1048576.0;
    public const string kPROGRESS_FORMAT = "Downloading {0}% ({1:0.00MB}/{2:0.00MB})";

    // Failed fetches are retried without limit; after the first the wait grows a little, so
    // an unreachable service is not asked sixty times a second.
    public const float kRETRY_FIRST_DELAY = 0.5f;
    public const float kRETRY_MAX_DELAY = 4f;

    public GameObject? m_RootOfScreen;
    public GameObject? m_RootOfLoading;
    public UILabel? m_LabelOfTipName;
    public UILabel? m_LabelOfTipScript;
    public GameObject? m_RootOfProceed;
    public UILabel? m_LabelOfProceed;
    public UISprite? m_SpriteOfProceed;
    public UILabel? m_LabelOfStatus;
    public GameObject? m_RootOfBtnPrologue;

    public kSTATE m_State = kSTATE.None;
    public int m_CurrentProceedIndex;
    public int m_MaxProceedIndex;
    public int[] m_BundleSizes = Array.Empty<int>();
    public int m_MaxSize;
    public List<LoadingData> m_LoadingDataList = new();
    public int m_LoadingIndex;
    public SettingData m_SettingData = new();
    public ServerData? m_ServerData;

    private Coroutine? m_LoadingTask;
    private Coroutine? m_RetryTask;
    private int m_FailedFetches;
    private bool m_IsDisposed;

    /// <summary>How many times the server data was asked for (the first fetch included).</summary>
    public int ServerDataRequests { get; private set; }

    /// <summary>The content server's base address when set here (tests); none: as below.</summary>
    public static string? ContentBaseURL { get; set; }

    static UIBundle() => Singletons.OnReset(static () => ContentBaseURL = null);

    /// <summary>
    /// The content server's base address: the server document's CONTENT_URL (taken relative to
    /// the backend's address when it is not absolute), else the settings' content address, else
    /// the backend's own address.
    /// </summary>
    public static string GetContentBaseURL()
    {
        if (!string.IsNullOrEmpty(ContentBaseURL)) return ContentBaseURL;
        var settings = BackendManager.Settings;
        var backend = settings?.BaseAddress;
        var named = DataManager.HasInstance ? DataManager.Instance.m_ServerData?.CONTENT_URL : null;
        if (!string.IsNullOrWhiteSpace(named))
        {
            var root = backend is null ? null : new Uri(TextExtension.AppendLastSlash(backend.AbsoluteUri));
            if (Uri.TryCreate(named, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
                return absolute.AbsoluteUri;
            // A relative address is taken from the backend's; whatever it resolves to must still be a web address.
            if (root is not null && Uri.TryCreate(root, named, out var relative) && (relative.Scheme == Uri.UriSchemeHttp || relative.Scheme == Uri.UriSchemeHttps))
                return relative.AbsoluteUri;
            SDebug.LogWarningOnce("content-url", $"The server document's content address '{named}' is not usable; content comes from the backend");
        }
        return settings?.ContentBaseAddress?.AbsoluteUri ?? backend?.AbsoluteUri ?? "";
    }

    public override void Initialization()
    {
        base.Initialization();
        m_SettingData = DataManager.Instance.m_SettingData;
        m_LoadingDataList = UtilManager.Instance.ParseToResourceJson<LoadingData>("Scripts/LOADING");
        m_LoadingIndex = m_LoadingDataList.Count > 0 ? Math.Clamp(m_SettingData.LOADING_INDEX, 0, m_LoadingDataList.Count - 1) : 0;
        m_RootOfLoading?.SetActive(false);
        m_RootOfProceed?.SetActive(false);
        m_RootOfBtnPrologue?.SetActive(false);
        SetStatus(TextManager.Instance.GetLocalText(kSTRING_PREPARING));
        DownloadConnection.Register();
        ReqServerData();
    }

    // --- server data ----------------------------------------------------------------------

    private void ReqServerData()
    {
        if (m_IsDisposed) return;
        ServerDataRequests++;
        NetworkManager.Instance.ReqGetServerData(isError =>
        {
            if (m_IsDisposed) return;
            if (isError)
            {
                RetryServerData();
                return;
            }
            m_FailedFetches = 0;
            ResServerData(DataManager.Instance.m_ServerData);
        });
    }

    /// <summary>The whole start-up check again, from the server data.</summary>
    private void RetryServerData()
    {
        if (m_IsDisposed) return;
        var delay = m_FailedFetches == 0 ? 0f : Math.Min(kRETRY_MAX_DELAY, kRETRY_FIRST_DELAY * (1 << Math.Min(m_FailedFetches - 1, 4)));
        m_FailedFetches++;
        if (m_RetryTask is not null) StopCoroutine(m_RetryTask);
        m_RetryTask = StartCoroutine(RetryAfter(delay));
    }

    private IEnumerator RetryAfter(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        else yield return null;
        m_RetryTask = null;
        ReqServerData();
    }

    private void ResServerData(ServerData server)
    {
        if (server.ESSENTIAL_VERSION > Constants.kVERSION)
        {
            // The store page; coming back to the game asks again.
            PopupManager.Instance.ShowLocalPopup(kSTRING_OLD_VERSION_POPUP, false, () => OpenStore(server.URL));
            return;
        }
        if (server.VERSION is null || server.VERSION.BUNDLE_VERSION <= 0)
        {
            // The backend lists no record for this app's version code: nothing to download
            // from. Asking again lets an operator's fix reach a waiting player.
            SDebug.LogError($"The server data has no version record for app version {Constants.kVERSION}");
            m_FailedFetches = Math.Max(m_FailedFetches, 4);
            RetryServerData();
            return;
        }
        m_ServerData = server;
        CheckBundle();
    }

    private void OpenStore(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            UtilManager.Instance.OpenURL(url, ReqServerData);
            return;
        }
        SDebug.LogError($"The server data names no usable store page ('{url}')");
        RetryServerData();
    }

    // --- bundles --------------------------------------------------------------------------

    private void CheckBundle()
    {
        var bundles = BundleManager.Instance;
        bundles.ResetLoadPacket();
        bundles.ResetDownloadPacket();
        bundles.Initialization(m_ServerData!.VERSION.BUNDLE_VERSION, true, GetContentBaseURL());
        bundles.ReqBundleData(BundleJsonData.kFILE_NAME, false, OnBundleResult);
    }

    private void OnBundleResult(BundleManager.kRESULT_TYPE result)
    {
        if (m_IsDisposed) return;
        switch (result)
        {
            case BundleManager.kRESULT_TYPE.NeedToAll:
            case BundleManager.kRESULT_TYPE.NeedToPart:
                StartDownload();
                break;
            case BundleManager.kRESULT_TYPE.ProceedToTheNext:
                ProceedToTheNext();
                break;
            case BundleManager.kRESULT_TYPE.Error:
                // Bundles already downloaded stay in the cache; the check starts over.
                SDebug.LogWarning($"Content check failed during {m_State}; starting over");
                RetryServerData();
                break;
            default:
                StartLoad();
                break;
        }
    }

    private void StartDownload()
    {
        var bundles = BundleManager.Instance;
        m_State = kSTATE.Download;
        m_CurrentProceedIndex = 0;
        m_MaxProceedIndex = bundles.GetDownloadPacketCount();
        // The sizes of the downloads (their order does not matter: the bar follows the bytes of all).
        m_BundleSizes = bundles.GetDownloadSizes().Reverse().ToArray();
        m_MaxSize = (int)Math.Min(int.MaxValue, m_BundleSizes.Sum(static s => (long)s));
        m_RootOfProceed?.SetActive(true);
        SetStatus("");
        m_RootOfBtnPrologue?.SetActive(LocalStory.IsAvailable && !LocalStory.IsPlaying);
        // The screen shows its own progress here; the blocker would keep the prologue button
        // out of reach, so it stays down while the prologue is on offer.
        if (LocalStory.IsAvailable) DownloadConnection.IsHeld = true;
        if (m_LoadingTask is null && m_LoadingDataList.Count > 0) m_LoadingTask = StartCoroutine(LoadingTips());
        ShowProgress(0f);
        // Several bundles are in flight at once: the bar follows the bytes of all of them.
        bundles.ReqBundleDownload(_ => ShowDownloadedBytes(BundleManager.Instance.DownloadedBytes));
    }

    private void StartLoad()
    {
        var bundles = BundleManager.Instance;
        m_BundleSizes = Array.Empty<int>();
        m_State = kSTATE.Load;
        m_RootOfBtnPrologue?.SetActive(false);
        if (!LocalStory.IsPlaying) DownloadConnection.IsHeld = false;
        m_CurrentProceedIndex = 0;
        m_MaxProceedIndex = bundles.GetLoadPacketCount();
        if (m_MaxProceedIndex == 0)
        {
            End();
            return;
        }
        bundles.ReqBundleLoad(ShowProgress);
    }

    private void ProceedToTheNext()
    {
        m_CurrentProceedIndex++;
        if (m_CurrentProceedIndex < m_MaxProceedIndex)
        {
            if (m_State == kSTATE.Download) ShowDownloadedBytes(BundleManager.Instance.DownloadedBytes);
            else ShowProgress(0f);
            return;
        }
        if (m_State == kSTATE.Download) StartLoad();
        else End();
    }

    private void End()
    {
        m_State = kSTATE.Complete;
        m_RootOfLoading?.SetActive(false);
        m_RootOfBtnPrologue?.SetActive(false);
        StopLoadingTips();
        // While the prologue plays the screen waits for its end to close.
        if (!LocalStory.IsPlaying) GameManager.Instance.Pop<UIBundle>();
    }

    /// <summary>Shows how much of the download phase is done, <paramref name="fraction"/> being the running transfer's part.</summary>
    public void ShowProgress(float fraction)
    {
        if (m_BundleSizes.Length == 0) return;
        long done = 0;
        for (int i = 0; i < m_CurrentProceedIndex && i < m_BundleSizes.Length; i++) done += m_BundleSizes[i];
        if (fraction > 0f && m_CurrentProceedIndex < m_BundleSizes.Length)
            done += (long)(m_BundleSizes[m_CurrentProceedIndex] * (double)fraction);
        // Without sizes in the catalogue the bar counts transfers instead of bytes.
        double fill = m_MaxSize > 0
            ? (double)done / m_MaxSize
            : m_MaxProceedIndex > 0 ? (m_CurrentProceedIndex + Math.Clamp(fraction, 0f, 1f)) / m_MaxProceedIndex : 0;
        Show(fill, done);
    }

    /// <summary>Shows the download phase's progress from the bytes all its transfers received together.</summary>
    public void ShowDownloadedBytes(long done)
    {
        if (m_BundleSizes.Length == 0) return;
        done = Math.Clamp(done, 0, m_MaxSize > 0 ? m_MaxSize : long.MaxValue);
        double fill = m_MaxSize > 0
            ? (double)done / m_MaxSize
            : m_MaxProceedIndex > 0 ? (double)m_CurrentProceedIndex / m_MaxProceedIndex : 0;
        Show(fill, done);
    }

    private void Show(double fill, long done)
    {
        fill = Math.Clamp(fill, 0, 1);
        if (m_SpriteOfProceed is not null) m_SpriteOfProceed.fillAmount = (float)fill;
        if (m_LabelOfProceed is not null)
            m_LabelOfProceed.text = FormatProgress(fill, done, m_MaxSize);
    }

    public static string FormatProgress(double fill, long doneBytes, long totalBytes)
        => string.Format(CultureInfo.InvariantCulture, kPROGRESS_FORMAT, (int)(fill * 100), doneBytes * Byte2Mega, totalBytes * Byte2Mega);

    // --- tips -----------------------------------------------------------------------------

    private IEnumerator LoadingTips()
    {
        while (true)
        {
            ShowTip(m_LoadingIndex);
            m_LoadingIndex = m_LoadingIndex + 1 >= m_LoadingDataList.Count ? 0 : m_LoadingIndex + 1;
            yield return new WaitForSeconds(kLOADING_DELAY);
        }
    }

    private void ShowTip(int index)
    {
        if (index < 0 || index >= m_LoadingDataList.Count) return;
        var tip = m_LoadingDataList[index];
        var text = TextManager.Instance;
        if (m_LabelOfTipName is not null) m_LabelOfTipName.text = text.GetLocalText(tip.NAME);
        if (m_LabelOfTipScript is not null) m_LabelOfTipScript.text = text.GetLocalText(tip.SCRIPT);
        m_RootOfLoading?.SetActive(true);
    }

    /// <summary>The tip on show now, as its row of the tips table; none outside the download phase.</summary>
    public LoadingData? CurrentTip => m_LoadingTask is not null && m_LoadingDataList.Count > 0
        ? m_LoadingDataList[(m_LoadingIndex + m_LoadingDataList.Count - 1) % m_LoadingDataList.Count]
        : null;

    private void StopLoadingTips()
    {
        if (m_LoadingTask is null) return;
        StopCoroutine(m_LoadingTask);
        m_LoadingTask = null;
    }

    private void SetStatus(string text)
    {
        if (m_LabelOfStatus is null) return;
        m_LabelOfStatus.text = text;
        m_LabelOfStatus.gameObject.SetActive(text.Length > 0);
    }

    // --- the built-in prologue ------------------------------------------------------------

    /// <summary>Plays the built-in prologue from the shipped resources while the download goes on.</summary>
    public void OnTouchPrologue()
    {
        if (LocalStory.IsPlaying || !LocalStory.IsAvailable || m_State == kSTATE.Complete) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        LocalStory.IsPlaying = true;
        DownloadConnection.IsHeld = true;
        var layers = GameManager.Instance;
        layers.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.DisconnectDownloadProgress);
        layers.Hide<UITitle>();
        m_RootOfScreen?.SetActive(false);
        m_RootOfBtnPrologue?.SetActive(false);
        if (LocalStory.Enter()) return;
        SDebug.LogWarning("The built-in prologue could not start");
        ClearPrologue();
    }

    /// <summary>The built-in prologue ended: the title and normal play come back; closes when the content is in.</summary>
    public void ClearPrologue()
    {
        var layers = GameManager.Instance;
        layers.Show<UITitle>();
        LocalStory.IsPlaying = false;
        DownloadConnection.IsHeld = m_State == kSTATE.Download;
        layers.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.ConnectDownloadProgress);
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        LocalStory.DisposeDriver();
        m_RootOfScreen?.SetActive(true);
        if (m_State == kSTATE.Complete) layers.Pop<UIBundle>();
        else if (m_State == kSTATE.Download) m_RootOfBtnPrologue?.SetActive(LocalStory.IsAvailable);
    }

    public override void OnEscapeEvent()
        => PopupManager.Instance.ShowLocalYesNoPopup(kSTRING_EXIT_GAME_MESSAGE, false, UtilManager.Instance.KillApp, null);

    public override void DisposeObject()
    {
        if (m_IsDisposed) return;
        m_IsDisposed = true;
        StopLoadingTips();
        if (m_RetryTask is not null) StopCoroutine(m_RetryTask);
        m_RetryTask = null;
        if (!LocalStory.IsPlaying) DownloadConnection.IsHeld = false;
        // The record is written back only when it changed here: a restart clearing this
        // screen must not write a settings record over one stored since.
        if (m_SettingData.LOADING_INDEX != m_LoadingIndex)
        {
            m_SettingData.LOADING_INDEX = m_LoadingIndex;
            DataManager.Instance.SaveSettingData();
        }
        // Only a finished check tells the title; a restart clearing every layer does not.
        if (m_State == kSTATE.Complete) GameManager.Instance.Notify<UITitle>(UITitle.kNOTIFY.CompleteBundle);
        base.DisposeObject();
    }
}
