/*
 * Shows one story background per row and runs that row's effect on it. UpdateUI stores the row and
 * its end callback, CreateRoutine picks a coroutine for the effect, and LoadTexture swaps the
 * picture at the moment the effect needs; a row without an effect routine just loads. Both ways
 * end in EndDirection, which runs the callback, while FinishDirection stops the coroutine and puts
 * the picture in the effect's end state instead. These paths share m_Data, m_Coroutine and
 * m_Texture, so a new row stops the old routine before it starts its own.
 */
using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The full-screen background of the story and its effects (fades, flicker, a camera tilt,
/// zooms, rotations and pans), plus the particle effect that runs while certain pictures are
/// shown. The effects it shares with the other story layers come from
/// <see cref="VNEffectRunner"/>; the rotations, pans and look-around are its own.
/// </summary>
public class UIBaseBackground : UIBaseVNLayer
{
    /// <summary>
    /// A DURATION of -1 makes flicker and the two rotations loop. A looping rotation does not reach
    /// EndDirection by itself; it runs until FinishDirection or a new row stops it.
    /// </summary>
    public const int kLIMITED = -1;
    public const int kLIMITED_TIME = -1000000000;
    public const string kCAMERA_TAG = "MainCamera";
    public const string kBUNDLE_NAME = "BG";
    public const string kBUNDLE_PATH = "Textures/BG/{0}";
    public const float kDURATION = 1f;
    public const float kZOOM_DELAY = VNEffectRunner.kZOOM_DELAY;
    public const float kEXTREME_ZOOM_IN = VNEffectRunner.kEXTREME_ZOOM_IN;
    public const float kFLICKER_DELAY = VNEffectRunner.kFLICKER_DELAY;
    public const float kLIMITED_ROTATE_TIME = 1f;
    public const float kLOOK_CENTER_MOVE_SPEED = 0.45f;
    public const float kLOOK_WAIT_TIME = 0.3f;
    public const float kLOOK_LEFT_RIGHT_MOVE_SPEED = 0.7f;
    public const int kIMAGE_MIN_WIDTH = 720;
    public const int kIMAGE_MIN_HEIGHT = 1560;
    public const int kINFERENCE_IMAGE_HEIGHT = 1560;
    /// <summary>
    /// Share of the half turn added per frame: steps of 5.4 degrees that reach the end on the 34th
    /// frame, so the flip's length depends on the frame rate.
    /// </summary>
    private const float kFLIP_STEP = 0.03f;

    public UITexture? m_Texture;
    public List<VNBackgroundParticleData> m_Particles = new();
    protected SObject? m_EnableParticle;
    protected VNBackgroundData? m_Data;
    /// <summary>
    /// Copy of the previous picture, shown one depth below the new one while FadeIn runs.
    /// </summary>
    protected UITexture? m_DummyTexture;
    protected VNCamera? m_Camera;
    /// <summary>
    /// Names of the pictures whose sides ApplyPictureSize raises to at least 720 by 1560.
    /// </summary>
    public List<string> m_ListOfStretchTexture = new();
    public List<string> m_ListOfInferenceTexture = new();
    private readonly IVNEffectTarget m_Target;

    public UIBaseBackground()
    {
        // The target takes lambdas rather than values because both fields are still null while the
        // constructor runs.
        m_Target = new VNPictureTarget(() => m_Texture, () => m_Camera);
    }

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
        // The particle hangs under the picture's transform, so it goes back to its manager before
        // the base class disposes this object.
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
        // A row without a picture name leaves the shown picture as it is and reports its end at
        // once, whatever its EFFECT says.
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
        // A FadeIn cut off by this row may have left its copy of the old picture behind.
        DestroyDummy();
        Show();
        m_Camera ??= VNCamera.Find();
        StopVNCoroutine();
        var routine = CreateRoutine(data);
        if (routine is null)
        {
            // Without a routine the row completes inside this call, so the end callback can run
            // before UpdateUI returns.
            LoadTexture(withCallback: true);
            return;
        }
        m_Coroutine = StartCoroutine(Run(routine));
    }

    /// <summary>
    /// Builds the coroutine for the row's effect, or null when neither this class nor the shared
    /// runner has one. Effects wrapped in LoadThen start on the new picture; FadeIn, FadeOutIn and
    /// VerticalRotate call LoadTexture themselves because they need the old picture first.
    /// </summary>
    private IEnumerator? CreateRoutine(VNBackgroundData data)
    {
        // DURATION 0 stands for the default of one second. VerticalRotate and Reset get the raw
        // value instead, because there 0 has its own meaning: a half turn stepped by frames, and a
        // reset without waiting.
        float d = data.DURATION == 0f ? kDURATION : data.DURATION;
        bool looping = data.DURATION == kLIMITED;
        var shared = VNEffectRunner.Shared(data.EFFECT);
        return data.EFFECT switch
        {
            // The new name is ignored: the current picture fades away.
            VNBackgroundData.kEFFECT.FadeOut => VNEffectRunner.Create(shared, m_Target, d, data.VALUE),
            VNBackgroundData.kEFFECT.FadeIn => FadeIn(d),
            VNBackgroundData.kEFFECT.FadeOutIn => FadeOutIn(d),
            VNBackgroundData.kEFFECT.Flicker => LoadThen(VNEffectRunner.Then(VNEffectRunner.Flicker(m_Target, d, looping), ShowLoaded)),
            VNBackgroundData.kEFFECT.HorizontalRotate => LoadThen(HorizontalRotate(d, looping)),
            VNBackgroundData.kEFFECT.VerticalRotate => VerticalRotate(data.DURATION),
            VNBackgroundData.kEFFECT.Reset => LoadThen(ResetAfter(data.DURATION)),
            VNBackgroundData.kEFFECT.LookLeft => LoadThen(Move(() => 0f, () => Width() / 4f, d)),
            VNBackgroundData.kEFFECT.LookRight => LoadThen(Move(() => 0f, () => -Width() / 4f, d)),
            VNBackgroundData.kEFFECT.LookAround => LoadThen(LookAround(d)),
            _ => VNEffectRunner.Create(shared, m_Target, d, data.VALUE) is { } routine ? LoadThen(routine) : null,
        };
    }

    private IEnumerator Run(IEnumerator effect) => VNEffectRunner.Then(effect, EndDirection);

    /// <summary>
    /// The flag and the handle are cleared before the callback runs: the callback may start the
    /// next row, whose new coroutine handle would otherwise be wiped.
    /// </summary>
    private void EndDirection()
    {
        EnableDirection = false;
        m_Coroutine = null;
        ExecuteEndCallback();
    }

    /// <summary>
    /// Cuts the running effect short: the picture jumps to the state ApplyFinished sets and the end
    /// callback still runs, so whoever waits for the row can go on. Does nothing while no direction
    /// is enabled.
    /// </summary>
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
        // Cases that break go on to the shared runner's Finish below; cases that return have set
        // their whole end state here.
        switch (data.EFFECT)
        {
            case VNBackgroundData.kEFFECT.FadeIn:
                DestroyDummy();
                break;
            case VNBackgroundData.kEFFECT.FadeOutIn:
                // The cut may come while the old picture is still shown. If the new one is already
                // in place, the name check in LoadTexture keeps it.
                LoadTexture(withCallback: false);
                break;
            case VNBackgroundData.kEFFECT.Flicker:
                if (m_Texture is not null) m_Texture.enabled = true;
                return;
            case VNBackgroundData.kEFFECT.HorizontalRotate:
            case VNBackgroundData.kEFFECT.VerticalRotate:
                m_Target.SetRotation(Quaternion.Identity);
                return;
            case VNBackgroundData.kEFFECT.Reset:
                ResetPicture();
                return;
            case VNBackgroundData.kEFFECT.LookLeft:
                SetPosition(Width() / 4f);
                return;
            case VNBackgroundData.kEFFECT.LookRight:
                SetPosition(-Width() / 4f);
                return;
            case VNBackgroundData.kEFFECT.LookAround:
                SetPosition(0f);
                return;
        }
        VNEffectRunner.Finish(VNEffectRunner.Shared(data.EFFECT), m_Target, data.VALUE);
    }

    // --- load step -----------------------------------------------------------------------------

    /// <summary>Changes the picture when the name differs, resets its look and refreshes the particles.</summary>
    protected void LoadTexture(bool withCallback)
    {
        var data = m_Data;
        if (m_Texture is not null && data is not null)
        {
            var current = m_Texture.mainTexture;
            // The same name keeps the texture, yet size and look are still reset below, which
            // brings back a picture that an earlier row faded out or moved.
            if (current is null || current.name != data.IMAGE_NAME)
            {
                var texture = GetResource(string.Format(kBUNDLE_PATH, data.IMAGE_NAME));
                // An unnamed texture takes the row's name, since the check above, the size lists
                // and the particle lookup go by it.
                if (texture is not null && string.IsNullOrEmpty(texture.name))
                    texture.name = data.IMAGE_NAME;
                m_Texture.mainTexture = texture;
                // A failed load leaves no texture: the widget is hidden and the size and look
                // steps below are skipped.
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
        // The two sides are raised separately, so the proportions may change: 600 by 1600 becomes
        // 720 by 1600.
        if (m_ListOfStretchTexture.Contains(picture.name))
        {
            if (width < kIMAGE_MIN_WIDTH) width = kIMAGE_MIN_WIDTH;
            if (height < kIMAGE_MIN_HEIGHT) height = kIMAGE_MIN_HEIGHT;
        }
        if (m_ListOfInferenceTexture.Contains(picture.name))
        {
            // Aspect ratio locked to the height.
            float aspect = height == 0 ? 1f : (float)width / height;
            // A 1000 by 2000 picture has aspect 0.5 and becomes 780 by 1560. A picture on both
            // lists uses the aspect left by the stretch above.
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

    /// <summary>
    /// Goes back to the picture's own pixel size, without the stretch and height rules of
    /// ApplyPictureSize, and to the plain look.
    /// </summary>
    private void ResetPicture()
    {
        if (m_Texture is null) return;
        if (m_Texture.mainTexture is { } picture)
            m_Texture.SetDimensions(picture.width, picture.height);
        ResetLook();
    }

    private IEnumerator LoadThen(IEnumerator effect) => VNEffectRunner.After(() => LoadTexture(withCallback: false), effect);

    // --- particles -----------------------------------------------------------------------------

    protected void UpdateParticle()
    {
        if (m_Particles.Count == 0)
            return;
        var picture = m_Texture?.mainTexture;
        var entry = picture is null ? null : m_Particles.Find(p => p.IMAGE_NAME == picture.name);
        // A picture without an entry, or an entry without a PREFAB, ends the particle of the
        // picture before it.
        if (entry is null || entry.PREFAB is null)
        {
            ReturnParticle();
            return;
        }
        // The effect already running for this picture is left alone so that it does not start
        // over.
        if (m_EnableParticle is not null && !m_EnableParticle.IsDestroyed && m_EnableParticle.name == entry.IMAGE_NAME)
            return;
        var manager = VNParticleManager.Instance;
        if (!manager.HasKey(entry.IMAGE_NAME))
            manager.Create(entry, 1);
        ReturnParticle();
        // An entry is found only when there is a picture, so m_Texture cannot be null here.
        var particle = manager.Pop(entry.IMAGE_NAME, m_Texture!.transform);
        particle?.Show();
        m_EnableParticle = particle;
    }

    private void ReturnParticle()
    {
        // HasInstance is asked first so that Instance is not touched when there is no manager; a
        // particle already destroyed is only forgotten.
        if (m_EnableParticle is not null && !m_EnableParticle.IsDestroyed && VNParticleManager.HasInstance)
            VNParticleManager.Instance.Push(m_EnableParticle);
        m_EnableParticle = null;
    }

    // --- effects -------------------------------------------------------------------------------

    private IEnumerator FadeIn(float d)
    {
        // The copy must be taken before the load replaces the texture; the new picture then fades
        // in above it.
        CreateDummy();
        LoadTexture(withCallback: false);
        // The load set alpha to 1, so it goes to 0 before the first step.
        SetAlpha(0f);
        yield return VNEffectRunner.Animate(d, SetAlpha);
        DestroyDummy();
    }

    /// <summary>
    /// The old picture fades out, the load swaps it, and the new one fades in.
    /// </summary>
    private IEnumerator FadeOutIn(float d) => VNEffectRunner.Phases(d, t => SetAlpha(1f - t), SetAlpha, () =>
    {
        LoadTexture(withCallback: false);
        // The load resets alpha to 1; the fade-in starts from nothing so the new picture does not flash.
        SetAlpha(0f);
    });

    /// <summary>A flicker leaves the picture shown wherever there is one to show.</summary>
    private void ShowLoaded()
    {
        if (m_Texture is not null) m_Texture.enabled = m_Texture.mainTexture is not null;
    }

    /// <summary>
    /// Turns the picture about the z axis, in the plane of the screen, once or without end.
    /// </summary>
    private IEnumerator HorizontalRotate(float d, bool looping)
    {
        do
        {
            // When looping, d holds -1, so the length of one turn comes from the constant.
            float turn = looping ? kLIMITED_ROTATE_TIME : d;
            yield return VNEffectRunner.Animate(turn, t => m_Target.SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Mathf.Lerp(0f, 360f, t) * Mathf.Deg2Rad)));
        }
        while (looping);
    }

    /// <summary>
    /// Turns the picture about its vertical axis in one of three ways: endless one-second turns at
    /// -1, a half turn in frame steps at 0, and otherwise one full turn over the given time.
    /// </summary>
    private IEnumerator VerticalRotate(float rawDuration)
    {
        // Whether the picture is already turned must be read before the load resets it.
        bool turned = m_Texture is not null && MathF.Abs(YAngle(m_Texture.transform.localRotation)) >= 90f;
        LoadTexture(withCallback: false);
        if (rawDuration == kLIMITED)
        {
            while (true)
                yield return VNEffectRunner.Animate(kLIMITED_ROTATE_TIME, t => SetYRotation(Mathf.Lerp(0f, 360f, t)));
        }
        if (rawDuration == 0f)
        {
            // A turned picture goes on from -180, which looks the same as 180, to 0. Two such rows
            // one after the other thus turn the picture over and back again in the same direction.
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
        yield return VNEffectRunner.Animate(rawDuration, t => SetYRotation(Mathf.Lerp(0f, 360f, t)));
    }

    private IEnumerator ResetAfter(float d)
    {
        // Zero or a negative duration resets without waiting.
        if (d > 0f)
            yield return new WaitForSeconds(d);
        ResetPicture();
    }

    /// <summary>A pan of the picture from one x to another; the width is read when it starts.</summary>
    private IEnumerator Move(Func<float> from, Func<float> to, float d)
    {
        // An iterator's body runs only on its first step, which LoadThen places after the load, so
        // the width is that of the new picture.
        float a = from(), b = to();
        yield return VNEffectRunner.Animate(d, t => SetPosition(Mathf.Lerp(a, b, t)));
    }

    /// <summary>
    /// Looking left shifts the picture to the right by a quarter of its width, 360 for a width of
    /// 1440, which brings its left part towards the middle.
    /// </summary>
    protected IEnumerator CenterToLeftMove(float d) => Move(() => 0f, () => Width() / 4f, d);
    protected IEnumerator CenterToRightMove(float d) => Move(() => 0f, () => -Width() / 4f, d);
    protected IEnumerator LeftToRightMove(float d) => Move(() => Width() / 4f, () => -Width() / 4f, d);
    protected IEnumerator RightToLeftMove(float d) => Move(() => -Width() / 4f, () => Width() / 4f, d);
    protected IEnumerator LeftToCenterMove(float d) => Move(() => Width() / 4f, () => 0f, d);
    protected IEnumerator RightToCenterMove(float d) => Move(() => -Width() / 4f, () => 0f, d);

    /// <summary>
    /// The three moves and two waits add up to d: with d = 4 they take 0.45, 1.2, 0.7, 1.2 and 0.45
    /// seconds.
    /// </summary>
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

    private void SetAlpha(float alpha) => m_Target.SetAlpha(alpha);

    private void SetPosition(float x) => m_Target.SetPosition(new Vector3(x, 0f, 0f));

    private void SetYRotation(float degrees) => m_Target.SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad));

    /// <summary>The turn about the vertical axis of a rotation, in -180..180 degrees.</summary>
    internal static float YAngle(Quaternion q)
    {
        // Atan2 gives half the angle, so the doubled value can reach 360 either way and is wrapped
        // once. A quarter turn stored as y = w = -0.707 gives -270 and comes out as 90. The result
        // fits rotations about the vertical axis alone.
        float a = 2f * MathF.Atan2(q.Y, q.W) * Mathf.Rad2Deg;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    internal static float ScreenHeight() => VNEffectRunner.ScreenHeight();

    internal static float ScreenWidth() => VNEffectRunner.ScreenWidth();

    /// <summary>
    /// Copies the picture's texture, size, place and colours to a new widget just below it. Without
    /// a picture there is nothing to fade over, and m_DummyTexture stays null.
    /// </summary>
    private void CreateDummy()
    {
        DestroyDummy();
        if (m_Texture is null || m_Texture.mainTexture is null)
            return;
        var go = new GameObject("DummyTexture");
        go.transform.SetParent(m_Texture.transform.parent);
        // Local values are relative to the parent, so they are set after it.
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
        // The object may already be gone, for instance along with its parent; the field is cleared
        // either way.
        if (!m_DummyTexture.IsDestroyed)
            GameObject.DestroyImmediate(m_DummyTexture.gameObject);
        m_DummyTexture = null;
    }
}
