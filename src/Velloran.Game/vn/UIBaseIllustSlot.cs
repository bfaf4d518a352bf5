/*
 * Plays one picture or video for the illustration layer and reports through IsProgress when it is
 * done. UpdateUI stores the row's data, resets clip and position, then either starts the video
 * player or runs an effect coroutine that lowers the progress flag as its last act.
 * FinishDirection cancels that coroutine and writes the effect's end state at once; a video
 * ignores it and runs until the player's loop-point event. The stored data decides both identity
 * and kind, so it is cleared before the slot returns to the pool.
 */
using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One illustration, cut scene or video of the illustration layer (pooled). The effects it
/// shares with the other story layers come from <see cref="VNEffectRunner"/>; the tinted fades,
/// the switch-on and switch-off, the turn and the slides in are its own.
/// </summary>
public class UIBaseIllustSlot : SObject
{
    public const string kCAMERA_TAG = "MainCamera";
    public const string kBUNDLE_NAME = "Illust";
    public const string kBUNDLE_PATH = "Textures/Illust/{0}";
    public const float kDURATION = 1f;
    public const float kZOOM_DELAY = VNEffectRunner.kZOOM_DELAY;
    public const float kEXTREME_ZOOM_IN = VNEffectRunner.kEXTREME_ZOOM_IN;

    public UIPanel? m_Panel;
    public UITexture? m_Texture;
    public GameObject? m_RootOfVideo;
    public VideoPlayer? m_VideoPlayer;
    public bool m_IsUseVideo;

    protected VNIllustData? m_Data;
    protected VNCamera? m_Camera;
    protected Coroutine? m_Coroutine;
    protected bool m_IsProgress;
    /// <summary>
    /// The picture's local position before a slide in displaces it. Appear records it, so that
    /// FinishDirection can put the picture there when the slide is cut short.
    /// </summary>
    private Vector3 m_AppearTarget;
    /// <summary>
    /// Keeps the end-of-video handler from being added twice should Awake run again on the same
    /// instance.
    /// </summary>
    private bool m_Subscribed;
    private readonly IVNEffectTarget m_Target;

    public UIBaseIllustSlot()
    {
        // The lambdas read the fields at each use, so the target can be built here although
        // texture and camera are assigned later.
        m_Target = new VNPictureTarget(() => m_Texture, () => m_Camera);
    }

    public VNIllustData? Data => m_Data;

    public bool IsProgress() => m_IsProgress;

    public bool IsSame(string imageName) => m_Data is not null && m_Data.IMAGE_NAME == imageName;

    public bool IsVideo() => m_Data is not null && m_Data.TYPE == VNIllustData.kTYPE.Video;

    protected override void Awake()
    {
        if (m_IsUseVideo && m_VideoPlayer is not null && !m_Subscribed)
        {
            m_VideoPlayer.loopPointReached += OnVideoEnd;
            m_Subscribed = true;
        }
    }

    private void OnVideoEnd(VideoPlayer player)
    {
        // The player's event carries no row, so the current data is checked: an end reported after
        // the slot took on a picture must not cut that picture's effect short.
        if (IsVideo())
            m_IsProgress = false;
    }

    public override void DisposeObject()
    {
        StopRoutine();
        if (m_RootOfVideo is not null) m_RootOfVideo.SetActive(false);
        // With the data gone, IsSame and IsVideo both answer false, so a pooled slot matches no
        // picture name.
        m_Data = null;
        m_IsProgress = false;
        PoolManager.Instance.Push<UIBaseIllustSlot>(this);
    }

    public virtual void FinishDirection()
    {
        if (m_Data is null || IsVideo())
            return;
        // Stopped before the end state is written, otherwise the effect's next step would
        // overwrite it.
        StopRoutine();
        switch (m_Data.EFFECT)
        {
            case VNIllustData.kEFFECT.TurnOn:
                // The end of a turn-on is the whole picture, which is what removing the clip
                // leaves.
                ClipOff();
                break;
            case VNIllustData.kEFFECT.TurnOff:
                ClipOff();
                // Without the clip the whole picture would show again, so zero alpha is what keeps
                // it switched off.
                SetAlpha(0f);
                break;
            case VNIllustData.kEFFECT.RotateBottomToRight:
                if (m_Texture is not null) m_Texture.transform.localRotation = Quaternion.Identity;
                break;
            case VNIllustData.kEFFECT.AppearLeft:
            case VNIllustData.kEFFECT.AppearRight:
                // Where the slide was going: the picture's own place inside the slot.
                m_Target.SetPosition(m_AppearTarget);
                break;
            default:
                VNEffectRunner.Finish(VNEffectRunner.Shared(m_Data.EFFECT), m_Target, m_Data.VALUE);
                break;
        }
        m_IsProgress = false;
    }

    public virtual void UpdateUI(VNIllustData data)
    {
        // A reused slot may still be running its previous effect, whose completion would lower the
        // progress flag of the new row.
        StopRoutine();
        m_IsProgress = true;
        m_Data = data;
        // Removes a clip left behind when a turn-on or turn-off was interrupted by this call.
        ClipOff();
        Show();
        CacheTransform.localPosition = new Vector3(data.POS_X, data.POS_Y, 0f);
        m_Camera ??= VNCamera.Find();

        // A video row needs both the switch and a player; lacking either, it takes the picture
        // path below.
        if (m_IsUseVideo && m_VideoPlayer is not null && data.TYPE == VNIllustData.kTYPE.Video)
        {
            if (m_Texture is not null) m_Texture.enabled = false;
            var clip = GetVideoResource(string.Format(kBUNDLE_PATH, data.IMAGE_NAME));
            if (clip is null)
            {
                // Nothing can ever report the end of a clip that is not there; the row goes on.
                m_IsProgress = false;
                return;
            }
            m_RootOfVideo?.SetActive(false);
            m_VideoPlayer.clip = clip;
            m_RootOfVideo?.SetActive(true);
            // Activating the root may already have started playback, so Play is called only when
            // it has not and the player is able to run.
            if (!m_VideoPlayer.isPlaying && m_VideoPlayer.isActiveAndEnabled)
                m_VideoPlayer.Play();
            // Returns with progress still true; OnVideoEnd lowers it.
            return;
        }

        if (m_RootOfVideo is not null) m_RootOfVideo.SetActive(false);
        if (m_Texture is not null) m_Texture.enabled = true;
        var routine = CreateRoutine(data);
        if (routine is null)
        {
            // With no effect the picture is loaded directly, and progress is already false when
            // UpdateUI returns.
            Load();
            m_IsProgress = false;
            return;
        }
        m_Coroutine = StartCoroutine(Run(routine));
    }

    public virtual Texture2D? GetResource(string path) => VNAssets.Load<Texture2D>(kBUNDLE_NAME, path, ".png");

    public virtual VideoClip? GetVideoResource(string path) => VNAssets.Load<VideoClip>(kBUNDLE_NAME, path, ".mp4");

    private IEnumerator? CreateRoutine(VNIllustData data)
    {
        // A duration of 0 counts as unset and becomes 1 second; other values pass through
        // unchanged.
        float d = data.DURATION == 0f ? kDURATION : data.DURATION;
        var routine = data.EFFECT switch
        {
            VNIllustData.kEFFECT.FadeInOut => Tint(0f, 1f, 0f, d),
            VNIllustData.kEFFECT.FadeOutIn => Tint(1f, 0f, 1f, d),
            VNIllustData.kEFFECT.TurnOn => TurnOn(d),
            VNIllustData.kEFFECT.TurnOff => TurnOff(d),
            VNIllustData.kEFFECT.RotateBottomToRight => RotateBottomToRight(d),
            VNIllustData.kEFFECT.AppearLeft => Appear(-1f, d),
            VNIllustData.kEFFECT.AppearRight => Appear(1f, d),
            _ => VNEffectRunner.Create(VNEffectRunner.Shared(data.EFFECT), m_Target, d, data.VALUE),
        };
        // Iterator bodies do not run when called: TurnOn and TurnOff measure the texture at their
        // first step, which lets Load, handed over here, set the new size beforehand.
        return routine is null ? null : VNEffectRunner.After(Load, routine);
    }

    /// <summary>
    /// Reached only when the effect runs out by itself. A stopped coroutine skips this, so whoever
    /// stops it has to set the progress flag.
    /// </summary>
    private IEnumerator Run(IEnumerator effect) => VNEffectRunner.Then(effect, () =>
    {
        m_Coroutine = null;
        m_IsProgress = false;
    });

    /// <summary>Changes the picture when the name differs; colour, scale, rotation and position stay.</summary>
    protected void Load()
    {
        if (m_Texture is null || m_Data is null)
            return;
        var current = m_Texture.mainTexture;
        if (current is null || current.name != m_Data.IMAGE_NAME)
        {
            var texture = GetResource(string.Format(kBUNDLE_PATH, m_Data.IMAGE_NAME));
            // The name is what the comparison above relies on; a nameless texture would be loaded
            // again on each row that repeats it.
            if (texture is not null && string.IsNullOrEmpty(texture.name))
                texture.name = m_Data.IMAGE_NAME;
            m_Texture.mainTexture = texture;
            if (texture is null)
                m_Texture.enabled = false;
        }
        // Runs for a picture already shown too, undoing the zero alpha of an earlier TurnOff and
        // the left pivot of an earlier turn.
        if (m_Texture.mainTexture is { } picture)
        {
            m_Texture.enabled = true;
            m_Texture.alpha = 1f;
            m_Texture.pivot = UIWidget.Pivot.Center;
            m_Texture.SetDimensions(picture.width, picture.height);
        }
    }

    /// <summary>A fade through grey: the picture stays opaque while its colours darken and return.</summary>
    private IEnumerator Tint(float from, float middle, float to, float d)
        => VNEffectRunner.Phases(d, t => m_Target.SetTint(Mathf.Lerp(from, middle, t)), t => m_Target.SetTint(Mathf.Lerp(middle, to, t)));

    /// <summary>
    /// Opens the clip in two halves, first a thin line that widens, then its height. For an 800 by
    /// 600 picture and 1 second, the width goes from 1 to 800 at height 10 in the first 0.5
    /// seconds, then the height from 4 to 600 at full width.
    /// </summary>
    private IEnumerator TurnOn(float d)
    {
        float w = m_Texture?.width ?? 0, h = m_Texture?.height ?? 0;
        SetClip(w, h);
        float half = d * 0.5f;
        yield return VNEffectRunner.Animate(half, t => SetClip(1f + (w - 1f) * t, 10f));
        // The next phase starts on the next frame, so no frame is counted twice.
        yield return null;
        yield return VNEffectRunner.Animate(half, t => SetClip(w, 4f + (h - 4f) * t));
        ClipOff();
    }

    /// <summary>
    /// Closes in the reverse order: at 800 by 600 the height shrinks to 4 at full width, then the
    /// width shrinks to 1 at height 10. The final zero alpha must stay, since ClipOff uncovers the
    /// whole picture.
    /// </summary>
    private IEnumerator TurnOff(float d)
    {
        float w = m_Texture?.width ?? 0, h = m_Texture?.height ?? 0;
        SetClip(w, h);
        float half = d * 0.5f;
        yield return VNEffectRunner.Animate(half, t => SetClip(w, Mathf.Lerp(h, 4f, t)));
        // The next phase starts on the next frame, so no frame is counted twice.
        yield return null;
        yield return VNEffectRunner.Animate(half, t => SetClip(Mathf.Lerp(w, 1f, t), 10f));
        ClipOff();
        SetAlpha(0f);
    }

    private IEnumerator RotateBottomToRight(float d)
    {
        // Makes the picture swing about its left edge; Load restores the centre pivot the next
        // time it runs.
        if (m_Texture is not null) m_Texture.pivot = UIWidget.Pivot.Left;
        yield return VNEffectRunner.Animate(d, t => SetRotation(Mathf.Lerp(-90f, 0f, t)));
    }

    /// <summary>
    /// Slides the picture from half a screen width away to its own place. With side -1, a screen
    /// width of 1280 and a resting x of 0, it starts at -640.
    /// </summary>
    private IEnumerator Appear(float side, float d)
    {
        if (m_Texture is null)
            yield break;
        var p = m_Texture.transform.localPosition;
        m_AppearTarget = p;
        float s = VNEffectRunner.ScreenWidth();
        var from = new Vector3(p.X + side * s / 2f, p.Y, p.Z);
        yield return VNEffectRunner.Animate(d, t => m_Texture.transform.localPosition = Vector3.Lerp(from, p, t));
    }

    // --- helpers -------------------------------------------------------------------------------

    private void SetAlpha(float alpha) => m_Target.SetAlpha(alpha);

    private void SetRotation(float degrees)
    {
        if (m_Texture is not null) m_Texture.transform.localEulerZ = degrees;
    }

    /// <summary>
    /// The region is centred on the panel's origin, so the clip opens and closes symmetrically
    /// about the middle.
    /// </summary>
    private void SetClip(float width, float height)
    {
        if (m_Panel is null) return;
        m_Panel.clipping = UIClipping.SoftClip;
        m_Panel.baseClipRegion = new Vector4(0f, 0f, width, height);
        World.MarkVisualChange();
    }

    private void ClipOff()
    {
        if (m_Panel is null || m_Panel.clipping == UIClipping.None) return;
        m_Panel.clipping = UIClipping.None;
        World.MarkVisualChange();
    }

    /// <summary>
    /// Leaves the progress flag alone; each caller sets it to suit what follows.
    /// </summary>
    private void StopRoutine()
    {
        if (m_Coroutine is null) return;
        StopCoroutine(m_Coroutine);
        m_Coroutine = null;
    }
}
