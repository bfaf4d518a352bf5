using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The story camera on the scene object tagged "MainCamera": an orthographic size (1 at rest)
/// and a position that the tilt and shake effects animate. The story's picture layers register
/// as its targets, and the camera moves them the opposite way each late update, so the talk
/// box and the rest of the interface stay where they are.
/// </summary>
public class VNCamera : Behaviour
{
    public const float kDEFAULT_SIZE = 1f;

    private readonly List<Transform> m_Targets = new();
    private float m_OrthographicSize = kDEFAULT_SIZE;

    public float orthographicSize
    {
        get => m_OrthographicSize;
        set => m_OrthographicSize = value <= 0f ? kDEFAULT_SIZE : value;
    }

    public Vector3 position
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }

    public void AddTarget(Transform target)
    {
        if (!m_Targets.Contains(target)) m_Targets.Add(target);
    }

    public void RemoveTarget(Transform target) => m_Targets.Remove(target);

    /// <summary>The story camera by its tag; none when no scene object carries the tag or it has no camera.</summary>
    public static VNCamera? Find() => GameObject.FindWithTag(kTAG.MainCamera.ToString())?.GetComponent<VNCamera>();

    /// <summary>The story camera, made when none exists (hosts and tools without a scene of their own).</summary>
    public static VNCamera Ensure()
    {
        var tagged = GameObject.FindWithTag(kTAG.MainCamera.ToString());
        if (tagged is not null)
            return tagged.GetComponent<VNCamera>() ?? tagged.AddComponent<VNCamera>();
        var go = new GameObject("Main Camera") { tag = kTAG.MainCamera.ToString() };
        return go.AddComponent<VNCamera>();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Moves the targets as this camera sees them.</summary>
    public void Apply()
    {
        float zoom = kDEFAULT_SIZE / m_OrthographicSize;
        var offset = -position * zoom;
        for (int i = m_Targets.Count - 1; i >= 0; i--)
        {
            var t = m_Targets[i];
            if (t.IsDestroyed) { m_Targets.RemoveAt(i); continue; }
            t.localScale = new Vector3(zoom, zoom, 1f);
            t.localPosition = new Vector3(offset.X, offset.Y, 0f);
        }
    }
}
