namespace Velloran;

/// <summary>Sits on a background particle template; disposing it gives it back to its pool.</summary>
public class VNParticleObject : SObject
{
    public override void DisposeObject()
    {
        if (VNParticleManager.HasInstance)
            VNParticleManager.Instance.Push(this);
    }
}
