namespace Velloran;

/// <summary>
/// The device vendor's sign-in bridge. The desktop has no such sign-in, so a request answers
/// the empty identity token at once (failed or cancelled).
/// </summary>
public class IOSManager : SingletonSceneObject<IOSManager>
{
    private Action<string>? m_SignInCallback;

    public void ReqSignInWithApple(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_SignInCallback = callback;
        SDebug.Log("Device-vendor sign-in is not available on the desktop");
        // Like a failed sign-in: the callback hears the empty text and stays stored.
        m_SignInCallback("");
    }

    public override void DisposeObject()
    {
        m_SignInCallback = null;
        base.DisposeObject();
    }
}
