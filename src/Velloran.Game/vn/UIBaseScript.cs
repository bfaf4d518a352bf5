using System.Collections;
using System.Numerics;
using System.Text;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The talk layer: shows a row's line in a talk box (or without one) with the speaker's name,
/// typing it token by token, where a token is one character or one whole markup symbol so the
/// label never shows half a symbol.
/// </summary>
public class UIBaseScript : UIBaseVNLayer
{
    public const string kDEFAULT_TEXT_COLOR_HEXADECIMAL = "[FFFFFF]";
    public const float kTYPING_END_DELAY = 0.25f;
    public const float kTYPING_DELAY = 0.025f;

    private static readonly string[] s_OpeningSymbols = { "[b]", "[i]", "[u]", "[s]", "[c]" };
    private static readonly string[] s_ClosingSymbols = { "[-]", "[/b]", "[/i]", "[/u]", "[/s]", "[/c]" };

    public GameObject? m_RootOfTalkBox;
    public GameObject? m_RootOfName;
    public UILabel? m_LabelOfName;
    public UILabel? m_LabelOfTalkBoxScript;
    public UILabel? m_LabelOfNoneTalkBoxScript;
    public List<VNScriptPosition> m_ListOfPosition = new();

    protected readonly Queue<string> m_TextQueue = new();
    protected VNScriptData? m_Data;
    protected bool m_IsScriptDirection;
    protected bool m_IsEndTypingDelay;
    protected bool m_IsEnqueueColorTint;
    protected int m_EnqueueBBCodeSymbol;

    private readonly StringBuilder m_Builder = new();

    public VNScriptData? Data => m_Data;

    /// <summary>Whether the layer pauses after the last token before reporting the line done.</summary>
    public bool IsEndTypingDelay
    {
        get => m_IsEndTypingDelay;
        set => m_IsEndTypingDelay = value;
    }

    /// <summary>The tokens still to be typed, in order.</summary>
    public IReadOnlyCollection<string> TextQueue => m_TextQueue;

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }

    public bool GetIsScriptDirection() => m_IsScriptDirection;

    /// <summary>The line of <see cref="m_Data"/> in the current language; the engine knows none.</summary>
    public virtual string GetText() => "";

    public virtual void UpdateUI(VNScriptData data, bool isSkip, Action endCallback)
    {
        m_Data = data;
        var text = GetText() ?? "";
        UpdateEndCallback(endCallback);
        if (text.Length == 0)
        {
            Hide();
            ExecuteEndCallback();
            return;
        }
        m_IsEnableDirection = true;
        Show();
        SplitText(text);
        UpdateName();
        UpdateTalkBox();
        UpdateTorso(data.FACE_CHIP);
        StopVNCoroutine();
        m_Coroutine = StartCoroutine(Typing());
    }

    /// <summary>Name plate: hidden without a name code, else the speaker's localized name.</summary>
    public virtual void UpdateName()
    {
        if (m_Data is null || m_Data.NAME_CODE == 0)
        {
            m_RootOfName?.SetActive(false);
            return;
        }
        m_RootOfName?.SetActive(true);
        if (m_LabelOfName is not null)
            m_LabelOfName.text = VNText.GetName(m_Data.NAME_CODE);
    }

    public virtual void UpdateTalkBox()
    {
        if (m_Data is null)
            return;
        if (m_Data.TYPE == VNScriptData.kTYPE.NoneTalkBox)
        {
            m_RootOfTalkBox?.SetActive(false);
            if (m_LabelOfNoneTalkBoxScript is not null) m_LabelOfNoneTalkBoxScript.enabled = true;
            return;
        }
        var position = m_ListOfPosition.Find(p => p.TYPE == (int)m_Data.TYPE);
        if (m_RootOfTalkBox is not null)
        {
            m_RootOfTalkBox.transform.localPosition = position is null ? Vector3.Zero : new Vector3(position.POS.X, position.POS.Y, 0f);
            m_RootOfTalkBox.SetActive(true);
        }
        if (m_LabelOfNoneTalkBoxScript is not null) m_LabelOfNoneTalkBoxScript.enabled = false;
    }

    /// <summary>The face chip of the talk box; the game draws it.</summary>
    public virtual void UpdateTorso(int faceChip) { }

    public virtual UILabel? GetLabelWithType()
        => m_Data is not null && m_Data.TYPE == VNScriptData.kTYPE.NoneTalkBox ? m_LabelOfNoneTalkBoxScript : m_LabelOfTalkBoxScript;

    public void UpdateLabel(string text)
    {
        var label = GetLabelWithType();
        if (label is not null)
            label.text = text;
    }

    /// <summary>The text the line's label shows now.</summary>
    public string GetLabelText() => GetLabelWithType()?.text ?? "";

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection || (m_Data is not null && m_Data.AUTO))
            return;
        StopVNCoroutine();
        var sb = new StringBuilder(GetLabelText());
        while (m_TextQueue.Count > 0)
            sb.Append(m_TextQueue.Dequeue());
        UpdateLabel(sb.ToString());
        m_Builder.Clear();
        m_IsScriptDirection = false;
        EnableDirection = false;
        ExecuteEndCallback();
    }

    // --- the typewriter ----------------------------------------------------------------------

    private IEnumerator Typing()
    {
        UpdateLabel("");
        m_IsScriptDirection = true;
        m_IsEnqueueColorTint = false;
        float elapsed = 0f;
        m_Builder.Clear();
        yield return null;
        while (m_TextQueue.Count > 0)
        {
            float factor = m_Data is null || m_Data.SPEED == 0f ? 1f : m_Data.SPEED;
            elapsed += Time.deltaTime * factor;
            float delay = VNReadingPace.CharacterDelay;
            if (delay <= 0f)
            {
                // Instant text: the whole line in the first frame.
                while (m_TextQueue.Count > 0) m_Builder.Append(m_TextQueue.Dequeue());
                UpdateLabel(m_Builder.ToString());
            }
            else if (elapsed >= delay)
            {
                m_Builder.Append(m_TextQueue.Dequeue());
                UpdateLabel(m_Builder.ToString());
                elapsed -= delay;
            }
            if (m_TextQueue.Count > 0)
                yield return null;
        }
        m_Builder.Clear();
        m_IsScriptDirection = false;
        if (m_IsEndTypingDelay)
            yield return new WaitForSeconds(kTYPING_END_DELAY);
        EnableDirection = false;
        m_Coroutine = null;
        ExecuteEndCallback();
    }

    // --- splitting into tokens ---------------------------------------------------------------

    /// <summary>
    /// Splits a line into tokens. Text outside explicit colours is wrapped in the default white;
    /// an explicit colour first closes the default white, and once all markup is closed again
    /// the default white is reopened. The default colour is never closed at the end.
    /// </summary>
    public void SplitText(string text)
    {
        m_TextQueue.Clear();
        m_EnqueueBBCodeSymbol = 0;
        m_IsEnqueueColorTint = false;
        int i = 0;
        while (i < text.Length)
        {
            if (i + 8 <= text.Length && EnqueueSymbol(text.Substring(i, 8)))
            {
                if (i == 0) m_EnqueueBBCodeSymbol++;
                i += 8;
                continue;
            }
            if (i == 0)
            {
                m_IsEnqueueColorTint = true;
                m_EnqueueBBCodeSymbol++;
                m_TextQueue.Enqueue(kDEFAULT_TEXT_COLOR_HEXADECIMAL);
            }
            if (i + 3 <= text.Length && EnqueueSymbol(text.Substring(i, 3)))
            {
                i += 3;
                continue;
            }
            if (i + 4 <= text.Length && EnqueueSymbol(text.Substring(i, 4)))
            {
                i += 4;
                continue;
            }
            m_TextQueue.Enqueue(text[i].ToString());
            i++;
        }
    }

    /// <summary>Queues the piece when it is a markup symbol; false when it is not one.</summary>
    private bool EnqueueSymbol(string piece)
    {
        if (IsOpeningSymbol(piece))
        {
            m_EnqueueBBCodeSymbol++;
            m_TextQueue.Enqueue(piece);
            return true;
        }
        if (IsClosingSymbol(piece))
        {
            m_TextQueue.Enqueue(piece);
            m_EnqueueBBCodeSymbol--;
            if (m_EnqueueBBCodeSymbol == 0 && !m_IsEnqueueColorTint)
            {
                m_EnqueueBBCodeSymbol = 1;
                m_IsEnqueueColorTint = true;
                m_TextQueue.Enqueue(kDEFAULT_TEXT_COLOR_HEXADECIMAL);
            }
            return true;
        }
        if (IsColorSymbol(piece))
        {
            if (m_IsEnqueueColorTint)
            {
                m_IsEnqueueColorTint = false;
                m_TextQueue.Enqueue("[-]");
            }
            m_TextQueue.Enqueue(piece);
            return true;
        }
        return false;
    }

    public static bool IsOpeningSymbol(string piece) => Array.IndexOf(s_OpeningSymbols, piece) >= 0;

    public static bool IsClosingSymbol(string piece) => Array.IndexOf(s_ClosingSymbols, piece) >= 0;

    public static bool IsColorSymbol(string piece)
    {
        if (piece.Length < 3 || piece[0] != '[' || piece[^1] != ']')
            return false;
        for (int i = 1; i < piece.Length - 1; i++)
            if (!Uri.IsHexDigit(piece[i])) return false;
        return true;
    }
}
