using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The effect target of a layer that shows one picture. The picture and camera are read on
/// every call because templates wire them after the layer is built and a layer finds its
/// camera late.
/// </summary>
public sealed class VNPictureTarget(Func<UITexture?> picture, Func<VNCamera?> camera) : IVNEffectTarget
{
    public VNCamera? Camera => camera();

    public bool Visible
    {
        get => picture()?.enabled ?? false;
        set
        {
            if (picture() is { } p) p.enabled = value;
        }
    }

    public void SetAlpha(float alpha)
    {
        if (picture() is { } p) p.alpha = alpha;
    }

    public void SetTint(float c)
    {
        if (picture() is { } p) p.color = new Color(c, c, c, 1f);
    }

    public float GetScale() => picture()?.transform.localScale.X ?? 1f;

    public void SetScale(float scale)
    {
        if (picture() is { } p) p.transform.localScale = new Vector3(scale, scale, 1f);
    }

    public void SetRotation(Quaternion rotation)
    {
        if (picture() is { } p) p.transform.localRotation = rotation;
    }

    public void SetPosition(Vector3 position)
    {
        if (picture() is { } p) p.transform.localPosition = position;
    }
}
