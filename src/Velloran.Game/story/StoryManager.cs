using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The game's story driver over the script interpreter: decides which episode comes next on
/// the story line, loads its script, starts and clears it with the backend, records the
/// choices taken, supplies the language, sound and touch rules, and takes the player back to
/// the lobby, the diary or the ending afterwards.
/// </summary>
public partial class StoryManager : VNScriptManager<StoryManager>
{
    public const string kSCRIPT_PATH = "Scripts/Story/";
    public const string kSELECT_PATH = "Scripts/SELECT";
    public const string kREVIEW_SCRIPT = "MAIN_EPISODE_REVIEW";
    /// <summary>Local text of the toast when an episode's script cannot be read.</summary>
    public const int kSTRING_SCRIPT_LOAD_FAILED = 10033;

    private DirectionData? m_CurrentDirection;
    private readonly List<int> m_ListOfSelectIndex = new();
    private bool m_IsReplay;
    // The authors' preview has no account: choices are taken without paying or asking the backend.
    private bool m_IsPreview;
    // An episode is left once: a second touch or the exit button while leaving does nothing.
    private bool m_IsLeaving;
    private Action<string?>? m_PrologueEnd;

    /// <summary>What the last saved clear granted; null when nothing is pending. The lobby shows and consumes it.</summary>
    public Queue<ItemQtyData>? ClearRewards { get; set; }

    /// <summary>
    /// Reads a story text file ("Scripts/Story/EP01", "Scripts/SELECT") in the given mode; the
    /// shipped resources or the "Scripts" bundle by default. The authors' preview and tests
    /// read their own files through it.
    /// </summary>
    public static Func<VNTools.kRESOURCE_PATH, string, string?> ScriptReader { get; set; } = DefaultScriptReader;

    /// <summary>Whether <see cref="LoadDefaultResources"/> registers the development overlay.</summary>
    public static bool IsDebugOverlay { get; set; } = Environment.GetEnvironmentVariable("VELLORAN_STORY_DEBUG") == "1";

    static StoryManager() => Singletons.OnReset(static () => ScriptReader = DefaultScriptReader);

    public static string? DefaultScriptReader(VNTools.kRESOURCE_PATH mode, string path)
        => mode == VNTools.kRESOURCE_PATH.ResourcesFolder
            ? ResourceManager.Instance.LoadResourceJson(path)
            : ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, path);

    protected override void Awake()
    {
        base.Awake();
        DataLinks.CurrentDirection = static () => HasInstance ? Instance.m_CurrentDirection : null;
        DataLinks.GetDirectionData = static index => HasInstance ? Instance.GetDirectionData(index) : DataLinks.DefaultGetDirectionData(index);
        DataLinks.GetDirectionDatas = static (type, all) => HasInstance ? Instance.GetDirectionDatas(type, all) : DataLinks.DefaultGetDirectionDatas(type, all);
        Initialization.DisposeRestartManagers -= DisposeForRestart;
        Initialization.DisposeRestartManagers += DisposeForRestart;
    }

    private static void DisposeForRestart()
    {
        if (HasInstance) Instance.DisposeObject();
    }

    public override void DisposeObject()
    {
        StopSoundFades();
        m_CurrentDirection = null;
        m_ListOfSelectIndex.Clear();
        m_PrologueEnd = null;
        m_IsPreview = false;
        UILog.Clear();
        GameManager.Instance.Pop<UIStoryOption>();
        base.DisposeObject();
    }

    // ================================================================================ set-up

    /// <summary>Loads the choice table and registers the story layers; called when the player leaves the title (and before the built-in prologue).</summary>
    public void LoadDefaultResources()
    {
        StoryTemplates.EnsureRegistered();
        VNCamera.Ensure();
        var select = VNScriptLoader.LoadSelect(ScriptReader(VNTools.ResourcePath, kSELECT_PATH), "SELECT");
        if (m_Script is null)
        {
            OnSelectEvent<UISelect>(Constants.kPREFAB_UI_STORY_SELECT, select);
            OnBackgroundEvent<UIBaseBackground>(Constants.kPREFAB_UI_STORY_BACKGROUND);
            OnScreenEffectEvent<UIBaseScreenEffect>(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT);
            OnScriptEvent<UIScript>(Constants.kPREFAB_UI_STORY_SCRIPT);
            OnCharacterEvent<UICharacter>(Constants.kPREFAB_UI_STORY_CHARACTER);
            OnIllustEvent<UIBaseIllust>(Constants.kPREFAB_UI_STORY_ILLUST);
            if (IsDebugOverlay) OnDebug<UIDebug>(Constants.kPREFAB_UI_STORY_DEBUG);
        }
        else
        {
            SetSelectData(select);
        }
        Hide();
        m_Debug?.Hide();
    }

    public void UpdateVibrate() => Vibration = DataManager.Instance.m_SettingData.VIB;

    // ================================================================================ entering

    /// <summary>The lobby's story button: the next episode on the story line, after the story-start request.</summary>
    public void EnterStory(Action? successCallback)
    {
        var next = GetNextDirectionData();
        if (next is null) return;
        m_CurrentDirection = next;
        NetworkManager.Instance.ReqStartStory(next.INDEX, () =>
        {
            SoundManager.Instance.StopBGM();
            HideLobbyBar();
            if (string.IsNullOrEmpty(DataManager.Instance.m_UserData?.NAME)) StoryServices.AskName(EnterStory);
            else EnterStory();
            successCallback?.Invoke();
        });
    }

    /// <summary>An episode chosen by index after the caller's own start request (special episodes, memories).</summary>
    public void EnterStory(int index, Action? successCallback)
    {
        var data = GetDirectionData(index);
        if (data is null) return;
        m_CurrentDirection = data;
        SoundManager.Instance.StopBGM();
        EnterStory();
        successCallback?.Invoke();
    }

    /// <summary>Shows the current episode: option bar, title card, then play (or the rest of the built-in prologue).</summary>
    public void EnterStory()
    {
        if (m_CurrentDirection is null) return;
        m_IsReplay = false;
        m_IsLeaving = false;
        m_IsPreview = false;
        UILog.Clear();
        if (!LoadStoryData()) return;
        StoryServices.ShowBanner();
        SoundManager.Instance.StopBGM();
        PushOption();
        var data = DataManager.Instance;
        int scene = data.m_UserData?.STORY.SCENE_NUMBER ?? 0;
        if (scene != 0 || data.PrologueLastIndex == 0)
        {
            StoryServices.StoryEvent(m_CurrentDirection.DIRECTION_FILE, true);
            PushLogo(() => Play(kSCRIPT_TYPE.Script));
            return;
        }
        // The built-in prologue was played before the account existed: go on after the row it reached.
        int last = data.PrologueLastIndex;
        data.PrologueLastIndex = 0;
        PlayFollowing(last, null, kSCRIPT_TYPE.Script);
        // The built-in part ends on its prologue escape row, which the full episode passes over.
        if (IsPassedPrologueEscape(m_EscapeType)) m_EscapeType = VNStoryData.kESCAPE.None;
        MoveToNext(false);
    }

    /// <summary>
    /// A diary replay: nothing is saved and the choices of the first clear are taken again.
    /// Answers the start request (none for an episode not in the table), so the caller knows when it is over.
    /// </summary>
    public NetworkRequest? EnterReplay(int directionIndex, Action? successCallback)
    {
        var data = GetDirectionData(directionIndex);
        if (data is null) return null;
        // The episode becomes current only once the backend lets it start: a refused start leaves the driver idle.
        return NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
        {
            m_CurrentDirection = data;
            m_IsReplay = true;
            m_IsLeaving = false;
            m_IsPreview = false;
            UILog.Clear();
            if (!LoadStoryData()) return;
            SoundManager.Instance.StopBGM();
            PushOption();
            Play(kSCRIPT_TYPE.Script);
            successCallback?.Invoke();
        });
    }

    /// <summary>An ending from the ending screen or the diary; answers the start request (none without an ending).</summary>
    public NetworkRequest? EnterEnding(Action? successCallback, DirectionData? data)
    {
        if (data is null) return null;
        return NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
        {
            m_CurrentDirection = data;
            m_IsReplay = false;
            m_IsLeaving = false;
            m_IsPreview = false;
            UILog.Clear();
            if (!LoadStoryData()) return;
            SoundManager.Instance.StopBGM();
            StoryServices.StoryEvent(data.DIRECTION_FILE, true);
            PushLogo(() =>
            {
                PushOption();
                Play(kSCRIPT_TYPE.Script);
            });
            successCallback?.Invoke();
        });
    }

    /// <summary>The hidden ending again from the diary, without a backend call; false when the table has none.</summary>
    public bool EnterReplayHiddenEnding(Action? successCallback)
    {
        var data = TableManager.Instance.GetDirectionData().Find(static d => d.TYPE == DirectionData.kTYPE.Hidden);
        if (data is null) return false;
        m_CurrentDirection = data;
        m_IsReplay = true;
        m_IsLeaving = false;
        m_IsPreview = false;
        UILog.Clear();
        if (!LoadStoryData()) return true;
        SoundManager.Instance.StopBGM();
        PushLogo(() =>
        {
            PushOption();
            Play(kSCRIPT_TYPE.Script);
        });
        successCallback?.Invoke();
        return true;
    }

    /// <summary>A gift episode, after the gift request; false for none.</summary>
    public bool EnterGiftStory(DirectionData? data)
    {
        if (data is null) return false;
        m_CurrentDirection = data;
        m_IsLeaving = false;
        m_IsPreview = false;
        UILog.Clear();
        StoryServices.StoryEvent(data.DIRECTION_FILE, true);
        SoundManager.Instance.StopBGM();
        if (!LoadStoryData()) return true;
        PushOption();
        Play(kSCRIPT_TYPE.Script);
        return true;
    }

    /// <summary>The built-in prologue from the shipped resources (resource mode); false when the table has no prologue.</summary>
    public bool EnterLocalStory()
    {
        var data = TableManager.Instance.GetDirectionData().Find(static d => d.TYPE == DirectionData.kTYPE.Prologue)
                   ?? BuiltInPrologue();
        if (data is null) return false;
        m_CurrentDirection = data;
        m_IsLeaving = false;
        m_IsPreview = false;
        if (!LoadStoryData()) return false;
        SoundManager.Instance.StopBGM();
        PushOption();
        m_IsReplay = false;
        UILog.Clear();
        Play(kSCRIPT_TYPE.Script);
        return true;
    }

    /// <summary>
    /// Plays the built-in prologue before the account exists: switches to the shipped
    /// resources, registers the story layers, plays, asks the name at its end and then calls
    /// <paramref name="onEnd"/> with the name typed (none when the player typed none). The
    /// caller switches back to the bundles and disposes the driver afterwards.
    /// </summary>
    public bool PlayBuiltInPrologue(Action<string?>? onEnd)
    {
        Notify(kNOTIFY.UseResourcesFolder);
        LoadDefaultResources();
        m_PrologueEnd = onEnd;
        if (EnterLocalStory()) return true;
        m_PrologueEnd = null;
        return false;
    }

    /// <summary>
    /// Plays one episode record from the shipped resources without an account (the authors'
    /// preview): nothing is saved, and <paramref name="onEnd"/> runs after the episode is left.
    /// </summary>
    public bool EnterPreview(DirectionData data, Action<string?>? onEnd)
    {
        Notify(kNOTIFY.UseResourcesFolder);
        LoadDefaultResources();
        m_CurrentDirection = data;
        m_IsReplay = false;
        m_IsLeaving = false;
        m_IsPreview = true;
        m_PrologueEnd = onEnd;
        UILog.Clear();
        if (!LoadStoryData()) return false;
        SoundManager.Instance.StopBGM();
        PushOption();
        Play(kSCRIPT_TYPE.Script);
        return true;
    }

    /// <summary>The prologue's record when no tables are loaded yet (before the download): the shipped script by its file name.</summary>
    private static DirectionData? BuiltInPrologue()
    {
        if (VNTools.ResourcePath != VNTools.kRESOURCE_PATH.ResourcesFolder) return null;
        return new DirectionData
        {
            INDEX = 100,
            DIRECTION_FILE = "EP00_PROLOGUE",
            TYPE = DirectionData.kTYPE.Prologue,
            SCENE_NUMBER = new SceneNumberData { CURRENT = 0, NEXT = 1 },
        };
    }

    private void PushOption()
    {
        HideLobbyBar();
        GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
    }

    /// <summary>
    /// The lobby's currency bar stands above the story's layers; the story hides it while it plays
    /// (black narration and fades would show it through) and the lobby shows it again on return.
    /// </summary>
    private static void HideLobbyBar() => GameManager.Instance.Hide<UITopBar>();

    private void PushLogo(Action onEnd)
    {
        var direction = m_CurrentDirection;
        GameManager.Instance.Push<UIStoryLogo>(logo => logo.UpdateUI(direction, onEnd), Constants.kPREFAB_UI_STORY_LOGO);
        // No title card template (a tool without screens): play at once.
        if (!GameManager.Instance.HasKey<UIStoryLogo>()) onEnd();
    }

    // ================================================================================ loading

    /// <summary>
    /// Loads the current episode's rows. A script that cannot be read would leave an empty
    /// story on screen; instead the player is taken back to the lobby with a toast.
    /// </summary>
    public bool LoadStoryData()
    {
        var direction = m_CurrentDirection;
        if (direction is null) return false;
        string file = direction.DIRECTION_FILE;
        bool resources = VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder;
        if (resources && DataManager.Instance.m_ServerData.REVIEW_VERSION == Constants.kVERSION)
            file = kREVIEW_SCRIPT;
        string path = kSCRIPT_PATH + file;
        string? text;
        try { text = ScriptReader(VNTools.ResourcePath, path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            SDebug.LogError($"Story script {path} could not be read: {ex.Message}");
            text = null;
        }
        List<VNStoryData> rows;
        if (string.IsNullOrWhiteSpace(text))
        {
            SDebug.LogError($"Story script {path} is missing or empty");
            rows = new List<VNStoryData>();
        }
        else if (!VNScriptLoader.TryLoadStory(text, file, out rows, out var error))
        {
            SDebug.LogError($"Story script {path} is not a story: {error}");
        }
        SetEpisodeData(rows);
        if (rows.Count > 0) return true;
        FailToLoad();
        return false;
    }

    private void FailToLoad()
    {
        m_CurrentDirection = null;
        m_ListOfSelectIndex.Clear();
        m_IsReplay = false;
        DisposeState();
        Hide();
        GameManager.Instance.Pop<UIStoryOption>();
        StoryServices.HideBanner();
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) EndPrologue();
        else ShowLobby();
        ShowToast(kSTRING_SCRIPT_LOAD_FAILED, true);
    }

    internal static void ShowToast(int text, bool isLocal)
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(text, null, 0f, isLocal);
    }

    // ================================================================================ choices

    public void AddSelectIndex(int index)
    {
        if (!m_ListOfSelectIndex.Contains(index)) m_ListOfSelectIndex.Add(index);
    }

    public List<int> GetSelectIndexs() => m_ListOfSelectIndex;

    public void SendSelectEvent(UISelectSlot.kSTATE state)
    {
        if (m_CurrentDirection is null) return;
        switch (state)
        {
            case UISelectSlot.kSTATE.Normal:
                StoryServices.StorySelectEvent(m_CurrentDirection.DIRECTION_FILE, false);
                break;
            case UISelectSlot.kSTATE.Purchased:
            case UISelectSlot.kSTATE.NeedPurchase:
                StoryServices.StorySelectEvent(m_CurrentDirection.DIRECTION_FILE, true);
                break;
        }
    }

    public bool IsReplay() => m_IsReplay;

    /// <summary>Whether the episode plays in the authors' preview (no account, no backend).</summary>
    public bool IsPreview() => m_IsPreview;

    // ================================================================================ finishing

    public override void FinishEpisode(VNStoryData.kESCAPE escapeType, bool giveUp)
    {
        var direction = m_CurrentDirection;
        if (direction is null || m_IsLeaving) return;
        if (IsPassedPrologueEscape(escapeType))
        {
            m_EscapeType = VNStoryData.kESCAPE.None;
            MoveToNext(false);
            return;
        }
        StoryServices.HideBanner();
        if (giveUp || m_IsReplay || IsDoNotSaveStory())
        {
            if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder)
                DataManager.Instance.PrologueLastIndex = m_Index;
            ClearRewards = null;
            // The built-in prologue ends by asking the name that goes with the first sign-in.
            if (!giveUp && VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder && string.IsNullOrEmpty(DataManager.Instance.PrologueName))
            {
                m_IsLeaving = true;
                StoryServices.AskName(() => EscapeStory(false));
                return;
            }
            EscapeStory(giveUp);
            return;
        }
        m_IsLeaving = true;
        var clear = NetworkManager.Instance.ReqClearStory(direction, rewards =>
        {
            StoryServices.StoryEvent(direction.DIRECTION_FILE, false);
            ClearRewards = rewards;
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
            EscapeStory(giveUp);
        }, m_ListOfSelectIndex.ToList());
        // A failed clear runs no callback: the player stays on the last row and may touch again.
        StartCoroutine(ReleaseLeavingWhenSettled(clear));
    }

    // A clear that failed runs no callback; once the request has settled without the story
    // having been left, the next touch may try again.
    private System.Collections.IEnumerator ReleaseLeavingWhenSettled(NetworkRequest clear)
    {
        while (!clear.IsSettled) yield return null;
        yield return null;
        if (m_CurrentDirection is not null && !GameManager.Instance.HasKey<UIFade>()) m_IsLeaving = false;
    }

    /// <summary>True in the bundles' prologue: its escape row marks where the built-in part ends and is passed over.</summary>
    private bool IsPassedPrologueEscape(VNStoryData.kESCAPE escapeType)
        => escapeType == VNStoryData.kESCAPE.Prologue
           && m_CurrentDirection?.TYPE == DirectionData.kTYPE.Prologue
           && VNTools.ResourcePath != VNTools.kRESOURCE_PATH.ResourcesFolder;

    /// <summary>Nothing is saved in resource mode, nor for an episode already cleared in this round.</summary>
    public bool IsDoNotSaveStory()
    {
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return true;
        return m_CurrentDirection is not null && DataManager.Instance.IsClearStory(m_CurrentDirection.INDEX);
    }

    /// <summary>Leaves the episode behind a fade, then goes where the episode's kind says.</summary>
    public void EscapeStory(bool isGiveUp)
    {
        m_IsLeaving = true;
        var direction = m_CurrentDirection;
        var type = direction?.TYPE ?? DirectionData.kTYPE.Main;
        int endingCharacter = direction is null ? 0 : GetWhoIsEndingData(direction.INDEX);
        bool replay = m_IsReplay;
        void Leave()
        {
            m_CurrentDirection = null;
            m_ListOfSelectIndex.Clear();
            AfterFade(isGiveUp, type, endingCharacter, replay);
        }
        GameManager.Instance.Push<UIFade>(Constants.kPREFAB_UI_COMMON_FADE, Leave);
        // Without a fade template (tools, tests without screens) the story is left at once.
        if (!GameManager.Instance.HasKey<UIFade>()) Leave();
    }

    private void AfterFade(bool isGiveUp, DirectionData.kTYPE type, int endingCharacter, bool replay)
    {
        DisposeState();
        Hide();
        StopStorySound();
        GameManager.Instance.Pop<UIStoryOption>();
        m_IsLeaving = false;
        m_IsReplay = false;
        var sound = SoundManager.Instance;
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder)
        {
            StopSoundFades();
            sound.StopBGM();
            sound.PlayBGM(kBGM.INTRO);
            EndPrologue();
            return;
        }
        if (replay)
        {
            sound.StopBGM();
            var layers = GameManager.Instance;
            layers.Show<UIDiaryIllust>();
            layers.Show<UIDiary>();
            GameManager.Instance.Show<UILobby>();
            return;
        }
        if (!isGiveUp && type is DirectionData.kTYPE.Ending or DirectionData.kTYPE.Hidden)
        {
            GameManager.Instance.Push<UIEndingIllust>(layer => layer.UpdateUI(endingCharacter), Constants.kPREFAB_UI_ENDING_ILLUST);
            if (DataManager.Instance.m_UserData is { } user) user.NAME = "";
            return;
        }
        sound.StopBGM();
        int adEpisode = TableManager.Instance.GetValue(Constants.kVALUE_START_AD_IS_EPISODE_INDEX);
        if (adEpisode != 0 && DataManager.Instance.IsClearStory(adEpisode)) StoryServices.ShowInterstitial(ShowLobby);
        else ShowLobby();
    }

    private void EndPrologue()
    {
        var end = m_PrologueEnd;
        m_PrologueEnd = null;
        var name = DataManager.Instance.PrologueName;
        end?.Invoke(string.IsNullOrEmpty(name) ? null : name);
    }

    /// <summary>
    /// Back to the lobby and its navigation; when a visit was open (a gift's episode started from
    /// it), the visit comes back on the room page it belongs to, not over the lobby page.
    /// </summary>
    public static void ShowLobby()
    {
        var layers = GameManager.Instance;
        layers.Show<UILobby>();
        layers.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
        if (layers.HasKey<UIRoomInfo>())
        {
            layers.Show<UIRoomInfo>();
            layers.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowSpecialUI);
        }
    }
}
