using System.Numerics;
using Velloran.Engine;

namespace Velloran;

// The talk box and the reading settings: the text size, the box's opacity and high contrast,
// and reading the line aloud.
public partial class UIScript
{
    /// <summary>A piece of the talk box that the text size moves up (by a share of the growth) and may make taller.</summary>
    private readonly record struct GrowingPart(Transform Transform, float BaseY, UIWidget? Widget, int BaseHeight, float Rise);

    private readonly List<GrowingPart> m_GrowingParts = new();
    private readonly List<ReadingPanel> m_ReadingPanels = new();
    private readonly List<ReadingLabel> m_ReadingLabels = new();
    private bool m_IsListening;

    /// <summary>How many design units taller the talk box stands at the current text size (0 at normal and small).</summary>
    public int Growth { get; private set; }

    // Called by the template once the boxes are built: what the text size scales, grows and moves.
    internal void SetUpReading(IEnumerable<UISprite> frames, IEnumerable<UILabel> lines, IEnumerable<UILabel> names, IEnumerable<UISprite> plates, IEnumerable<UISprite> accents, IEnumerable<Transform> movedToTop, IEnumerable<Transform> movedToMiddle)
    {
        foreach (var frame in frames)
        {
            Grow(frame, rise: 0.5f);
            m_ReadingPanels.Add(new ReadingPanel(frame, followsTalkOpacity: true));
        }
        foreach (var line in lines)
        {
            Grow(line, rise: 0.5f);
            m_ReadingLabels.Add(new ReadingLabel(line, ReadingLabel.kROLE.Text, scales: true));
        }
        foreach (var plate in plates) m_ReadingPanels.Add(new ReadingPanel(plate, followsTalkOpacity: false));
        foreach (var name in names) m_ReadingLabels.Add(new ReadingLabel(name, ReadingLabel.kROLE.Accent, scales: true));
        foreach (var accent in accents) m_ReadingAccents.Add((accent, accent.color));
        foreach (var t in movedToTop) m_GrowingParts.Add(new GrowingPart(t, t.localPosition.Y, null, 0, 1f));
        foreach (var t in movedToMiddle) m_GrowingParts.Add(new GrowingPart(t, t.localPosition.Y, null, 0, 0.5f));
    }

    private readonly List<(UISprite sprite, Color own)> m_ReadingAccents = new();

    private void Grow(UIWidget widget, float rise)
        => m_GrowingParts.Add(new GrowingPart(widget.transform, widget.transform.localPosition.Y, widget, widget.height, rise));

    /// <summary>
    /// The growth of the talk box for a text scale: upwards, so its foot stays put, and a little
    /// faster than the text, since larger letters also wrap sooner in the same width.
    /// </summary>
    public static int GrowthFor(float scale) => scale <= 1f ? 0 : (int)MathF.Round(kBOX_HEIGHT * (scale - 1f) * kGROWTH_PER_SCALE);

    private const float kGROWTH_PER_SCALE = 1.2f;

    /// <summary>Lays the talk box out for the reading settings now in force: sizes, growth, colours.</summary>
    public void ApplyReading()
    {
        Growth = GrowthFor(ReadingSettings.CurrentTextScale);
        foreach (var part in m_GrowingParts)
        {
            if (part.Transform.IsDestroyed) continue;
            var p = part.Transform.localPosition;
            part.Transform.localPosition = p with { Y = part.BaseY + Growth * part.Rise };
            if (part.Widget is { } w) w.height = part.BaseHeight + Growth;
        }
        foreach (var panel in m_ReadingPanels) panel.Apply();
        foreach (var label in m_ReadingLabels) label.Apply();
        foreach (var (sprite, own) in m_ReadingAccents)
            if (!sprite.IsDestroyed) sprite.color = ReadingSettings.HighContrast ? ReadingSettings.kHIGH_CONTRAST_ACCENT : own;
    }

    /// <summary>The top of the talk box now shown (its name plate included), in the layer's parent's units; the choices stand above it.</summary>
    public float TopEdge()
    {
        float top = float.MinValue;
        foreach (var root in new[] { m_RootOfTalkBox, m_RootOfFaceChipTalkBox, m_RootOfNoneTalkBox })
        {
            if (root is null || !root.activeSelf) continue;
            foreach (var widget in root.GetComponentsInChildren<UIWidget>())
            {
                if (!widget.enabled || !widget.gameObject.activeInHierarchy) continue;
                var corners = widget.worldCorners;
                foreach (var c in corners) top = MathF.Max(top, c.Y);
            }
        }
        if (top == float.MinValue) return float.MinValue;
        var parent = CacheTransform.parent;
        return parent is null ? top : parent.InverseTransformPoint(new Vector3(0f, top, 0f)).Y;
    }

    private void OnReadingChanged(SettingData _) => ApplyReading();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!m_IsListening)
        {
            ReadingSettings.Changed += OnReadingChanged;
            m_IsListening = true;
        }
        ApplyReading();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (!m_IsListening) return;
        ReadingSettings.Changed -= OnReadingChanged;
        m_IsListening = false;
    }

    // Self-voicing reads the speaker and the whole line when it appears; the next line cuts it off.
    private void SpeakLine(VNScriptData data)
    {
        if (!DataManager.Instance.m_SettingData.SELF_VOICING) return;
        var text = GetText();
        if (string.IsNullOrEmpty(text)) return;
        SpeechService.Instance.SpeakLine(GetSpeakerName(data.NAME_CODE), text);
    }
}
