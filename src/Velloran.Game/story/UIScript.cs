using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The game's talk layer: three talk-box variants (with a name plate, with the speaker's face
/// chip, and without a speaker for narration), speaker names with the player's name, and the
/// backlog entry of every line shown.
/// </summary>
public partial class UIScript : UIBaseScript
{
    public enum kTALKBOX_TYPE
    {
        Normal = 0,
        FaceChip = 1,
        None = 2,
    }

    public enum kNOTIFY
    {
        UpdateChar6Position = 0,
        CheckAuto = 1,
    }

    /// <summary>The name text whose "{0}" is the player's name.</summary>
    public const int kPLAYABLE_NAME_CODE = 27;
    public const int kKEEPER_CODE = 6;
    /// <summary>Reading time auto mode adds per visible character after the line is typed, so long lines stay longer.</summary>
    public const float kAUTO_READ_SECONDS_PER_CHARACTER = 0.04f;
    public const float kAUTO_READ_MAX_SECONDS = 3f;

    public GameObject? m_RootOfNoneTalkBox;
    public GameObject? m_RootOfFaceChipTalkBox;
    public UILabel? m_LabelOfFaceChipTalkBoxScript;
    public UILabel? m_LabelOfFaceChipName;
    public GameObject? m_RootOfFaceChip;
    public UISprite? m_SpriteOfFaceChip;
    public List<VNScriptPosition> m_ListOfTalkBoxPos = new();
    public Vector3 m_PosOfTalkBoxDefault;
    /// <summary>Where the talk box sits while the Keeper speaks or stands on stage (he is taller).</summary>
    public Vector3 kBOX_POSITION_FOR_CHAR_6;

    public override void Initialization()
    {
        base.Initialization();
        m_IsEndTypingDelay = true;
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.UpdateChar6Position:
                CacheTransform.localPosition = kBOX_POSITION_FOR_CHAR_6;
                break;
            case kNOTIFY.CheckAuto:
                m_IsEndTypingDelay = StoryManager.HasInstance && StoryManager.Instance.Auto != kAUTO.None;
                break;
        }
    }

    public override void UpdateUI(VNScriptData data, bool isSkip, Action endCallback)
    {
        CheckUserName(data);
        m_Data = data;
        int length = TextMarkup.CountPrintable(GetText());
        bool reading = m_IsEndTypingDelay && length > 0 && StoryManager.HasInstance && StoryManager.Instance.Auto != kAUTO.None;
        base.UpdateUI(data, isSkip, reading ? () => ReadThenEnd(length, endCallback) : endCallback);
        // Lines a skip passes are never on screen long enough to hear.
        if (!isSkip) SpeakLine(data);
        if (data.NAME_CODE == kKEEPER_CODE)
            CacheTransform.localPosition = kBOX_POSITION_FOR_CHAR_6;
        UILog.AddLog(StoryManager.HasInstance ? StoryManager.Instance.GetCurrentIndex() : 0, data);
    }

    // Auto mode: the line stays for a time that grows with its length before the story moves on;
    // the layer counts as directing meanwhile, so the interpreter waits for it.
    private void ReadThenEnd(int length, Action endCallback)
    {
        float seconds = MathF.Min(kAUTO_READ_MAX_SECONDS, length * kAUTO_READ_SECONDS_PER_CHARACTER) * VNReadingPace.AutoRestFactor;
        if (seconds <= 0f || !isActiveAndEnabled)
        {
            endCallback();
            return;
        }
        m_IsEnableDirection = true;
        UpdateEndCallback(endCallback);
        StopVNCoroutine();
        m_Coroutine = StartCoroutine(Read(seconds));
    }

    private IEnumerator Read(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        m_Coroutine = null;
        EnableDirection = false;
        ExecuteEndCallback();
    }

    public override string GetText() => m_Data is null ? "" : StoryManager.GetLanguageText(m_Data);

    public kTALKBOX_TYPE GetTalkBoxType()
    {
        if (m_Data is null) return kTALKBOX_TYPE.None;
        if (m_Data.FACE_CHIP != 0) return kTALKBOX_TYPE.FaceChip;
        return m_Data.NAME_CODE == 0 ? kTALKBOX_TYPE.None : kTALKBOX_TYPE.Normal;
    }

    public override UILabel? GetLabelWithType() => GetTalkBoxType() switch
    {
        kTALKBOX_TYPE.FaceChip => m_LabelOfFaceChipTalkBoxScript,
        kTALKBOX_TYPE.None => m_LabelOfNoneTalkBoxScript,
        _ => m_LabelOfTalkBoxScript,
    };

    public override void UpdateTalkBox()
    {
        if (m_Data is null) return;
        var type = GetTalkBoxType();
        m_RootOfTalkBox?.SetActive(type == kTALKBOX_TYPE.Normal);
        m_RootOfFaceChipTalkBox?.SetActive(type == kTALKBOX_TYPE.FaceChip);
        m_RootOfNoneTalkBox?.SetActive(type == kTALKBOX_TYPE.None);
        var position = m_ListOfTalkBoxPos.Find(p => p.TYPE == (int)m_Data.TYPE);
        CacheTransform.localPosition = position is null ? m_PosOfTalkBoxDefault : new Vector3(position.POS.X, position.POS.Y, 0f);
    }

    public override void UpdateName()
    {
        if (m_Data is null || m_Data.NAME_CODE == 0) return;
        var label = m_Data.FACE_CHIP != 0 ? m_LabelOfFaceChipName : m_LabelOfName;
        m_RootOfName?.SetActive(m_Data.FACE_CHIP == 0);
        if (label is not null) label.text = GetSpeakerName(m_Data.NAME_CODE);
    }

    /// <summary>The speaker's name as the talk box and the backlog show it.</summary>
    public static string GetSpeakerName(int nameCode)
    {
        if (nameCode == 0) return "";
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder)
            return TextManager.Instance.GetLocalText(nameCode);
        if (nameCode == (int)kCHARACTER.Player) return PlayerName();
        var text = TextManager.Instance.GetBundleText(nameCode);
        return nameCode == kPLAYABLE_NAME_CODE ? FillName(text) : text;
    }

    public override void UpdateTorso(int faceChip)
    {
        m_RootOfFaceChip?.SetActive(faceChip != 0);
        if (faceChip != 0) SpriteManager.Instance.UpdateFaceChip(m_SpriteOfFaceChip, faceChip);
    }

    // --- the player's name -----------------------------------------------------------------------

    /// <summary>The name typed in the built-in prologue while it plays from the shipped resources, else the account's.</summary>
    public static string PlayerName()
    {
        var data = DataManager.Instance;
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return data.PrologueName ?? "";
        return data.m_UserData?.Name ?? "";
    }

    /// <summary>Puts the player's name into the row's line of the current language, in the row itself.</summary>
    public static void CheckUserName(VNScriptData data)
    {
        var text = StoryManager.GetLanguageText(data);
        if (string.IsNullOrEmpty(text) || !text.Contains("{0}", StringComparison.Ordinal)) return;
        StoryManager.SetLanguageText(data, FillName(text));
    }

    public static string CheckUserName(string text)
        => string.IsNullOrEmpty(text) || !text.Contains("{0}", StringComparison.Ordinal) ? text ?? "" : FillName(text);

    // A plain replacement: a line with other braces must not fail as a format string would.
    private static string FillName(string text) => (text ?? "").Replace("{0}", PlayerName(), StringComparison.Ordinal);
}
