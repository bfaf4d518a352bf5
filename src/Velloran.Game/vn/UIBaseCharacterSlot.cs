/*
 * Assembles one character from its pictures and plays its entry effect. UIBaseCharacter pops a
 * slot from the pool and calls UpdateUI, which fills the parts in a fixed order: the body goes
 * first because UpdateFace composites the face onto the plain body kept in m_BodySource.
 * UpdateEffect then starts a coroutine, and IsProgress stays true until it ends or FinishDirection
 * cuts it short; the caller polls it to learn when the row is done. The update steps read the row
 * from m_Data and have nothing to show when it is null. DisposeObject empties the slot and returns
 * it to the pool.
 */
using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One character on stage, assembled from separate pictures: a body, a face composited into
/// the body picture, and optional eye and mouth frames; placed at a stage position and brought
/// in by its entry effect. Its fades come from <see cref="VNEffectRunner"/>; its zooms, which grow
/// the body from its top edge, are its own.
/// </summary>
public class UIBaseCharacterSlot : SObject
{
    /// <summary>
    /// Tells overrides of the file, bundle and resource methods which part is asked for; the
    /// versions here treat the parts alike.
    /// </summary>
    public enum kIMAGE_TYPE
    {
        Body = 0,
        Face = 1,
        Eyes = 2,
        Mouth = 3,
    }

    public const string kBUNDLE_NAME = "Character";
    /// <summary>
    /// Character code 3 gives Textures/Character/Char_3/, to which the file name is added.
    /// </summary>
    public const string kBUNDLE_PATH = "Textures/Character/Char_{0}/";
    public const string kIMAGE_BODY_NAME = "body_";
    public const string kIMAGE_FACE_NAME = "face_";
    public const string kIMAGE_EYES_NAME = "eyes_";

    /// <summary>Expressions in one face set. A character with a second look (the Keeper once the mask is off) has a
    /// second set, faces 6-11, and blink frames of its own: a lid is drawn for the eye it closes.</summary>
    public const int kFACES_PER_SET = 6;

    /// <summary>The blink frames' file prefix for a face: "eyes_" for the first set, "eyes_1_" for the second, and so on.</summary>
    public static string EyesFramePrefix(int face)
        => face < kFACES_PER_SET ? kIMAGE_EYES_NAME : kIMAGE_EYES_NAME + (face / kFACES_PER_SET).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";
    public const string kIMAGE_MOUTH_NAME = "mouth_";
    public const float kDURATION = 1f;
    public const float kZOOM_IN_SCALE = 1.5f;

    public UITexture? m_TextureOfBody;
    public UIWidget? m_WidgetOfFace;
    public GameObject? m_RootOfEyes;
    public UITexture[] m_TextureOfEyes = Array.Empty<UITexture>();
    public UITexture[] m_TextureOfMouth = Array.Empty<UITexture>();
    public GameObject? m_RootOfMouth;
    /// <summary>
    /// Matched by stage position; the four lists below are matched by character code.
    /// </summary>
    public List<VNCharacterPosition> m_ListOfPosition = new();
    public List<VNCharacterPosition> m_ListOfBodyPosition = new();
    public List<VNCharacterPosition> m_ListOfFacePosition = new();
    public List<VNCharacterPosition> m_ListOfEyesPosition = new();
    public List<VNCharacterPosition> m_ListOfMouthPosition = new();
    public UIWidget.Pivot m_Pivot = UIWidget.Pivot.Top;
    /// <summary>
    /// While off, no blink frames are loaded and IsEyesImg stays false.
    /// </summary>
    public bool m_IsEyesDirection;
    public bool m_IsMouthDirection;

    protected VNCharacterData? m_Data;
    /// <summary>
    /// True from UpdateUI until the effect has ended, was cut short or turned out to be none.
    /// </summary>
    protected bool m_IsProgress;
    protected bool m_IsEyesImg;
    protected bool m_IsActiveMouth;
    protected Coroutine? m_Coroutine;
    // The plain body picture, kept so that a face can be composited onto it again.
    private Texture2D? m_BodySource;
    private readonly IVNEffectTarget m_Target;

    public UIBaseCharacterSlot()
    {
        m_Target = new BodyTarget(this);
    }

    public VNCharacterData? Data => m_Data;
    public bool IsEyesImg => m_IsEyesImg;
    public bool IsActiveMouth => m_IsActiveMouth;

    public bool IsProgress() => m_IsProgress;

    public override void DisposeObject()
    {
        // Stopped first, so that no effect step touches the slot once it is back in the pool.
        StopRoutine();
        // Texture and m_BodySource must go together: with a plain body left in the widget,
        // UpdateBody would take it as loaded and return, and UpdateFace would have no source to
        // composite onto.
        if (m_TextureOfBody is not null) m_TextureOfBody.mainTexture = null;
        m_BodySource = null;
        foreach (var eye in m_TextureOfEyes) if (eye is not null) eye.mainTexture = null;
        foreach (var mouth in m_TextureOfMouth) if (mouth is not null) mouth.mainTexture = null;
        m_Data = null;
        m_IsProgress = false;
        PoolManager.Instance.Push<UIBaseCharacterSlot>(this);
    }

    public virtual void UpdateUI(VNCharacterData data, int depth)
    {
        m_IsProgress = true;
        m_Data = data;
        UpdateBody();
        UpdateFace();
        UpdateEyes();
        UpdateMouth();
        UpdateCostume();
        Show();
        // Position and effect come last, on a slot that is already filled and shown.
        UpdatePosition();
        UpdateEffect();
    }

    public virtual void UpdateCostume() { }

    /// <summary>
    /// Stops the coroutine and sets the state the effect would have ended in. Clearing m_Data
    /// afterwards means a second call finds nothing left to apply.
    /// </summary>
    public virtual void FinishDirection()
    {
        StopRoutine();
        if (m_Data is not null)
        {
            switch (m_Data.EFFECT)
            {
                case VNCharacterData.kEFFECT.FadeOut:
                case VNCharacterData.kEFFECT.FadeIn:
                    VNEffectRunner.Finish(VNEffectRunner.Shared(m_Data.EFFECT), m_Target, 0f);
                    break;
                case VNCharacterData.kEFFECT.ZoomIn:
                    SetBodyZoom(kZOOM_IN_SCALE);
                    break;
                case VNCharacterData.kEFFECT.ZoomOut:
                    SetBodyZoom(1f);
                    break;
            }
        }
        m_IsProgress = false;
        m_Data = null;
    }

    /// <summary>
    /// False means the character has no entry in the face list; the position is then zero and
    /// UpdateFace composites nothing.
    /// </summary>
    public virtual bool TryGetFacePosition(out Vector2 position)
    {
        var entry = m_Data is null ? null : m_ListOfFacePosition.Find(p => p.CODE == m_Data.CODE);
        position = entry?.POS ?? Vector2.Zero;
        return entry is not null;
    }

    public virtual void UpdateBody()
    {
        if (m_Data is null || m_TextureOfBody is null)
            return;
        var fileName = GetImageFileName(kIMAGE_TYPE.Body, kIMAGE_BODY_NAME, m_Data.BODY);
        // A composite carries a name such as body_1+face_2, which differs from body_1, so a body
        // wearing a face is loaded again and shown plain. The name holds no character code: the
        // check relies on DisposeObject having emptied the widget before another character uses
        // the slot.
        if (m_TextureOfBody.mainTexture is { } shown && shown.name == fileName)
            return;
        // Null when the picture is missing, which makes UpdateFace skip the composite too.
        m_BodySource = LoadInto(m_TextureOfBody, kIMAGE_TYPE.Body, fileName);
        m_TextureOfBody.pivot = m_Pivot;
        var entry = m_ListOfBodyPosition.Find(p => p.CODE == m_Data.CODE);
        // No entry means the origin, not the place a previous character left in this pooled slot.
        m_TextureOfBody.transform.localPosition = entry is null ? Vector3.Zero : new Vector3(entry.POS.X, entry.POS.Y, 0f);
    }

    public virtual void UpdateFace()
    {
        if (m_Data is null)
            return;
        bool hasFace = TryGetFacePosition(out var position);
        if (m_WidgetOfFace is not null)
            m_WidgetOfFace.transform.localPosition = new Vector3(position.X, position.Y, 0f);
        if (!hasFace)
            return;
        var fileName = GetImageFileName(kIMAGE_TYPE.Face, kIMAGE_FACE_NAME, m_Data.FACE);
        var face = GetResource(kIMAGE_TYPE.Face, Folder() + fileName, m_Data.CODE);
        if (face is not null)
        {
            // Starts from the kept plain body rather than the shown texture, so faces do not pile
            // up on one another.
            var body = m_BodySource;
            if (body is not null && m_TextureOfBody is not null)
            {
                // The casts drop the fraction toward zero: -30.7 becomes -30. A null result leaves
                // the body as it is shown.
                var composite = Composite(body, face, (int)position.X, (int)position.Y);
                if (composite is not null)
                {
                    composite.name = body.name + "+" + fileName;
                    m_TextureOfBody.mainTexture = composite;
                }
            }
        }
        else if (m_Data.FACE == 0)
        {
            // Face 0 without a picture means the bare body: UpdateBody loads it again if a
            // composite is still shown and otherwise returns at once.
            UpdateBody();
        }
    }

    public virtual void UpdateEyes()
    {
        m_IsEyesImg = false;
        if (m_Data is null || !m_IsEyesDirection || m_TextureOfEyes.Length == 0)
            return;
        for (int k = 1; k <= m_TextureOfEyes.Length; k++)
        {
            var widget = m_TextureOfEyes[k - 1];
            if (widget is null) continue;
            // Frames are numbered from 1 while the array starts at 0. For face 7 the first widget
            // gets eyes_1_1, since 7 / 6 is 1; for face 2 it gets eyes_1.
            var fileName = GetImageFileName(kIMAGE_TYPE.Eyes, EyesFramePrefix(m_Data.FACE), k);
            if (widget.mainTexture is { } shown && shown.name == fileName) continue;
            LoadInto(widget, kIMAGE_TYPE.Eyes, fileName);
        }
        m_IsEyesImg = true;
        // Without an entry the eyes keep the place they have.
        var entry = m_ListOfEyesPosition.Find(p => p.CODE == m_Data.CODE);
        if (entry is not null && m_RootOfEyes is not null)
            m_RootOfEyes.transform.localPosition = new Vector3(entry.POS.X, entry.POS.Y, 0f);
    }

    public virtual void UpdateMouth()
    {
        if (m_Data is null)
            return;
        // Set before the return below, so it follows the row's MOUTH flag even in a slot that
        // loads no mouth frames.
        m_IsActiveMouth = !m_Data.MOUTH;
        if (!m_IsMouthDirection || m_Data.MOUTH)
            return;
        for (int k = 1; k <= m_TextureOfMouth.Length; k++)
        {
            var widget = m_TextureOfMouth[k - 1];
            if (widget is null) continue;
            LoadInto(widget, kIMAGE_TYPE.Mouth, GetImageFileName(kIMAGE_TYPE.Mouth, kIMAGE_MOUTH_NAME, k));
        }
        var entry = m_ListOfMouthPosition.Find(p => p.CODE == m_Data.CODE);
        if (entry is not null && m_RootOfMouth is not null)
            m_RootOfMouth.transform.localPosition = new Vector3(entry.POS.X, entry.POS.Y, 0f);
    }

    public virtual void UpdatePosition()
    {
        if (m_Data is null)
            return;
        var entry = m_ListOfPosition.Find(p => p.CODE == (int)m_Data.POSITION);
        // A position without an entry leaves the slot where it is.
        if (entry is not null)
            CacheTransform.localPosition = new Vector3(entry.POS.X, entry.POS.Y, 0f);
    }

    public virtual void UpdateEffect()
    {
        StopRoutine();
        var data = m_Data;
        if (data is null)
        {
            m_IsProgress = false;
            return;
        }
        float d = data.DURATION == 0f ? kDURATION : data.DURATION;
        // ZoomIn grows the body alone. ZoomOut shrinks the whole slot from 1.5 and then leaves
        // both slot and body at scale 1. An effect not listed gives null.
        IEnumerator? routine = data.EFFECT switch
        {
            VNCharacterData.kEFFECT.FadeOut => VNEffectRunner.Create(VNEffect.FadeOut, m_Target, d, 0f),
            VNCharacterData.kEFFECT.FadeIn => FadeIn(d),
            VNCharacterData.kEFFECT.ZoomIn => VNEffectRunner.Animate(d, t => SetBodyScale(Mathf.Lerp(1f, kZOOM_IN_SCALE, t))),
            VNCharacterData.kEFFECT.ZoomOut => VNEffectRunner.Then(VNEffectRunner.Animate(d, t => SetSlotScale(Mathf.Lerp(kZOOM_IN_SCALE, 1f, t))), () => SetBodyZoom(1f)),
            _ => null,
        };
        if (routine is null)
        {
            // With nothing to play the slot counts as finished at once, so it does not hold up the
            // row.
            m_IsProgress = false;
            return;
        }
        m_Coroutine = StartCoroutine(VNEffectRunner.Then(routine, () =>
        {
            m_Coroutine = null;
            m_IsProgress = false;
        }));
    }

    private IEnumerator FadeIn(float d)
    {
        // LoadInto set the body's alpha to 1, so the fade first puts it to 0 itself.
        SetAlpha(0f);
        yield return VNEffectRunner.Create(VNEffect.FadeIn, m_Target, d, 0f);
    }

    /// <summary>
    /// Body 2 gives body_2; an override can use the type to name a part differently.
    /// </summary>
    public virtual string GetImageFileName(kIMAGE_TYPE type, string prefix, int code) => prefix + code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public virtual string GetBundleName(kIMAGE_TYPE type, int code) => kBUNDLE_NAME;

    public virtual Texture2D? GetResource(kIMAGE_TYPE type, string path, int code)
        => VNAssets.Load<Texture2D>(GetBundleName(type, code), path, ".png");

    private string Folder() => string.Format(System.Globalization.CultureInfo.InvariantCulture, kBUNDLE_PATH, m_Data?.CODE ?? 0);

    private Texture2D? LoadInto(UITexture widget, kIMAGE_TYPE type, string fileName)
    {
        var texture = GetResource(type, Folder() + fileName, m_Data?.CODE ?? 0);
        if (texture is null)
        {
            // A missing picture hides the widget, so nothing from an earlier row stays visible in
            // it.
            widget.mainTexture = null;
            widget.enabled = false;
            return null;
        }
        // An unnamed texture gets the file name, which UpdateBody and UpdateEyes compare against
        // later.
        if (string.IsNullOrEmpty(texture.name)) texture.name = fileName;
        widget.enabled = true;
        widget.mainTexture = texture;
        // Undoes what an earlier fade may have left on the widget.
        widget.alpha = 1f;
        widget.SetDimensions(texture.width, texture.height);
        return texture;
    }

    /// <summary>
    /// The body with the face copied in where the face is fully opaque. Positions follow the
    /// rows-from-the-bottom convention: the face's centre lands fx right of the body's centre
    /// line and fy from its top edge (negative downward). Column 0 of the face is not copied.
    /// </summary>
    public static Texture2D? Composite(Texture2D body, Texture2D face, int fx, int fy)
    {
        if (body.Pixels is null || face.Pixels is null)
        {
            EngineLog.WarningOnce("vn:composite:" + body.name + "+" + face.name, $"Character pictures {body.name} and {face.name} cannot be read pixel by pixel; the face is not composited");
            return null;
        }
        int bw = body.width, bh = body.height, w = face.width, h = face.height;
        // Works on a copy, because the plain body is needed again for the next face.
        var pixels = (byte[])body.Pixels.Clone();
        // A body 100 wide and a face 41 wide give ceil(29.5) = 30 as the place of the face's
        // column 0, before fx is added.
        int ox = (int)MathF.Ceiling((bw - w) / 2f);
        // Row of the face's bottom edge, counted from the body's bottom. Heights 200 and 50 with
        // fy -30 give 175 + 0 - 30 = 145: the face covers rows 145 to 194, its centre 30 below the
        // top. When the two heights add up to an odd number the face moves up one more row:
        // heights 200 and 51 with fy 0 give 175 + 1 = 176.
        int oy = (int)MathF.Ceiling(bh - h / 2f) + ((bh + h) % 2) + fy;
        var src = face.Pixels;
        for (int i = 1; i < w; i++)
        {
            int x = ox + fx + i;
            // What reaches beyond the body's edges is cut off; the result keeps the body's size.
            if (x < 0 || x >= bw) continue;
            for (int j = 0; j < h; j++)
            {
                int y = oy + j;
                if (y < 0 || y >= bh) continue;
                // Stored rows run from the top; j and y count from the bottom.
                int s = ((h - 1 - j) * w + i) * 4;
                // Soft edges with alpha below 255 are left out rather than blended, so the body
                // shows through there.
                if (src[s + 3] != 255) continue;
                // Four bytes per pixel. In a body 200 high, y = 199 is the top row and so the
                // stored row 0.
                int d = ((bh - 1 - y) * bw + x) * 4;
                pixels[d] = src[s];
                pixels[d + 1] = src[s + 1];
                pixels[d + 2] = src[s + 2];
                pixels[d + 3] = 255;
            }
        }
        // Drawn, never read back: the window may let its pixels go once they are on the GPU.
        return new Texture2D(bw, bh, pixels);
    }

    private void SetAlpha(float alpha)
    {
        if (m_TextureOfBody is not null) m_TextureOfBody.alpha = alpha;
        if (m_WidgetOfFace is not null) m_WidgetOfFace.alpha = alpha;
    }

    private void SetBodyScale(float scale)
    {
        if (m_TextureOfBody is not null) m_TextureOfBody.transform.localScale = new Vector3(scale, scale, 1f);
    }

    private void SetSlotScale(float scale) => CacheTransform.localScale = new Vector3(scale, scale, 1f);

    /// <summary>The zoom's resting state: body hanging from its top at that scale, the slot itself unscaled.</summary>
    private void SetBodyZoom(float scale)
    {
        if (m_TextureOfBody is not null) m_TextureOfBody.pivot = m_Pivot;
        SetBodyScale(scale);
        // A ZoomOut cut short leaves the slot somewhere between 1.5 and 1, so its own scale is put
        // back here.
        SetSlotScale(1f);
    }

    /// <summary>The body and face fade together; a scale grows the body alone.</summary>
    private sealed class BodyTarget(UIBaseCharacterSlot slot) : IVNEffectTarget
    {
        /// <summary>
        /// A slot offers no camera, so a shared effect run on it has only the character's widgets
        /// to work on.
        /// </summary>
        public VNCamera? Camera => null;

        public bool Visible
        {
            get => slot.m_TextureOfBody?.enabled ?? false;
            set
            {
                if (slot.m_TextureOfBody is { } body) body.enabled = value;
            }
        }

        public void SetAlpha(float alpha) => slot.SetAlpha(alpha);

        public void SetTint(float c)
        {
            if (slot.m_TextureOfBody is { } body) body.color = new Color(c, c, c, 1f);
        }

        /// <summary>
        /// X stands for both axes, since SetBodyScale sets them alike; 1 without a body.
        /// </summary>
        public float GetScale() => slot.m_TextureOfBody?.transform.localScale.X ?? 1f;

        public void SetScale(float scale) => slot.SetBodyScale(scale);

        public void SetRotation(Quaternion rotation)
        {
            if (slot.m_TextureOfBody is { } body) body.transform.localRotation = rotation;
        }

        public void SetPosition(Vector3 position)
        {
            if (slot.m_TextureOfBody is { } body) body.transform.localPosition = position;
        }
    }

    private void StopRoutine()
    {
        if (m_Coroutine is null) return;
        StopCoroutine(m_Coroutine);
        // Cleared so that a later call does not stop the same coroutine again.
        m_Coroutine = null;
    }
}
