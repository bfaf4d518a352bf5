using Velloran.Engine;

namespace Velloran;

/// <summary>Stand-in for install attribution: records its start locally. The platform work replaces this file.</summary>
public class AttributionManager : SingletonSceneObject<AttributionManager>
{
    public bool IsStarted { get; private set; }

    public void Initialization()
    {
        if (IsStarted) return;
        IsStarted = true;
        EngineLog.Info("Attribution started");
    }
}
