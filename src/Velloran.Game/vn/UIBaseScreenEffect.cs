/*
 * Runs the row's full-screen overlay or camera shake as one coroutine and shows through the
 * inherited direction flag whether it is still busy. UpdateUI stores the data, prepares the
 * picture and picks a routine by effect; Run wraps that routine and drops the flag when it ends.
 * FinishDirection stops the coroutine and writes the effect's resting state itself, so a change to
 * how an effect ends belongs in both places. A row with neither image nor effect hides the layer.
 */
using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The row's full-screen effect: a picture over the whole screen that fades, flickers, flashes
/// or bounces, or a shake of the camera. The interpreter does not wait for it, but it counts as
/// directing, so a touch finishes it first and auto mode waits for it; an overlay lasts only
/// for its own row. The fades and the flicker come from <see cref="VNEffectRunner"/>; the flash,
/// the bounce and the shake are its own.
/// </summary>
public class UIBaseScreenEffect : UIBaseVNLayer
{
    /// <summary>
    /// A row DURATION equal to this makes Flicker and Shaking loop until something outside stops
    /// them.
    /// </summary>
    public const int kLIMITED = -1;
    public const int kLIMITED_TIME = -1000000000;
    public const string kCAMERA_TAG = "MainCamera";
    public const string kBUNDLE_NAME = "ScreenEffect";
    public const string kBUNDLE_PATH = "Textures/ScreenEffect/{0}";
    public const float kDURATION = 1f;
    public const float kBOUNCE_SCALE = 1.5f;
    public const float kFLICKER_DELAY = VNEffectRunner.kFLICKER_DELAY;
    private const float kSHAKE_RANGE = 5f;

    /// <summary>Name of the flash animation clip the template's player holds or can add.</summary>
    public string kFLASH_OUT_CLIP = "FlashOut";
    public IVNAnimationPlayer? m_Animation;
    public bool m_IsUseAnimation;
    public UITexture? m_Texture;
    protected VNCamera? m_Camera;
    protected VNScreenData? m_Data;
    private readonly Random m_Random = new();
    /// <summary>
    /// Set by Shaking when there is no camera; it tells Run to leave the direction flag up although
    /// the routine has ended.
    /// </summary>
    private bool m_IsWaitingForTouch;
    private readonly IVNEffectTarget m_Target;

    public UIBaseScreenEffect()
    {
        // The lambdas look the fields up at each use, since neither texture nor camera is assigned
        // yet during construction.
        m_Target = new VNPictureTarget(() => m_Texture, () => m_Camera);
    }

    public VNScreenData? Data => m_Data;

    public override void DisposeObject()
    {
        // Forgetting the camera makes the next UpdateUI search for it again.
        m_Camera = null;
        m_Data = null;
        if (m_Texture is not null) m_Texture.mainTexture = null;
        base.DisposeObject();
    }

    public override void Hide()
    {
        base.Hide();
        // Drops the picture as well, so PreparePicture loads it afresh even if the next row names
        // the same one.
        if (m_Texture is not null) m_Texture.mainTexture = null;
    }

    public virtual Texture2D? GetResource(string path) => VNAssets.Load<Texture2D>(kBUNDLE_NAME, path, ".png");

    public virtual void UpdateUI(VNScreenData data)
    {
        m_Data = data;
        // Both must be missing: a shake needs no image, and an image without an effect is still
        // shown.
        if (string.IsNullOrEmpty(data.IMAGE_NAME) && data.EFFECT == VNScreenData.kEFFECT.None)
        {
            StopVNCoroutine();
            m_IsEnableDirection = false;
            Hide();
            return;
        }
        m_IsEnableDirection = true;
        Show();
        PreparePicture(data);
        StopVNCoroutine();
        // Has to come before the routine starts, because Shaking checks the camera at its first
        // step.
        m_Camera ??= VNCamera.Find();
        float d = data.DURATION == 0f ? kDURATION : data.DURATION;
        // Tested on the raw duration. For -1, looping is true and d is also -1, which Shaking then
        // never compares; for 0, d becomes 1 second and looping is false.
        bool looping = data.DURATION == kLIMITED;
        IEnumerator? routine = data.EFFECT switch
        {
            VNScreenData.kEFFECT.Flicker => VNEffectRunner.Then(VNEffectRunner.Flicker(m_Target, d, looping), ClearPicture),
            VNScreenData.kEFFECT.FlashOut => FlashOut(),
            VNScreenData.kEFFECT.Bounce => Bounce(d, data.VALUE == 0f ? kBOUNCE_SCALE : data.VALUE),
            VNScreenData.kEFFECT.Shaking => Shaking(d, looping),
            _ => VNEffectRunner.Create(VNEffectRunner.Shared(data.EFFECT), m_Target, d, data.VALUE),
        };
        if (routine is null)
        {
            // The picture simply stays on screen for the row.
            EnableDirection = false;
            return;
        }
        m_Coroutine = StartCoroutine(Run(routine));
    }

    private void PreparePicture(VNScreenData data)
    {
        if (m_Texture is null)
            return;
        // A row without an image, such as a plain shake, must not keep showing the previous row's
        // picture.
        if (string.IsNullOrEmpty(data.IMAGE_NAME))
        {
            m_Texture.mainTexture = null;
            m_Texture.enabled = false;
            return;
        }
        // Reset even when the same picture is reused, because an earlier fade may have left it
        // tinted or transparent.
        m_Texture.color = Color.white;
        m_Texture.alpha = 1f;
        m_Texture.transform.localPosition = Vector3.Zero;
        var current = m_Texture.mainTexture;
        if (current is null || current.name != data.IMAGE_NAME)
        {
            var texture = GetResource(string.Format(kBUNDLE_PATH, data.IMAGE_NAME));
            // The name is needed for the comparison above to recognise this picture on a later
            // row.
            if (texture is not null && string.IsNullOrEmpty(texture.name))
                texture.name = data.IMAGE_NAME;
            m_Texture.mainTexture = texture;
        }
        if (m_Texture.mainTexture is { } picture)
        {
            m_Texture.enabled = true;
            m_Texture.SetDimensions(picture.width, picture.height);
        }
        else
        {
            m_Texture.enabled = false;
        }
    }

    private IEnumerator Run(IEnumerator effect)
    {
        // Cleared for each run, so that a wait left over from an earlier row cannot hold this one.
        m_IsWaitingForTouch = false;
        yield return effect;
        // The direction flag stays up here, and FinishDirection is then what lowers it.
        if (m_IsWaitingForTouch)
            yield break;
        EnableDirection = false;
        m_Coroutine = null;
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection)
            return;
        // Comes before the resting state is set, or a running shake or bounce would move things
        // again on its next step.
        StopVNCoroutine();
        if (m_Data is not null)
        {
            switch (m_Data.EFFECT)
            {
                case VNScreenData.kEFFECT.Flicker:
                    if (m_Texture is not null) m_Texture.enabled = false;
                    break;
                case VNScreenData.kEFFECT.FlashOut:
                    m_Animation?.JumpToEnd();
                    break;
                case VNScreenData.kEFFECT.Bounce:
                    SetScale(1f);
                    break;
                case VNScreenData.kEFFECT.Shaking:
                    // Zero is where Shaking itself leaves the camera, so a hurried shake and a
                    // completed one end alike.
                    if (m_Camera is not null) m_Camera.position = Vector3.Zero;
                    break;
                default:
                    VNEffectRunner.Finish(VNEffectRunner.Shared(m_Data.EFFECT), m_Target, m_Data.VALUE);
                    break;
            }
        }
        EnableDirection = false;
        // Data is null after a hurried finish, whereas an effect that ends by itself leaves it
        // set.
        m_Data = null;
    }

    /// <summary>A flicker ends with the overlay gone: it belongs to its row only.</summary>
    private void ClearPicture()
    {
        if (m_Texture is not null)
        {
            m_Texture.mainTexture = null;
            m_Texture.enabled = false;
        }
    }

    /// <summary>
    /// Plays the flash clip and waits, frame by frame, until the player stops. Without a player,
    /// the switch or a clip name it ends at once, and Run then lowers the direction flag.
    /// </summary>
    private IEnumerator FlashOut()
    {
        if (m_Animation is null || !m_IsUseAnimation || string.IsNullOrEmpty(kFLASH_OUT_CLIP))
            yield break;
        if (!m_Animation.HasClip(kFLASH_OUT_CLIP))
            m_Animation.AddClip(kFLASH_OUT_CLIP);
        m_Animation.Play(kFLASH_OUT_CLIP);
        while (m_Animation.IsPlaying)
            yield return null;
    }

    private IEnumerator Bounce(float d, float peak)
    {
        yield return VNEffectRunner.Phases(d, t => SetScale(Mathf.Lerp(1f, peak, t)), t => SetScale(Mathf.Lerp(peak, 1f, t)));
        // Pins the scale to exactly 1, whatever value the last animation step left.
        SetScale(1f);
    }

    /// <summary>
    /// Jumps the camera to a new random spot each frame until the time is up, or endlessly when
    /// looping.
    /// </summary>
    private IEnumerator Shaking(float d, bool looping)
    {
        if (m_Camera is null)
        {
            // Without a camera nothing can shake; the layer waits for a touch to finish it.
            m_IsWaitingForTouch = true;
            yield break;
        }
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            // Maps a random value from 0 to 1 onto -5 to 5: 0.75 gives 0.5 and then 2.5. Offsets
            // are taken from zero, not from the last position, so the shake cannot drift.
            float x = (float)(m_Random.NextDouble() * 2.0 - 1.0) * kSHAKE_RANGE;
            float y = (float)(m_Random.NextDouble() * 2.0 - 1.0) * kSHAKE_RANGE;
            m_Camera.position = new Vector3(x, y, 0f);
            // Checked after the move, so even a very short duration gives one jolt before the
            // camera returns to zero.
            if (!looping && elapsed >= d)
                break;
            yield return null;
        }
        m_Camera.position = Vector3.Zero;
    }

    private void SetScale(float scale) => m_Target.SetScale(scale);
}
