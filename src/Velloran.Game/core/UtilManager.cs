using System.Net;
using System.Numerics;
using System.Text;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Shared services: the JSON list loader, tag lookup, touch picking, screen coordinates, time
/// comparisons, links, support mail, vibration and quitting.
/// </summary>
public class UtilManager : SingletonObject<UtilManager>
{
    public const string kANDROID_API_LEVEL_CLASS = "android/os/Build$VERSION";
    public const string kANDROID_API_LEVEL_CLASS_FIELD_NAME = "SDK_INT";
    public const string kANDROID_API_LEVEL_CLASS_FIELD_SIG = "I";

    /// <summary>The design width and the largest design height.</summary>
    public Vector2 ScreenMaxSize { get; } = new(720f, 1560f);

    private Action? m_OpenURLCallback;

    // --- JSON lists ------------------------------------------------------------------------

    /// <summary>Maps a JSON array of objects onto records, key by field name; anything else gives no records.</summary>
    public List<T> ParseToJsonData<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new List<T>();
        if (json.TrimStart().FirstOrDefault() != '[')
        {
            SDebug.LogWarning($"{typeof(T).Name} list: the text is not a JSON array; no records read");
            return new List<T>();
        }
        var list = JsonRecord.ParseList<T>(json, out var error);
        if (error is not null) SDebug.LogWarning($"{typeof(T).Name} list: {error}");
        return list;
    }

    public List<T> ParseToResourceJson<T>(string path)
    {
        var text = ResourceManager.Instance.LoadResourceJson(path);
        return string.IsNullOrEmpty(text) ? new List<T>() : ParseToJsonData<T>(text);
    }

    public List<T> ParseToBundleJson<T>(Enum bundle, string path) => ParseToBundleJson<T>(bundle.ToString(), path);

    public List<T> ParseToBundleJson<T>(string bundle, string path)
    {
        var text = ResourceManager.Instance.LoadBundleJson(bundle, path);
        return string.IsNullOrEmpty(text) ? new List<T>() : ParseToJsonData<T>(text);
    }

    public List<T> ParseToBundleData<T>(Enum bundle, string path, string extension) => ParseToBundleData<T>(bundle.ToString(), path, extension);

    public List<T> ParseToBundleData<T>(string bundle, string path, string extension)
    {
        var asset = ResourceManager.Instance.LoadBundle<TextAsset>(bundle, path, extension);
        return ParseToJsonData<T>(asset?.text);
    }

    public void ParseToData<T>(TextAsset? textAsset, List<T> list)
    {
        if (textAsset is null) return;
        list.AddRange(ParseToJsonData<T>(textAsset.text));
    }

    // --- scene lookup ----------------------------------------------------------------------

    /// <summary>The behaviour or component <typeparamref name="T"/> of the scene object tagged with the value's name; none when absent.</summary>
    public T? FindObject<T>(Enum tag) where T : class => FindObject<T>(tag.ToString());

    public T? FindObject<T>(string tag) where T : class
    {
        if (string.IsNullOrEmpty(tag)) return null;
        return GameObject.FindWithTag(tag)?.GetComponent<T>();
    }

    // --- touch picking ---------------------------------------------------------------------

    /// <summary>The object whose collider is hit first under the pointer, or none.</summary>
    public GameObject? GetTouchObject(UICamera? camera) => GetTouchObject(camera, "");

    /// <summary>Same, counting only colliders on objects carrying the tag (an empty tag counts all).</summary>
    public GameObject? GetTouchObject(UICamera? camera, string tag)
    {
        if (camera is null) return null;
        var hits = new List<GameObject>();
        if (!UICamera.Raycast(ScreenSpace.ScreenToDesign(Input.mousePosition), hits)) return null;
        foreach (var go in hits)
            if (string.IsNullOrEmpty(tag) || go.CompareTag(tag)) return go;
        return null;
    }

    /// <summary>The first object under the current touch that has a <typeparamref name="T"/>, or none.</summary>
    public T? GetTouchObject<T>() where T : class
    {
        var hits = new List<GameObject>();
        if (!UICamera.Raycast(UICamera.currentTouchPosition, hits)) return null;
        foreach (var go in hits)
            if (go.GetComponent<T>() is { } t) return t;
        return null;
    }

    // --- animation -------------------------------------------------------------------------

    /// <summary>The clip state at a position counted from 1; none for 0 or past the end.</summary>
    public AnimationState? GetAnimationState(Animation? animation, int index)
        => animation is null || index < 1 ? null : animation.GetStateAt(index - 1);

    public AnimationState? GetAnimationState(Animation? animation, string name)
        => animation is null || string.IsNullOrEmpty(name) ? null : animation[name];

    // --- screen coordinates ----------------------------------------------------------------

    /// <summary>A screen position in pixels as a point in design units under the UI root.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPos)
    {
        var design = ScreenSpace.ScreenToDesign(new Vector2(screenPos.X, screenPos.Y));
        var root = GameManager.Instance.GetUIRoot();
        float scale = root is null ? 1f : root.localScale.X;
        if (scale == 0f) scale = 1f;
        return new Vector3(design.X / scale, design.Y / scale, 0f);
    }

    public Vector3 ClampPositionWithScreenSize(Vector3 worldPos)
    {
        float hx = ScreenMaxSize.X * 0.5f, hy = ScreenMaxSize.Y * 0.5f;
        return new Vector3(Math.Clamp(worldPos.X, -hx, hx), Math.Clamp(worldPos.Y, -hy, hy), worldPos.Z);
    }

    /// <summary>The size scaled down, aspect kept, to fit the box; unchanged when it already fits.</summary>
    public Vector2 FixedToMaxSize(float maxWidth, float maxHeight, float width, float height)
    {
        if (width <= maxWidth && height <= maxHeight) return new Vector2(width, height);
        if (width <= 0f || height <= 0f) return new Vector2(width, height);
        float rate = MathF.Min(maxWidth / width, maxHeight / height);
        return new Vector2(width * rate, height * rate);
    }

    // --- time ------------------------------------------------------------------------------

    /// <summary>True when both bounds are 0 (always valid); otherwise start &lt;= now &lt;= end.</summary>
    public bool IsValidTime(long start, long now, long end)
    {
        if (start == 0 && end == 0) return true;
        return start <= now && now <= end;
    }

    /// <summary>Seconds from <paramref name="now"/> to <paramref name="target"/> (negative when past), on local date-times.</summary>
    public double GetRemainTime(long now, long target)
        => (TimeExtension.ParseToLocalTime(target) - TimeExtension.ParseToLocalTime(now)).TotalSeconds;

    public bool IsDifferentDay(long now, long other)
    {
        if (other == 0) return true;
        return TimeExtension.ParseToLocalTime(now).Date != TimeExtension.ParseToLocalTime(other).Date;
    }

    // --- platform actions ------------------------------------------------------------------

    /// <summary>Opens a link; the callback runs once when the player comes back to the game.</summary>
    public void OpenURL(string url, Action? resumeCallback = null)
    {
        if (!IsOpenableUrl(url))
        {
            SDebug.LogWarning($"Not opening '{url}': only http, https and mailto links are opened");
            return;
        }
        m_OpenURLCallback = resumeCallback;
        if (resumeCallback is not null) GameManager.OnApplicationFocusEvent += OnFocusAfterURL;
        Application.OpenURL(url);
    }

    // Links come from server data (a store page, a notice); anything but a web or mail link
    // could make the desktop's opener run or open a local file.
    private static bool IsOpenableUrl(string? url)
        => !string.IsNullOrWhiteSpace(url)
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    private void OnFocusAfterURL(bool hasFocus)
    {
        if (!hasFocus) return;
        GameManager.OnApplicationFocusEvent -= OnFocusAfterURL;
        var callback = m_OpenURLCallback;
        m_OpenURLCallback = null;
        callback?.Invoke();
    }

    public void SendToMail(string address, string subject, string body, string uuid, Enum loginType, int bundleVersion)
        => Application.OpenURL(BuildMailLink(address, subject, body, uuid, loginType.ToString(), bundleVersion));

    /// <summary>The "mailto:" link of the support mail: the device block first, the player's text last.</summary>
    public string BuildMailLink(string address, string subject, string body, string uuid, string loginType, int bundleVersion)
    {
        var sb = new StringBuilder();
        sb.Append("<br>\n-------------------------------------");
        sb.Append("<br>\nID : ").Append(uuid);
        sb.Append("<br>\nDEVICE MODEL : ").Append(Application.deviceModel);
        sb.Append("<br>\nVERSION : ").Append(Application.version);
        sb.Append("<br>\nBUNDLE VERSION : ").Append(bundleVersion);
        sb.Append("<br>\nPLATFORM : ").Append(Application.platform);
        sb.Append("<br>\nLOGIN : ").Append(loginType);
        sb.Append("<br>\n-------------------------------------<br>\n");
        sb.Append(body);
        return "mailto:" + address + "?subject=" + EscapeURL(subject) + "&body=" + EscapeURL(sb.ToString());
    }

    /// <summary>Form-style URL escaping with spaces as %20 rather than "+".</summary>
    public string EscapeURL(string? text) => WebUtility.UrlEncode(text ?? "").Replace("+", "%20");

    public void Vibrator() => Application.VibrateHandler();

    public void KillApp() => Application.Quit();
}
