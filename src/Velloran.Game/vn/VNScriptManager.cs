using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Plays a loaded script row by row: turns touches into finishing the running direction or
/// advancing, hands each row to the presentation layers in a fixed chain (each calls back when
/// its direction is done), and handles choices with their branches, skipping, auto mode and
/// resuming in the middle of an episode. It never draws; sound, the episode's end, language and
/// touch filtering are the driver's hooks.
/// </summary>
public abstract class VNScriptManager<T> : SingletonSceneObject<T> where T : VNScriptManager<T>, new()
{
    public enum kSTATE
    {
        None = 0,
        Talk = 1,
        Select = 2,
        SelectTalk = 3,
    }

    public enum kSCRIPT_TYPE
    {
        None = 0,
        Script = 1,
        Chatting = 2,
    }

    public enum kNOTIFY
    {
        UseAssetBundle = 0,
        UseResourcesFolder = 1,
    }

    public const float kLIMITED_DURATION = -1f;
    public const float kDEFAULT_DURATION = 1f;
    /// <summary>Horizontal travel in pixels that turns a press into a drag, which never advances.</summary>
    protected const float kDRAG_DISTANCE = 10f;
    /// <summary>Bound on the repeated stage finishing, so a layer that can never be finished cannot hang it.</summary>
    private const int kMAX_FINISH_STAGES = 64;

    protected List<VNStoryData> m_ListOfStoryData = new();
    protected List<VNSelectData> m_ListOfSelectData = new();
    protected List<VNInferenceData>? m_ListOfInferenceData;

    protected UIBaseBackground? m_Background;
    protected UIBaseCharacter? m_Character;
    protected UIBaseScreenEffect? m_ScreenEffect;
    protected UIBaseIllust? m_Illust;
    protected UIBaseVNDebug? m_Debug;
    protected UIBaseSelect? m_Select;
    protected UIBaseScript? m_Script;
    protected UIBaseChatting? m_Chatting;
    protected UIBaseInference? m_Inference;
    protected UIBaseReward? m_Reward;

    // The class each layer was registered under, so that disposal pops exactly that entry.
    private readonly Dictionary<UIBaseVNLayer, Type> m_LayerKeys = new();

    protected VNStoryData.kESCAPE m_EscapeType;
    protected int m_Index;
    protected kSTATE m_State;
    protected kSCRIPT_TYPE m_ScriptType;
    protected kAUTO m_Auto;
    protected bool m_IsTouch;
    protected bool m_Vibration = true;
    protected Vector3 m_PrevTouchPos;
    protected int m_SelectType;

    // Each presentation gets a number; a callback of an older presentation that arrives late
    // (its layer was handed a new row in between) must not run the rest of the old chain.
    private int m_PresentSerial;

    public kAUTO Auto
    {
        get => m_Auto;
        set
        {
            m_Auto = value;
            OnChangedAuto();
        }
    }

    public bool Vibration
    {
        get => m_Vibration;
        set => m_Vibration = value;
    }

    public kSTATE State => m_State;

    public kSCRIPT_TYPE ScriptType => m_ScriptType;

    public VNStoryData.kESCAPE EscapeType => m_EscapeType;

    public IReadOnlyList<VNStoryData> StoryData => m_ListOfStoryData;

    public IReadOnlyList<VNSelectData> SelectData => m_ListOfSelectData;

    // --- hooks of the driver -----------------------------------------------------------------

    public abstract void UpdateApplicationFocus(bool active);

    /// <summary>Called when the player advances past the last row or past an escape row.</summary>
    public abstract void FinishEpisode(VNStoryData.kESCAPE escapeType, bool giveUp);

    public abstract void PlayBGM(VNSoundData data);

    public abstract void PlayEffect(VNSoundData data);

    /// <summary>First step of presenting every row.</summary>
    public abstract void UpdateToNext();

    public virtual bool OnTouchIgnore() => false;

    public virtual bool OnEscape() => m_EscapeType != VNStoryData.kESCAPE.None;

    public virtual void OnPlay() => m_SelectType = 0;

    public virtual void OnChangedAuto() { }

    /// <summary>The line of a row in the current language; the engine itself knows no language.</summary>
    public virtual string GetText(VNScriptData data) => "";

    // --- registration ------------------------------------------------------------------------

    public void Notify(kNOTIFY value)
    {
        if (!EnumExtension.TryParse<kNOTIFY>(value, out var notify))
            return;
        switch (notify)
        {
            case kNOTIFY.UseAssetBundle:
                VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
                break;
            case kNOTIFY.UseResourcesFolder:
                VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
                break;
        }
    }

    public void OnBackgroundEvent<TLayer>(string path) where TLayer : UIBaseBackground => Register<TLayer>(path, l => m_Background = l);

    public void OnCharacterEvent<TLayer>(string path) where TLayer : UIBaseCharacter => Register<TLayer>(path, l => m_Character = l);

    public void OnScreenEffectEvent<TLayer>(string path) where TLayer : UIBaseScreenEffect => Register<TLayer>(path, l => m_ScreenEffect = l);

    public void OnIllustEvent<TLayer>(string path) where TLayer : UIBaseIllust => Register<TLayer>(path, l => m_Illust = l);

    public void OnScriptEvent<TLayer>(string path) where TLayer : UIBaseScript => Register<TLayer>(path, l => m_Script = l);

    public void OnChattingEvent<TLayer>(string path) where TLayer : UIBaseChatting => Register<TLayer>(path, l => m_Chatting = l);

    public void OnRewardEvent<TLayer>(string path) where TLayer : UIBaseReward => Register<TLayer>(path, l => m_Reward = l);

    public void OnSelectEvent<TLayer>(string path, List<VNSelectData>? list) where TLayer : UIBaseSelect
    {
        Register<TLayer>(path, l => m_Select = l);
        m_ListOfSelectData.Clear();
        m_ListOfSelectData = list ?? new List<VNSelectData>();
    }

    public void OnInferenceEvent<TLayer>(string path, List<VNInferenceData>? list) where TLayer : UIBaseInference
    {
        Register<TLayer>(path, l => m_Inference = l);
        m_ListOfInferenceData?.Clear();
        m_ListOfInferenceData = list;
    }

    public void OnDebug<TLayer>(string path) where TLayer : UIBaseVNDebug
    {
        GameManager.Instance.Push<TLayer>(layer =>
        {
            m_Debug = layer;
            m_LayerKeys[layer] = typeof(TLayer);
        }, path);
    }

    private void Register<TLayer>(string path, Action<TLayer> store) where TLayer : UIBaseVNLayer
    {
        GameManager.Instance.Push<TLayer>(layer =>
        {
            store(layer);
            m_LayerKeys[layer] = typeof(TLayer);
            layer.Hide();
            layer.EnableDirection = false;
        }, path);
    }

    public void SetEpisodeData(List<VNStoryData>? list) => m_ListOfStoryData = list ?? new List<VNStoryData>();

    public void SetSelectData(List<VNSelectData>? list) => m_ListOfSelectData = list ?? new List<VNSelectData>();

    // --- queries -------------------------------------------------------------------------------

    public string GetText(int index) => TryGetStoryData(index, out var data) ? GetText(data.SCRIPT) : "";

    public int GetCurrentIndex() => m_Index;

    public bool IsPlay() => m_State != kSTATE.None;

    public bool GetIsScriptDirection() => m_Script is not null && m_Script.GetIsScriptDirection();

    public bool TryGetStoryData(int index, out VNStoryData data)
    {
        foreach (var row in m_ListOfStoryData)
        {
            if (row.INDEX == index)
            {
                data = row;
                return true;
            }
        }
        data = null!;
        return false;
    }

    /// <summary>The INDEX of the first row that opens the group of the option with that SELECT_INDEX; 0 when there is none.</summary>
    public int GetLastSelectIndex(int selectIndex)
    {
        var option = m_ListOfSelectData.Find(o => o.SELECT_INDEX == selectIndex);
        if (option is null)
            return 0;
        var row = m_ListOfStoryData.Find(r => r.SELECT.GROUP_CODE == option.GROUP_CODE);
        return row?.INDEX ?? 0;
    }

    /// <summary>The highest INDEX of the script; 0 for an empty script.</summary>
    public int GetMaxIndex()
    {
        int max = 0;
        foreach (var row in m_ListOfStoryData)
            if (row.INDEX > max) max = row.INDEX;
        return max;
    }

    // --- life ----------------------------------------------------------------------------------

    public void DisposeState()
    {
        Auto = kAUTO.None;
        m_Index = 0;
        m_State = kSTATE.None;
        m_SelectType = 0;
    }

    public override void DisposeObject()
    {
        DisposeState();
        foreach (var layer in LayersInOrder(m_Background, m_Character, m_ScreenEffect, m_Illust, m_Debug, m_Select, m_Script, m_Chatting, m_Inference, m_Reward))
        {
            if (m_LayerKeys.TryGetValue(layer, out var key))
                GameManager.Instance.Pop(key);
        }
        m_LayerKeys.Clear();
        m_Background = null; m_Character = null; m_ScreenEffect = null; m_Illust = null; m_Debug = null;
        m_Select = null; m_Script = null; m_Chatting = null; m_Inference = null; m_Reward = null;
        m_ListOfStoryData.Clear();
        m_ListOfSelectData.Clear();
        m_ListOfInferenceData?.Clear();
        base.DisposeObject();
    }

    /// <summary>Hides every registered layer; the driver itself stays.</summary>
    public override void Hide()
    {
        foreach (var layer in LayersInOrder(m_Background, m_Character, m_ScreenEffect, m_Illust, m_Debug, m_Select, m_Script, m_Chatting, m_Inference, m_Reward))
            layer.Hide();
    }

    private static IEnumerable<UIBaseVNLayer> LayersInOrder(params UIBaseVNLayer?[] layers)
    {
        foreach (var layer in layers)
            if (layer is not null && !layer.IsDestroyed) yield return layer;
    }

    // --- playing -------------------------------------------------------------------------------

    public void Play(kSCRIPT_TYPE type)
    {
        // The touch that started the episode must not count as its first advance.
        m_IsTouch = false;
        m_EscapeType = VNStoryData.kESCAPE.None;
        m_Index = 0;
        m_State = kSTATE.Talk;
        m_ScriptType = type;
        MoveToNext(false);
        OnPlay();
    }

    public bool MoveToNext(bool isSkip) => MoveToNext(m_Index + 1, isSkip);

    public virtual bool MoveToNext(int nextIndex, bool isSkip)
    {
        if (OnEscape())
            return false;
        int previous = m_Index;
        m_Index = nextIndex;
        if (!TryGetStoryData(m_Index, out var data))
            return false;
        if (m_State == kSTATE.SelectTalk)
        {
            m_SelectType = TryGetStoryData(previous, out var prev) ? prev.SCRIPT.SELECT_TYPE : 0;
            if (m_SelectType == 0)
            {
                m_SelectType = data.SCRIPT.SELECT_TYPE;
            }
            else if (data.SCRIPT.SELECT_TYPE != m_SelectType)
            {
                // Another option's branch begins: this branch is over, continue at the merge row.
                while (data.SCRIPT.SELECT_TYPE != 0)
                {
                    m_Index++;
                    if (!TryGetStoryData(m_Index, out data))
                        return false;
                }
                m_SelectType = 0;
                m_State = kSTATE.Talk;
            }
        }
        m_EscapeType = data.ESCAPE;
        UpdateData(data, isSkip);
        return true;
    }

    public virtual bool MoveToSelect(int currentIndex, int nextIndex)
    {
        m_State = kSTATE.SelectTalk;
        if (!TryGetStoryData(currentIndex, out var current) || !TryGetStoryData(nextIndex, out var target))
            return false;
        if (current.SCRIPT.SELECT_TYPE != 0 && current.SCRIPT.SELECT_TYPE != target.SCRIPT.SELECT_TYPE)
        {
            while (target.SCRIPT.SELECT_TYPE != 0)
            {
                nextIndex++;
                if (!TryGetStoryData(nextIndex, out target))
                    return false;
            }
            m_SelectType = 0;
            m_State = kSTATE.Talk;
        }
        return MoveToNext(nextIndex, false);
    }

    /// <summary>Folds a row into the row a skip or a resume presents; false stops a skip.</summary>
    public virtual bool CheckFollowingData(VNStoryData src, VNStoryData dst, bool isSkip)
    {
        if (!string.IsNullOrEmpty(src.SOUND.BGM))
            dst.SOUND.BGM = src.SOUND.BGM;
        if (!string.IsNullOrEmpty(src.SOUND.SFX))
            dst.SOUND.SFX = src.SOUND.SFX;
        if (!string.IsNullOrEmpty(src.BG.IMAGE_NAME))
            dst.BG = src.BG;
        dst.INDEX = src.INDEX;
        dst.ILLUST = src.ILLUST;
        dst.SCRIPT = src.SCRIPT;
        dst.SCREEN_EFFECT = src.SCREEN_EFFECT;
        dst.SELECT = src.SELECT;
        dst.CHARACTER = src.CHARACTER;
        dst.INFERENCE = src.INFERENCE;
        dst.REWARD = src.REWARD;
        return true;
    }

    /// <summary>Skips to the next stop (a choice, an inference, a reward, an escape row or the end) and presents the folded row once.</summary>
    public virtual void Skip()
    {
        if (m_State == kSTATE.Select)
            return;
        int max = GetMaxIndex();
        if (m_Index >= max || !TryGetStoryData(m_Index, out var start))
            return;
        if (start.ESCAPE != VNStoryData.kESCAPE.None || start.INFERENCE.GROUP_CODE != 0 || !start.REWARD.IsEmpty())
            return;

        int startIndex = m_Index;
        int lastFolded = 0;
        var dst = new VNStoryData();
        while (m_EscapeType == VNStoryData.kESCAPE.None)
        {
            m_Index++;
            if (!TryGetStoryData(m_Index, out var row))
                break;
            if (m_State == kSTATE.SelectTalk)
            {
                int tag = start.SCRIPT.SELECT_TYPE;
                bool foldFailed = false;
                bool missing = false;
                VNStoryData last = row;
                while (true)
                {
                    int rowTag = row.SCRIPT.SELECT_TYPE;
                    if (rowTag == tag || rowTag == 0)
                    {
                        last = row;
                        m_EscapeType = row.ESCAPE;
                        lastFolded = row.INDEX;
                        if (!CheckFollowingData(row, dst, true))
                        {
                            foldFailed = true;
                            break;
                        }
                        if (rowTag == 0 || m_EscapeType != VNStoryData.kESCAPE.None)
                            break;
                    }
                    m_Index++;
                    if (!TryGetStoryData(m_Index, out row))
                    {
                        missing = true;
                        break;
                    }
                }
                if (missing)
                    break;
                if (last.SELECT.GROUP_CODE != 0)
                    break;
                m_State = kSTATE.Talk;
                if (foldFailed)
                    break;
            }
            else
            {
                m_EscapeType = row.ESCAPE;
                lastFolded = row.INDEX;
                bool folded = CheckFollowingData(row, dst, true);
                if (row.INFERENCE.GROUP_CODE != 0 || !row.REWARD.IsEmpty() || row.SELECT.GROUP_CODE != 0 || !folded)
                    break;
            }
        }

        if (lastFolded == 0)
        {
            // Nothing followed the row on screen (a gap right after it): stay on it, so the
            // next advance meets the gap and ends the episode as it would without the skip.
            m_Index = startIndex;
            return;
        }
        // Stopped by a gap: stay on the last row folded, so that the gap still ends the episode.
        if (!TryGetStoryData(m_Index, out _))
            m_Index = lastFolded;
        if (m_Index > max)
            m_Index = max;
        PlayEffect(dst.SOUND);
        UpdateData(dst, true);
    }

    /// <summary>Resumes at a row: every row up to it (only the taken options' branches, when given) is folded and presented once.</summary>
    public virtual void PlayFollowing(int index, List<int>? selectedGroups, kSCRIPT_TYPE type)
    {
        m_IsTouch = false;
        m_EscapeType = VNStoryData.kESCAPE.None;
        m_Index = index;
        m_ScriptType = type;
        if (!TryGetStoryData(index, out var target))
        {
            m_Index = 0;
            OnPlay();
            return;
        }
        m_State = target.SCRIPT.SELECT_TYPE != 0 ? kSTATE.SelectTalk : kSTATE.Talk;
        var dst = new VNStoryData();
        for (int i = 1; i <= m_Index; i++)
        {
            if (!TryGetStoryData(i, out var row))
                continue;
            m_EscapeType = row.ESCAPE;
            CheckFollowingData(row, dst, false);
            if (selectedGroups is null || row.SELECT.GROUP_CODE == 0)
                continue;
            foreach (var option in m_ListOfSelectData)
            {
                if (option.GROUP_CODE != row.SELECT.GROUP_CODE || !selectedGroups.Contains(option.SELECT_INDEX))
                    continue;
                int b = option.BUTTON_INDEX;
                int tag = TryGetStoryData(b, out var label) ? label.SCRIPT.SELECT_TYPE : 0;
                int j = b + 1;
                int end = b;
                while (j <= m_Index && m_EscapeType == VNStoryData.kESCAPE.None)
                {
                    end = j;
                    if (TryGetStoryData(j, out var branchRow))
                    {
                        int rowTag = branchRow.SCRIPT.SELECT_TYPE;
                        if (rowTag == tag || rowTag == 0)
                        {
                            m_EscapeType = branchRow.ESCAPE;
                            CheckFollowingData(branchRow, dst, false);
                            if (rowTag == 0)
                                break;
                        }
                    }
                    j++;
                }
                // The outer count continues after the row where the walk ended.
                i = Math.Max(i, end);
            }
        }
        UpdateData(dst, false);
        OnPlay();
    }

    // --- presenting ------------------------------------------------------------------------------

    public virtual void UpdateData(VNStoryData data, bool isSkip)
    {
        int serial = ++m_PresentSerial;
        UpdateToNext();
        PlayBGM(data.SOUND);
        if (!isSkip)
        {
            PlayEffect(data.SOUND);
            if (data.VIB != 0 && m_Vibration)
                Vibrate();
        }
        HideUI();
        if (data.SELECT.GROUP_CODE != 0)
            m_State = kSTATE.Select;

        bool auto = m_Auto != kAUTO.None;
        Step(serial, next =>
        {
            if (m_Background is null) { next(); return; }
            if (auto && data.BG.DURATION == kLIMITED_DURATION)
                data.BG.DURATION = kDEFAULT_DURATION;
            m_Background.UpdateUI(data.BG, next);
        }, () => Step(serial, next =>
        {
            if (m_Debug is null) { next(); return; }
            m_Debug.UpdateUI(data, GetMaxIndex(), next);
        }, () =>
        {
            if (m_ScreenEffect is not null)
            {
                if (auto && data.SCREEN_EFFECT.DURATION == kLIMITED_DURATION)
                    data.SCREEN_EFFECT.DURATION = kDEFAULT_DURATION;
                m_ScreenEffect.UpdateUI(data.SCREEN_EFFECT);
            }
            Step(serial, next =>
            {
                if (m_Character is null) { next(); return; }
                m_Character.UpdateUI(data.CHARACTER, data.SCRIPT.NAME_CODE, next);
            }, () => Step(serial, next =>
            {
                if (m_Illust is null) { next(); return; }
                if (auto)
                {
                    foreach (var illust in data.ILLUST)
                        if (illust.DURATION == kLIMITED_DURATION) illust.DURATION = kDEFAULT_DURATION;
                }
                m_Illust.UpdateUI(data.ILLUST, next);
            }, () =>
            {
                switch (m_ScriptType)
                {
                    case kSCRIPT_TYPE.Chatting:
                        Step(serial, next =>
                        {
                            if (m_Chatting is null) { next(); return; }
                            m_Chatting.UpdateUI(data.SCRIPT, next);
                        }, () => UpdateAfterScript(data));
                        break;
                    case kSCRIPT_TYPE.Script:
                        Step(serial, next =>
                        {
                            if (m_Script is null) { next(); return; }
                            m_Script.UpdateUI(data.SCRIPT, isSkip, next);
                        }, () => UpdateAfterScript(data));
                        break;
                }
            }));
        }));
    }

    /// <summary>Runs one link of the presentation chain; its continuation runs only while this presentation is current.</summary>
    private void Step(int serial, Action<Action> stage, Action then)
    {
        bool done = false;
        stage(() =>
        {
            if (done || serial != m_PresentSerial)
                return;
            done = true;
            then();
        });
    }

    public virtual void UpdateAfterScript(VNStoryData data)
    {
        if (m_Select is not null && data.SELECT.GROUP_CODE != 0 && m_ListOfSelectData is not null)
        {
            var options = m_ListOfSelectData.FindAll(o => o.GROUP_CODE == data.SELECT.GROUP_CODE);
            m_Select.UpdateUI(options, data.SELECT.TIME_LIMIT);
        }
        if (m_Inference is not null && data.INFERENCE.GROUP_CODE != 0 && m_ListOfInferenceData is not null)
        {
            var regions = m_ListOfInferenceData.FindAll(r => r.GROUP_CODE == data.INFERENCE.GROUP_CODE);
            m_Inference.UpdateUI(data.INFERENCE.IMAGE_NAME, regions);
        }
        if (m_Reward is not null && !data.REWARD.IsEmpty())
            m_Reward.UpdateUI(data.REWARD);
    }

    public virtual void HideUI()
    {
        m_Character?.Hide();
        m_Illust?.Hide();
        m_Script?.Hide();
        m_Chatting?.Hide();
    }

    /// <summary>One short rumble; the host decides what that means on this device.</summary>
    protected virtual void Vibrate() => Application.VibrateHandler();

    // --- directions ------------------------------------------------------------------------------

    public virtual bool IsEnableDirection()
    {
        return Directs(m_Background) || Directs(m_ScreenEffect) || Directs(m_Character) || Directs(m_Illust)
            || Directs(m_Select) || Directs(m_Script) || Directs(m_Chatting) || Directs(m_Inference) || Directs(m_Reward);

        static bool Directs(UIBaseVNLayer? layer) => layer is not null && !layer.IsDestroyed && layer.IsEnableDirection();
    }

    /// <summary>Finishes one stage of the running directions; true when the last stage was reached.</summary>
    public virtual bool FinishDirection() => FinishDirectionStage();

    /// <summary>
    /// Repeats the stage-wise finish while any layer directs, as a driver does for one touch.
    /// Stops when a round changes nothing: a playing video, an open choice, an inference or a
    /// reward are never finished by it.
    /// </summary>
    protected bool FinishDirectionUntilIdle()
    {
        for (int i = 0; i < kMAX_FINISH_STAGES && IsEnableDirection(); i++)
        {
            var before = DirectionSnapshot();
            int serial = m_PresentSerial;
            FinishDirectionStage();
            if (serial == m_PresentSerial && before == DirectionSnapshot())
                break;
        }
        return true;
    }

    /// <summary>
    /// The stage-wise finish: one touch finishes the background, or the characters, or the
    /// illustrations, or else the line; a running screen effect is finished along the way. It
    /// reads the direction flags directly, not whether the layers are shown.
    /// </summary>
    protected bool FinishDirectionStage()
    {
        if (m_Background is not null && m_Background.EnableDirection)
        {
            m_Background.FinishDirection();
            return false;
        }
        if (m_ScreenEffect is not null && m_ScreenEffect.EnableDirection)
            m_ScreenEffect.FinishDirection();
        if (m_Character is not null && m_Character.EnableDirection)
        {
            m_Character.FinishDirection();
            return false;
        }
        if (m_Illust is not null && m_Illust.EnableDirection)
        {
            m_Illust.FinishDirection();
            return false;
        }
        if (m_Script is not null && m_Script.EnableDirection)
            m_Script.FinishDirection();
        if (m_Chatting is not null && m_Chatting.EnableDirection)
            m_Chatting.FinishDirection();
        return true;
    }

    private int DirectionSnapshot()
    {
        int bits = 0, bit = 1;
        foreach (var layer in new UIBaseVNLayer?[] { m_Background, m_ScreenEffect, m_Character, m_Illust, m_Select, m_Script, m_Chatting, m_Inference, m_Reward })
        {
            if (layer is not null && !layer.IsDestroyed && layer.EnableDirection) bits |= bit;
            bit <<= 1;
        }
        return bits;
    }

    // --- touches ---------------------------------------------------------------------------------

    protected override void Update()
    {
        if (m_State != kSTATE.Talk && m_State != kSTATE.SelectTalk)
            return;
        if (m_Auto != kAUTO.None)
        {
            // A reader in auto mode is watching, not away: the window keeps its full pace, so
            // each line starts on its moment rather than after a slowed frame.
            Application.KeepAwake();
            return;
        }
        if (TryGetPressBegan(out var position) && !OnTouchIgnore())
        {
            m_IsTouch = true;
            m_PrevTouchPos = new Vector3(position, 0f);
        }
    }

    protected override void LateUpdate()
    {
        if (m_State != kSTATE.Talk && m_State != kSTATE.SelectTalk)
            return;
        if (m_Auto != kAUTO.None)
        {
            // At the last row auto mode does what a touch would: it leaves the episode (and so
            // reaches what follows it, such as the name). It ends there, so a leave that fails
            // is not asked again every frame.
            if (!OnTouchIgnore() && !IsEnableDirection() && !MoveToNext(false))
            {
                Auto = kAUTO.None;
                FinishEpisode(m_EscapeType, false);
            }
            return;
        }
        if (!m_IsTouch)
            return;
        bool released = false;
        foreach (var touch in Input.touches)
        {
            if (MathF.Abs(touch.position.X - m_PrevTouchPos.X) >= kDRAG_DISTANCE)
            {
                // A sideways drag (the option bar's swipe, a slip of the finger) never advances.
                m_IsTouch = false;
                return;
            }
            if (touch.phase == TouchPhase.Canceled)
            {
                m_IsTouch = false;
                return;
            }
            if (touch.phase == TouchPhase.Ended)
                released = true;
        }
        if (!released)
            return;
        m_IsTouch = false;
        if (OnTouchIgnore())
            return;
        if (IsEnableDirection())
            FinishDirection();
        else if (!MoveToNext(false))
            FinishEpisode(m_EscapeType, false);
    }

    private static bool TryGetPressBegan(out Vector2 position)
    {
        foreach (var touch in Input.touches)
        {
            if (touch.phase == TouchPhase.Began)
            {
                position = touch.position;
                return true;
            }
        }
        position = default;
        return false;
    }
}
