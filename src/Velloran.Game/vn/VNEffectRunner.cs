using System.Collections;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The effects the background, illustration, screen-effect and character layers share, and the
/// frame they all run on. Every effect is linear on frame time: elapsed grows before use, so the
/// first frame already shows progress, and an effect ends on the first frame whose elapsed time
/// reaches its duration. A layer asks the table for a shared effect and writes only its own.
/// </summary>
public static class VNEffectRunner
{
    public const float kDEFAULT_ZOOM = 2f;
    public const float kDEFAULT_ZOOM_3STEP = 3f;
    public const float kEXTREME_ZOOM_IN = 5f;
    public const float kZOOM_DELAY = 1f;
    public const float kFLICKER_DELAY = 0.05f;

    private static readonly float[] s_ZoomInStops = { 2f, 3f, 4f };
    private static readonly float[] s_ZoomOutStops = { 4f, 3f, 2f, 1f };

    private delegate IEnumerator Routine(IVNEffectTarget target, float duration, float value);

    private static readonly Dictionary<VNEffect, Routine> s_Routines = new()
    {
        [VNEffect.FadeOut] = (x, d, _) => Animate(d, t => x.SetAlpha(1f - t)),
        [VNEffect.FadeIn] = (x, d, _) => Animate(d, t => x.SetAlpha(t)),
        [VNEffect.FadeInOut] = (x, d, _) => Phases(d, t => x.SetAlpha(t), t => x.SetAlpha(1f - t)),
        [VNEffect.FadeOutIn] = (x, d, _) => Phases(d, t => x.SetAlpha(1f - t), t => x.SetAlpha(t)),
        [VNEffect.Tilt] = (x, d, _) => Tilt(x, d),
        [VNEffect.ZoomIn] = (x, d, v) => Scale(x, 1f, Or(v, kDEFAULT_ZOOM), d),
        [VNEffect.ZoomOut] = (x, d, v) => Scale(x, Or(v, kDEFAULT_ZOOM), 1f, d),
        [VNEffect.ZoomIn3Step] = (x, d, _) => ThreeSteps(x, d, s_ZoomInStops, fromCurrent: true),
        [VNEffect.ZoomOut3Step] = (x, d, _) => ThreeSteps(x, d, s_ZoomOutStops, fromCurrent: false),
        [VNEffect.ExtremeZoomIn] = (x, d, v) => Scale(x, 1f, Or(v, kEXTREME_ZOOM_IN), d),
    };

    // The state each shared effect leaves when a touch cuts it short.
    private static readonly Dictionary<VNEffect, Action<IVNEffectTarget, float>> s_Finished = new()
    {
        [VNEffect.FadeOut] = (x, _) => x.SetAlpha(0f),
        [VNEffect.FadeIn] = (x, _) => x.SetAlpha(1f),
        [VNEffect.FadeInOut] = (x, _) => x.SetAlpha(0f),
        [VNEffect.FadeOutIn] = (x, _) =>
        {
            x.SetTint(1f);
            x.SetAlpha(1f);
        },
        [VNEffect.Tilt] = (x, _) => SetCamera(x, 1f, Vector3.Zero),
        [VNEffect.ZoomIn] = (x, v) => x.SetScale(Or(v, kDEFAULT_ZOOM)),
        [VNEffect.ZoomOut] = (x, _) => x.SetScale(1f),
        [VNEffect.ZoomIn3Step] = (x, v) => x.SetScale(Or(v, kDEFAULT_ZOOM_3STEP)),
        [VNEffect.ZoomOut3Step] = (x, _) => x.SetScale(1f),
        [VNEffect.ExtremeZoomIn] = (x, v) => x.SetScale(Or(v, kEXTREME_ZOOM_IN)),
    };

    /// <summary>The shared effect of the same name as a layer's own effect, or <see cref="VNEffect.None"/>.</summary>
    public static VNEffect Shared<TEffect>(TEffect effect) where TEffect : struct, Enum => SharedNames<TEffect>.Map.GetValueOrDefault(effect);

    /// <summary>The routine of a shared effect, or null when the effect is not one of them.</summary>
    public static IEnumerator? Create(VNEffect effect, IVNEffectTarget target, float duration, float value)
        => s_Routines.TryGetValue(effect, out var routine) ? routine(target, duration, value) : null;

    /// <summary>Leaves the state a shared effect ends in; false when the effect is not one of them.</summary>
    public static bool Finish(VNEffect effect, IVNEffectTarget target, float value)
    {
        if (!s_Finished.TryGetValue(effect, out var finish))
            return false;
        finish(target, value);
        return true;
    }

    /// <summary>The common frame of every effect.</summary>
    public static IEnumerator Animate(float duration, Action<float> apply)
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

    /// <summary>Two halves of one duration; <paramref name="between"/> runs when the first ends.</summary>
    public static IEnumerator Phases(float duration, Action<float> first, Action<float> second, Action? between = null)
    {
        float half = duration * 0.5f;
        yield return Animate(half, first);
        between?.Invoke();
        // The next phase starts on the next frame, so no frame is counted twice.
        yield return null;
        yield return Animate(half, second);
    }

    /// <summary>Runs a step before the effect's first frame (a layer loading its picture).</summary>
    public static IEnumerator After(Action before, IEnumerator effect)
    {
        before();
        yield return effect;
    }

    /// <summary>Runs a step once the effect has ended (a layer reporting its row done).</summary>
    public static IEnumerator Then(IEnumerator effect, Action after)
    {
        yield return effect;
        after();
    }

    /// <summary>Waits, from this frame on, until the condition holds (a layer waiting for all its slots).</summary>
    public static IEnumerator Until(Func<bool> done)
    {
        while (!done())
            yield return null;
    }

    public static IEnumerator Scale(IVNEffectTarget target, float from, float to, float duration)
        => Animate(duration, t => target.SetScale(Mathf.Lerp(from, to, t)));

    private static IEnumerator ThreeSteps(IVNEffectTarget target, float duration, float[] stops, bool fromCurrent)
    {
        int start = fromCurrent ? 0 : 1;
        for (int i = start; i < stops.Length; i++)
        {
            float from = fromCurrent && i == 0 ? target.GetScale() : stops[i - 1];
            yield return Scale(target, from, stops[i], duration);
            yield return new WaitForSeconds(kZOOM_DELAY);
        }
    }

    /// <summary>Toggles the picture every <see cref="kFLICKER_DELAY"/>; a looping flicker runs until it is finished.</summary>
    public static IEnumerator Flicker(IVNEffectTarget target, float duration, bool looping)
    {
        float elapsed = 0f, accumulator = 0f;
        while (true)
        {
            float dt = Time.deltaTime;
            elapsed += dt;
            accumulator += dt;
            if (accumulator >= kFLICKER_DELAY)
            {
                accumulator = 0f;
                target.Visible = !target.Visible;
            }
            if (!looping && elapsed >= duration)
                yield break;
            yield return null;
        }
    }

    /// <summary>The camera closes in and sweeps up the screen, then widens back to rest.</summary>
    private static IEnumerator Tilt(IVNEffectTarget target, float duration)
    {
        float h = ScreenHeight();
        SetCameraSize(target, 0.5f);
        yield return Phases(duration,
            t => SetCameraPosition(target, new Vector3(0f, Mathf.Lerp(-h / 4f, h / 4f, t), 0f)),
            t =>
            {
                SetCameraSize(target, Mathf.Lerp(0.5f, 1f, t));
                SetCameraPosition(target, new Vector3(0f, Mathf.Lerp(h / 4f, 0f, t), 0f));
            });
    }

    public static void SetCamera(IVNEffectTarget target, float size, Vector3 position)
    {
        SetCameraSize(target, size);
        SetCameraPosition(target, position);
    }

    private static void SetCameraSize(IVNEffectTarget target, float size)
    {
        if (target.Camera is { } camera) camera.orthographicSize = size;
    }

    private static void SetCameraPosition(IVNEffectTarget target, Vector3 position)
    {
        if (target.Camera is { } camera) camera.position = position;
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

    /// <summary>A row's value, or the effect's own default where the row leaves it at zero.</summary>
    private static float Or(float value, float fallback) => value == 0f ? fallback : value;

    private static class SharedNames<TEffect> where TEffect : struct, Enum
    {
        public static readonly Dictionary<TEffect, VNEffect> Map = Build();

        private static Dictionary<TEffect, VNEffect> Build()
        {
            var map = new Dictionary<TEffect, VNEffect>();
            foreach (var effect in Enum.GetValues<TEffect>())
                if (Enum.TryParse<VNEffect>(effect.ToString(), out var shared) && shared != VNEffect.None)
                    map[effect] = shared;
            return map;
        }
    }
}
