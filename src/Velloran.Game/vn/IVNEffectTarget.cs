using System.Numerics;

namespace Velloran;

/// <summary>What a shared effect moves: the layer's picture and the story camera.</summary>
public interface IVNEffectTarget
{
    VNCamera? Camera { get; }
    /// <summary>Whether the picture is drawn at all (what a flicker toggles).</summary>
    bool Visible { get; set; }
    void SetAlpha(float alpha);
    /// <summary>A grey tint from black (0) to the picture's own colours (1), fully opaque.</summary>
    void SetTint(float c);
    float GetScale();
    void SetScale(float scale);
    void SetRotation(Quaternion rotation);
    void SetPosition(Vector3 position);
}
