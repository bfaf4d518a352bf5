using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>One backlog row: other characters on the left with their face, the player (and the answers they chose) on the right, narration across the middle.</summary>
public partial class UILogSlot : SObject
{
    public static readonly Vector3 kLEFT_FACE_POSITION = new(-310f, 0f, 0f);
    public static readonly Vector3 kRIGHT_FACE_POSITION = new(310f, 0f, 0f);
    public static readonly Vector3 kLEFT_SCRIPT_POSITION = new(-250f, 0f, 0f);
    public static readonly Vector3 kRIGHT_SCRIPT_POSITION = new(250f, 0f, 0f);
    public const float kSPACE_HEIGHT = 10f;
    public const int kFACE_CHIP_CELL_WIDTH = 56;
    public const int kPLAYABLE_NAME_CODE = 27;
    /// <summary>Narration is told apart from speech by its colour.</summary>
    public static readonly Color kMONOLOGUE_TEXT_COLOR = new(0.75f, 0.93f, 0.90f, 1f);

    public UISprite? m_SpriteOfFrame;
    public UISprite? m_SpriteOfFace;
    public UILabel? m_LabelOfName;
    public UILabel? m_LabelOfScript;
    public UISprite? m_SpriteOfScriptBox;
    public BoxCollider? m_BoxCollider;

    public int Index { get; private set; }

    /// <summary>Which side the row sits on: true for other characters (left).</summary>
    public bool IsLeft { get; private set; }

    /// <summary>Which side the row sits on: none for narration (centred).</summary>
    public bool IsNarration { get; private set; }

    public void UpdateUI(int index, VNScriptData data, bool isAnswer = false)
    {
        Index = index;
        // A chosen answer is the player speaking, whoever the option row names.
        int code = isAnswer ? (int)kCHARACTER.Player : data.NAME_CODE;
        bool speaker = code != 0;
        if (m_SpriteOfFace is not null)
        {
            m_SpriteOfFace.gameObject.SetActive(speaker);
            if (speaker)
            {
                SpriteManager.Instance.UpdateFaceChip(m_SpriteOfFace, code);
                SpriteManager.Instance.UpdateMaxSize(m_SpriteOfFace, kFACE_CHIP_CELL_WIDTH);
            }
        }
        if (m_LabelOfName is not null) m_LabelOfName.text = speaker ? UIScript.GetSpeakerName(code) : "";
        if (m_LabelOfScript is not null)
        {
            m_LabelOfScript.color = speaker ? Color.white : kMONOLOGUE_TEXT_COLOR;
            var line = StoryManager.HasInstance ? StoryManager.Instance.GetText(index) : "";
            if (string.IsNullOrEmpty(line)) line = StoryManager.GetLanguageText(data);
            m_LabelOfScript.text = line;
        }

        IsLeft = code >= 2;
        IsNarration = !speaker;
        var frame = m_SpriteOfFrame?.transform;
        if (frame is not null) frame.localPosition = IsLeft ? kLEFT_FACE_POSITION : kRIGHT_FACE_POSITION;
        if (m_SpriteOfFrame is not null) m_SpriteOfFrame.gameObject.SetActive(speaker);
        if (m_LabelOfScript is not null)
        {
            m_LabelOfScript.pivot = IsNarration ? UIWidget.Pivot.Top : IsLeft ? UIWidget.Pivot.TopLeft : UIWidget.Pivot.TopRight;
            m_LabelOfScript.transform.localPosition = IsNarration ? Vector3.Zero : IsLeft ? kLEFT_SCRIPT_POSITION : kRIGHT_SCRIPT_POSITION;
            m_LabelOfScript.alignment = IsNarration ? UILabel.Alignment.Center : IsLeft ? UILabel.Alignment.Left : UILabel.Alignment.Right;
        }
        if (m_LabelOfName is not null)
        {
            m_LabelOfName.pivot = IsLeft ? UIWidget.Pivot.BottomLeft : UIWidget.Pivot.BottomRight;
            m_LabelOfName.transform.localPosition = (IsLeft ? kLEFT_SCRIPT_POSITION : kRIGHT_SCRIPT_POSITION) + new Vector3(0f, 4f, 0f);
            m_LabelOfName.alignment = IsLeft ? UILabel.Alignment.Left : UILabel.Alignment.Right;
        }
        SpriteManager.Instance.UpdateScriptLog(m_SpriteOfScriptBox, code);
        if (m_SpriteOfScriptBox is not null) UIBuild.FallBack(m_SpriteOfScriptBox, speaker ? UIPalette.kVIOLET : UIPalette.kNIGHT_PANEL);
        ApplyReading(restyled: true);
    }

    private ReadingLabel? m_ReadingName;
    private ReadingLabel? m_ReadingScript;
    private ReadingPanel? m_ReadingBox;

    /// <summary>
    /// The row at the player's text size and contrast, measured again; the backlog then stacks
    /// the rows anew. <paramref name="restyled"/>: the row was just filled, its own colours are the new ones.
    /// </summary>
    public void ApplyReading(bool restyled = false)
    {
        if (m_LabelOfName is not null)
        {
            m_ReadingName ??= new ReadingLabel(m_LabelOfName, ReadingLabel.kROLE.Accent, scales: true);
            m_ReadingName.Apply();
            m_LabelOfName.height = (int)MathF.Round(kNAME_LABEL_HEIGHT * MathF.Max(1f, ReadingSettings.CurrentTextScale));
        }
        if (m_LabelOfScript is not null)
        {
            m_ReadingScript ??= new ReadingLabel(m_LabelOfScript, ReadingLabel.kROLE.Text, scales: true);
            if (restyled) m_ReadingScript.Remember();
            m_ReadingScript.Apply();
        }
        if (m_SpriteOfScriptBox is not null)
        {
            m_ReadingBox ??= new ReadingPanel(m_SpriteOfScriptBox, followsTalkOpacity: false);
            if (restyled) m_ReadingBox.Remember();
            m_ReadingBox.Apply();
        }
        FitBox();
    }

    // The touch box spans the screen and the content, plus a little space; its height is the row's.
    private void FitBox()
    {
        float content = 0f, top = 0f, lineHeight = 0f;
        if (m_LabelOfScript is not null)
        {
            lineHeight = m_LabelOfScript.printedSize.Y;
            top = m_LabelOfName is not null && m_LabelOfName.text.Length > 0 ? NameHeight : kBOX_PADDING;
            content = lineHeight + top + kBOX_PADDING;
            if (m_SpriteOfScriptBox is not null)
            {
                int width = Math.Min(kMAX_BOX_WIDTH, Mathf.RoundToInt(m_LabelOfScript.printedSize.X) + (int)kBOX_PADDING * 2);
                m_SpriteOfScriptBox.SetDimensions(Math.Max(kMIN_BOX_WIDTH, width), Mathf.RoundToInt(lineHeight + kBOX_PADDING * 2f));
                m_SpriteOfScriptBox.pivot = m_LabelOfScript.pivot;
                var at = m_LabelOfScript.transform.localPosition;
                float padX = IsNarration ? 0f : IsLeft ? -kBOX_PADDING : kBOX_PADDING;
                m_SpriteOfScriptBox.transform.localPosition = at + new Vector3(padX, kBOX_PADDING, 0f);
            }
        }
        if (m_SpriteOfFrame is not null && m_SpriteOfFrame.gameObject.activeSelf)
            content = MathF.Max(content, m_SpriteOfFrame.height);
        float height = content + kSPACE_HEIGHT;
        if (m_BoxCollider is not null)
        {
            m_BoxCollider.size = new Vector3(UIBuild.kFULL_WIDTH, height, 0f);
            m_BoxCollider.center = new Vector3(0f, top - height / 2f, 0f);
        }
        m_Height = height;
        Top = top;
    }

    /// <summary>How far the row reaches above its place (the name over its line): the backlog stacks rows by their tops.</summary>
    public float Top { get; private set; }

    private float m_Height;

    // The name above a line grows with the text size, so the row keeps room for it.
    private float NameHeight => kNAME_HEIGHT * MathF.Max(1f, ReadingSettings.CurrentTextScale);

    /// <summary>The row's height: its touch box.</summary>
    public float GetHeight() => m_BoxCollider is not null ? m_BoxCollider.size.Y : m_Height;

    public override void DisposeObject()
    {
        if (m_BoxCollider is not null) m_BoxCollider.size = Vector3.Zero;
        m_Height = 0f;
        PoolManager.Instance.Push(this);
    }
}
