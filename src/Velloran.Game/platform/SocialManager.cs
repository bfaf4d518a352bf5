namespace Velloran;

/// <summary>
/// The social-network bridge. The desktop has no social-network SDK, so there is never a
/// logged-in user to take a token from: every request answers the empty token (cancelled).
/// </summary>
public class SocialManager : SingletonSceneObject<SocialManager>
{
    public bool IsInitialized => false;

    public void Authenticate(Action<string> tokenCallback)
    {
        ArgumentNullException.ThrowIfNull(tokenCallback);
        SDebug.Log("Social sign-in is not available on the desktop");
        tokenCallback("");
    }

    public override void DisposeObject() => base.DisposeObject();
}
