using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Stand-in for the backend SDK wrapper: the dependency check answers on the main thread at
/// the start of the next frame with the result of <see cref="DependencyCheck"/> (available by
/// default), and the sign-in platform set-up only records that it ran. The backend work
/// replaces this file.
/// </summary>
public class BackendManager : SingletonSceneObject<BackendManager>
{
    /// <summary>Whether the SDK's dependencies are usable; hosts without a backend set it to answer false.</summary>
    public Func<bool> DependencyCheck { get; set; } = static () => true;

    public bool IsInitialized { get; private set; }

    public void CheckAndFixDependenciesAsync(Action<bool> callback)
    {
        var check = DependencyCheck;
        World.Post(() =>
        {
            bool ok;
            try { ok = check(); }
            catch (Exception ex)
            {
                SDebug.LogWarning($"Backend dependency check failed: {ex.Message}");
                ok = false;
            }
            callback(ok);
        });
    }

    public void Initialization() => IsInitialized = true;
}
