using Velloran.Engine;

namespace Velloran;

/// <summary>The particle effect that plays while the background of that name is shown (set on the layer template).</summary>
public class VNBackgroundParticleData
{
    public string IMAGE_NAME = "";
    /// <summary>Template whose root carries a <see cref="VNParticleObject"/>; none skips the particles.</summary>
    public Template? PREFAB;
}
