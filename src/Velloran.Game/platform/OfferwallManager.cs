namespace Velloran;

/// <summary>Stand-in for the offerwall connection: there is no offerwall yet. The platform work replaces this file.</summary>
public class OfferwallManager : SingletonSceneObject<OfferwallManager>
{
    public bool IsInitialized { get; private set; }

    public void initialization() => IsInitialized = true;
}
