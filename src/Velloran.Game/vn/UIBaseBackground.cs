using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The full-screen background of the story and its effects (fades, flicker, a camera tilt,
/// zooms, rotations and pans), plus the particle effect that runs while certain pictures are
/// shown. Every effect is linear on frame time: the first frame already shows progress and
/// the effect ends on the first frame whose elapsed time reaches its duration.
/// </summary>
public class UIBaseBackground : UIBaseVNLayer
{
    public const int kLIMITED = -1;
    public const int kLIMITED_TIME = -1000000000;
    public const string kCAMERA_TAG = "MainCamera";
    public const string kBUNDLE_NAME = "BG";
    public const string kBUNDLE_PATH = "Textures/BG/{0}";
    public const float kDURATION = 1f;
    public const float kZOOM_DELAY = 1f;
    public const float kEXTREME_ZOOM_IN = 5f;
    public const float kFLICKER_DELAY = 0.05f;
    public const float kLIMITED_ROTATE_TIME = 1f;
    public const float kLOOK_CENTER_MOVE_SPEED = 0.45f;
    public const float kLOOK_WAIT_TIME = 0.3f;
    public const float kLOOK_LEFT_RIGHT_MOVE_SPEED = 0.7f;
    public const int kIMAGE_MIN_WIDTH = 720;
    public const int kIMAGE_MIN_HEIGHT = 1560;
    public const int kINFERENCE_IMAGE_HEIGHT = 1560;
    private const float kDEFAULT_ZOOM = 2f;
    private const float kDEFAULT_ZOOM_3STEP = 3f;
    private const float kFLIP_STEP = 0.03f;

    public UITexture? m_Texture;
    public List<VNBackgroundParticleData> m_Particles = new();
    protected SObject? m_EnableParticle;
    protected VNBackgroundData? m_Data;
    protected UITexture? m_DummyTexture;
    protected VNCamera? m_Camera;
    public List<string> m_ListOfStretchTexture = new();
    public List<string> m_ListOfInferenceTexture = new();

    public VNBackgroundData? Data => m_Data;
    public SObject? EnableParticle => m_EnableParticle;
    public UITexture? DummyTexture => m_DummyTexture;

    public override void Initialization()
    {
        base.Initialization();
        m_Camera = VNCamera.Find();
        // The camera's tilt and shake move the picture layers, not the talk box above them.
        m_Camera?.AddTarget(CacheTransform);
    }

    public override void DisposeObject()
    {
        if (m_Texture is not null) m_Texture.mainTexture = null;
        ReturnParticle();
        DestroyDummy();
        base.DisposeObject();
    }

    public override void Hide()
    {
        base.Hide();
        // The next picture is always loaded again.
        if (m_Texture is not null) m_Texture.mainTexture = null;
    }

    public virtual Texture2D? GetResource(string path) => VNAssets.Load<Texture2D>(kBUNDLE_NAME, path, ".png");

    public virtual void UpdateUI(VNBackgroundData data, Action endCallback)
    {
        UpdateEndCallback(endCallback);
        m_Data = data;
        if (string.IsNullOrEmpty(data.IMAGE_NAME))
        {
            if (CacheGameObject.activeInHierarchy)
            {
                StopAllCoroutines();
                m_Coroutine = null;
            }
            ExecuteEndCallback();
            return;
        }
        m_IsEnableDirection = true;
        DestroyDummy();
        Show();
        m_Camera ??= VNCamera.Find();
        StopVNCoroutine();
        var routine = CreateRoutine(data);
        if (routine is null)
        {
            LoadTexture(withCallback: true);
            return;
        }
        m_Coroutine = StartCoroutine(Run(routine));
    }

    private IEnumerator? CreateRoutine(VNBackgroundData data)
    {
        float d = data.DURATION == 0f ? kDURATION : data.DURATION;
        bool looping = data.DURATION == kLIMITED;
        float value = data.VALUE;
        return data.EFFECT switch
        {
            VNBackgroundData.kEFFECT.FadeOut => FadeOut(d),
            VNBackgroundData.kEFFECT.FadeIn => FadeIn(d),
            VNBackgroundData.kEFFECT.FadeInOut => FadeInOut(d),
            VNBackgroundData.kEFFECT.FadeOutIn => FadeOutIn(d),
            VNBackgroundData.kEFFECT.Flicker => Flicker(d, looping),
            VNBackgroundData.kEFFECT.Tilt => Tilt(d),
            VNBackgroundData.kEFFECT.ZoomIn => LoadThen(Scale(1f, value == 0f ? kDEFAULT_ZOOM : value, d)),
            VNBackgroundData.kEFFECT.ZoomOut => LoadThen(Scale(value == 0f ? kDEFAULT_ZOOM : value, 1f, d)),
            VNBackgroundData.kEFFECT.ZoomIn3Step => LoadThen(ThreeSteps(d, new[] { 2f, 3f, 4f }, fromCurrent: true)),
            VNBackgroundData.kEFFECT.ZoomOut3Step => LoadThen(ThreeSteps(d, new[] { 4f, 3f, 2f, 1f }, fromCurrent: false)),
            VNBackgroundData.kEFFECT.ExtremeZoomIn => LoadThen(Scale(1f, value == 0f ? kEXTREME_ZOOM_IN : value, d)),
            VNBackgroundData.kEFFECT.HorizontalRotate => LoadThen(HorizontalRotate(d, looping)),
            VNBackgroundData.kEFFECT.VerticalRotate => VerticalRotate(data.DURATION),
            VNBackgroundData.kEFFECT.Reset => LoadThen(ResetAfter(data.DURATION)),
            VNBackgroundData.kEFFECT.LookLeft => LoadThen(Move(() => 0f, () => Width() / 4f, d)),
            VNBackgroundData.kEFFECT.LookRight => LoadThen(Move(() => 0f, () => -Width() / 4f, d)),
            VNBackgroundData.kEFFECT.LookAround => LoadThen(LookAround(d)),
            _ => null,
        };
    }

    private IEnumerator Run(IEnumerator effect)
    {
        yield return effect;
        EndDirection();
    }

    private void EndDirection()
    {
        EnableDirection = false;
        m_Coroutine = null;
        ExecuteEndCallback();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection)
            return;
        StopVNCoroutine();
        StopAllCoroutines();
        var data = m_Data;
        if (data is not null)
            ApplyFinished(data);
        EnableDirection = false;
        ExecuteEndCallback();
        m_Data = null;
    }

    /// <summary>The state each effect leaves when it is cut short.</summary>
    private void ApplyFinished(VNBackgroundData data)
    {
        float value = data.VALUE;
        switch (data.EFFECT)
        {
            case VNBackgroundData.kEFFECT.FadeOut:
                SetAlpha(0f);
                break;
            case VNBackgroundData.kEFFECT.FadeIn:
                DestroyDummy();
                SetAlpha(1f);
                break;
            case VNBackgroundData.kEFFECT.FadeInOut:
                SetAlpha(0f);
                break;
            case VNBackgroundData.kEFFECT.FadeOutIn:
                LoadTexture(withCallback: false);
                if (m_Texture is not null) m_Texture.color = Color.white;
                SetAlpha(1f);
                break;
            case VNBackgroundData.kEFFECT.Flicker:
                if (m_Texture is not null) m_Texture.enabled = true;
                break;
            case VNBackgroundData.kEFFECT.Tilt:
                SetCamera(1f, Vector3.Zero);
                break;
            case VNBackgroundData.kEFFECT.ZoomIn:
                SetScale(value == 0f ? kDEFAULT_ZOOM : value);
                break;
            case VNBackgroundData.kEFFECT.ZoomOut:
                SetScale(1f);
                break;
            case VNBackgroundData.kEFFECT.ZoomIn3Step:
                SetScale(value == 0f ? kDEFAULT_ZOOM_3STEP : value);
                break;
            case VNBackgroundData.kEFFECT.ZoomOut3Step:
                SetScale(1f);
                break;
            case VNBackgroundData.kEFFECT.ExtremeZoomIn:
                SetScale(value == 0f ? kEXTREME_ZOOM_IN : value);
                break;
            case VNBackgroundData.kEFFECT.HorizontalRotate:
            case VNBackgroundData.kEFFECT.VerticalRotate:
                if (m_Texture is not null) m_Texture.transform.localRotation = Quaternion.Identity;
                break;
            case VNBackgroundData.kEFFECT.Reset:
                ResetPicture();
                break;
            case VNBackgroundData.kEFFECT.LookLeft:
                SetPosition(Width() / 4f);
                break;
            case VNBackgroundData.kEFFECT.LookRight:
                SetPosition(-Width() / 4f);
                break;
            case VNBackgroundData.kEFFECT.LookAround:
                SetPosition(0f);
                break;
        }
    }

    // --- load step -----------------------------------------------------------------------------

    /// <summary>Changes the picture when the name differs, resets its look and refreshes the particles.</summary>
    protected void LoadTexture(bool withCallback)
    {
        var data = m_Data;
        if (m_Texture is not null && data is not null)
        {
            var current = m_Texture.mainTexture;
            if (current is null || current.name != data.IMAGE_NAME)
            {
                var texture = GetResource(string.Format(kBUNDLE_PATH, data.IMAGE_NAME));
                if (texture is not null && string.IsNullOrEmpty(texture.name))
                    texture.name = data.IMAGE_NAME;
                m_Texture.mainTexture = texture;
                m_Texture.enabled = texture is not null;
            }
            if (m_Texture.mainTexture is { } picture)
            {
                m_Texture.enabled = true;
                ApplyPictureSize(picture);
                ResetLook();
            }
        }
        UpdateParticle();
        if (withCallback)
            EndDirection();
    }

    private void ApplyPictureSize(Texture2D picture)
    {
        if (m_Texture is null) return;
        int width = picture.width, height = picture.height;
        if (m_ListOfStretchTexture.Contains(picture.name))
        {
            if (width < kIMAGE_MIN_WIDTH) width = kIMAGE_MIN_WIDTH;
            if (height < kIMAGE_MIN_HEIGHT) height = kIMAGE_MIN_HEIGHT;
        }
        if (m_ListOfInferenceTexture.Contains(picture.name))
        {
            // Aspect ratio locked to the height.
            float aspect = height == 0 ? 1f : (float)width / height;
            height = kINFERENCE_IMAGE_HEIGHT;
            width = (int)MathF.Round(kINFERENCE_IMAGE_HEIGHT * aspect);
        }
        m_Texture.SetDimensions(width, height);
    }

    private void ResetLook()
    {
        if (m_Texture is null) return;
        m_Texture.alpha = 1f;
        m_Texture.color = Color.white;
        var t = m_Texture.transform;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
    }

    private void ResetPicture()
    {
        if (m_Texture is null) return;
        if (m_Texture.mainTexture is { } picture)
            m_Texture.SetDimensions(picture.width, picture.height);
        ResetLook();
    }

    private IEnumerator LoadThen(IEnumerator effect)
    {
        LoadTexture(withCallback: false);
        yield return effect;
    }

    // --- particles -----------------------------------------------------------------------------

    protected void UpdateParticle()
    {
        if (m_Particles.Count == 0)
            return;
        var picture = m_Texture?.mainTexture;
        var entry = picture is null ? null : m_Particles.Find(p => p.IMAGE_NAME == picture.name);
        if (entry is null || entry.PREFAB is null)
        {
            ReturnParticle();
            return;
        }
        if (m_EnableParticle is not null && !m_EnableParticle.IsDestroyed && m_EnableParticle.name == entry.IMAGE_NAME)
            return;
        var manager = VNParticleManager.Instance;
        if (!manager.HasKey(entry.IMAGE_NAME))
            manager.Create(entry, 1);
        ReturnParticle();
        var particle = manager.Pop(entry.IMAGE_NAME, m_Texture!.transform);
        particle?.Show();
        m_EnableParticle = particle;
    }

    private void ReturnParticle()
    {
        if (m_EnableParticle is not null && !m_EnableParticle.IsDestroyed && VNParticleManager.HasInstance)
            VNParticleManager.Instance.Push(m_EnableParticle);
        m_EnableParticle = null;
    }

    // --- effects -------------------------------------------------------------------------------

    /// <summary>The common frame: elapsed grows before use, so the first frame already shows progress.</summary>
    protected static IEnumerator Animate(float duration, Action<float> apply)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            apply(Mathf.Clamp01(duration <= 0f ? 1f : elapsed / duration));
            if (elapsed >= duration)
                yield break;
            yield return null;
        }
    }

    private IEnumerator FadeOut(float d)
    {
        // The new name is ignored: the current picture fades away.
        yield return Animate(d, t => SetAlpha(1f - t));
    }

    private IEnumerator FadeIn(float d)
    {
        CreateDummy();
        LoadTexture(withCallback: false);
        SetAlpha(0f);
        yield return Animate(d, t => SetAlpha(t));
        DestroyDummy();
    }

    private IEnumerator FadeInOut(float d)
    {
        LoadTexture(withCallback: false);
        float half = d * 0.5f;
        yield return Animate(half, t => SetAlpha(t));
        // The next phase starts on the next frame, so no frame is counted twice.
        yield return null;
        yield return Animate(half, t => SetAlpha(1f - t));
    }

    private IEnumerator FadeOutIn(float d)
    {
        float half = d * 0.5f;
        yield return Animate(half, t => SetAlpha(1f - t));
        LoadTexture(withCallback: false);
        // The load resets alpha to 1; the fade-in starts from nothing so the new picture does not flash.
        SetAlpha(0f);
        yield return null;
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            SetAlpha(Mathf.Clamp01(elapsed / half));
            if (elapsed >= half)
                yield break;
            yield return null;
        }
    }

    private IEnumerator Flicker(float d, bool looping)
    {
        LoadTexture(withCallback: false);
        float elapsed = 0f, accumulator = 0f;
        while (true)
        {
            float dt = Time.deltaTime;
            elapsed += dt;
            accumulator += dt;
            if (accumulator >= kFLICKER_DELAY)
            {
                accumulator = 0f;
                if (m_Texture is not null) m_Texture.enabled = !m_Texture.enabled;
            }
            if (!looping && elapsed >= d)
                break;
            yield return null;
        }
        if (m_Texture is not null) m_Texture.enabled = m_Texture.mainTexture is not null;
    }

    private IEnumerator Tilt(float d)
    {
        LoadTexture(withCallback: false);
        float h = ScreenHeight();
        float half = d * 0.5f;
        SetCameraSize(0.5f);
        yield return Animate(half, t => SetCameraPosition(new Vector3(0f, Mathf.Lerp(-h / 4f, h / 4f, t), 0f)));
        // The next phase starts on the next frame, so no frame is counted twice.
        yield return null;
        yield return Animate(half, t =>
        {
            SetCameraSize(Mathf.Lerp(0.5f, 1f, t));
            SetCameraPosition(new Vector3(0f, Mathf.Lerp(h / 4f, 0f, t), 0f));
        });
    }

    private IEnumerator Scale(float from, float to, float d) => Animate(d, t => SetScale(Mathf.Lerp(from, to, t)));

    private IEnumerator ThreeSteps(float d, float[] stops, bool fromCurrent)
    {
        int start = fromCurrent ? 0 : 1;
        for (int i = start; i < stops.Length; i++)
        {
            float from = fromCurrent
                ? (i == 0 ? CurrentScale() : stops[i - 1])
                : stops[i - 1];
            float to = stops[i];
            yield return Scale(from, to, d);
            yield return new WaitForSeconds(kZOOM_DELAY);
        }
    }

    private IEnumerator HorizontalRotate(float d, bool looping)
    {
        do
        {
            float turn = looping ? kLIMITED_ROTATE_TIME : d;
            yield return Animate(turn, t => SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Mathf.Lerp(0f, 360f, t) * Mathf.Deg2Rad)));
        }
        while (looping);
    }

    private IEnumerator VerticalRotate(float rawDuration)
    {
        // Whether the picture is already turned must be read before the load resets it.
        bool turned = m_Texture is not null && MathF.Abs(YAngle(m_Texture.transform.localRotation)) >= 90f;
        LoadTexture(withCallback: false);
        if (rawDuration == kLIMITED)
        {
            while (true)
                yield return Animate(kLIMITED_ROTATE_TIME, t => SetYRotation(Mathf.Lerp(0f, 360f, t)));
        }
        if (rawDuration == 0f)
        {
            float from = turned ? -180f : 0f, to = turned ? 0f : 180f;
            float t = 0f;
            while (true)
            {
                t = MathF.Min(1f, t + kFLIP_STEP);
                SetYRotation(Mathf.Lerp(from, to, t));
                if (t >= 1f)
                    yield break;
                yield return null;
            }
        }
        yield return Animate(rawDuration, t => SetYRotation(Mathf.Lerp(0f, 360f, t)));
    }

    private IEnumerator ResetAfter(float d)
    {
        if (d > 0f)
            yield return new WaitForSeconds(d);
        ResetPicture();
    }

    /// <summary>A pan of the picture from one x to another; the width is read when it starts.</summary>
    private IEnumerator Move(Func<float> from, Func<float> to, float d)
    {
        float a = from(), b = to();
        yield return Animate(d, t => SetPosition(Mathf.Lerp(a, b, t)));
    }

    protected IEnumerator CenterToLeftMove(float d) => Move(() => 0f, () => Width() / 4f, d);
    protected IEnumerator CenterToRightMove(float d) => Move(() => 0f, () => -Width() / 4f, d);
    protected IEnumerator LeftToRightMove(float d) => Move(() => Width() / 4f, () => -Width() / 4f, d);
    protected IEnumerator RightToLeftMove(float d) => Move(() => -Width() / 4f, () => Width() / 4f, d);
    protected IEnumerator LeftToCenterMove(float d) => Move(() => Width() / 4f, () => 0f, d);
    protected IEnumerator RightToCenterMove(float d) => Move(() => -Width() / 4f, () => 0f, d);

    private IEnumerator LookAround(float d)
    {
        float quarter = d / 4f;
        yield return CenterToLeftMove(quarter * kLOOK_CENTER_MOVE_SPEED);
        yield return new WaitForSeconds(d * kLOOK_WAIT_TIME);
        yield return LeftToRightMove(quarter * kLOOK_LEFT_RIGHT_MOVE_SPEED);
        yield return new WaitForSeconds(d * kLOOK_WAIT_TIME);
        yield return RightToCenterMove(quarter * kLOOK_CENTER_MOVE_SPEED);
    }

    // --- helpers -------------------------------------------------------------------------------

    private float Width() => m_Texture?.width ?? 0f;

    private float CurrentScale() => m_Texture?.transform.localScale.X ?? 1f;

    private void SetAlpha(float alpha)
    {
        if (m_Texture is not null) m_Texture.alpha = alpha;
    }

    private void SetScale(float scale)
    {
        if (m_Texture is not null) m_Texture.transform.localScale = new Vector3(scale, scale, 1f);
    }

    private void SetPosition(float x)
    {
        if (m_Texture is not null) m_Texture.transform.localPosition = new Vector3(x, 0f, 0f);
    }

    private void SetRotation(Quaternion rotation)
    {
        if (m_Texture is not null) m_Texture.transform.localRotation = rotation;
    }

    private void SetYRotation(float degrees) => SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));

    /// <summary>The turn about the vertical axis of a rotation, in -180..180 degrees.</summary>
    internal static float YAngle(Quaternion q)
    {
        float a = 2f * MathF.Atan2(q.Y, q.W) * Mathf.Rad2Deg;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    private void SetCameraSize(float size)
    {
        if (m_Camera is not null) m_Camera.orthographicSize = size;
    }

    private void SetCameraPosition(Vector3 position)
    {
        if (m_Camera is not null) m_Camera.position = position;
    }

    private void SetCamera(float size, Vector3 position)
    {
        SetCameraSize(size);
        SetCameraPosition(position);
    }

    internal static float ScreenHeight()
    {
        var size = GameManager.HasInstance ? GameManager.Instance.GameScreenSize : Vector2.Zero;
        return size.Y > 0f ? size.Y : ScreenSpace.DesignHeight;
    }

    internal static float ScreenWidth()
    {
        var size = GameManager.HasInstance ? GameManager.Instance.GameScreenSize : Vector2.Zero;
        return size.X > 0f ? size.X : ScreenSpace.DesignWidth;
    }

    private void CreateDummy()
    {
        DestroyDummy();
        if (m_Texture is null || m_Texture.mainTexture is null)
            return;
        var go = new GameObject("DummyTexture");
        go.transform.SetParent(m_Texture.transform.parent);
        go.transform.localPosition = m_Texture.transform.localPosition;
        go.transform.localScale = m_Texture.transform.localScale;
        go.transform.localRotation = m_Texture.transform.localRotation;
        var dummy = go.AddComponent<UITexture>();
        dummy.mainTexture = m_Texture.mainTexture;
        dummy.SetDimensions(m_Texture.width, m_Texture.height);
        dummy.depth = m_Texture.depth - 1;
        dummy.color = m_Texture.color;
        dummy.alpha = m_Texture.alpha;
        m_DummyTexture = dummy;
    }

    private void DestroyDummy()
    {
        if (m_DummyTexture is null)
            return;
        if (!m_DummyTexture.IsDestroyed)
            GameObject.DestroyImmediate(m_DummyTexture.gameObject);
        m_DummyTexture = null;
    }
}
