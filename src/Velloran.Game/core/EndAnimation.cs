namespace Velloran;

/// <summary>Lets an animation clip report its end: clips call these on their last frame.</summary>
public class EndAnimation : SObject
{
    /// <summary>The event configured in the template (dispose a pooled effect, close a layer).</summary>
    public Action? m_Callback;

    public void END_ANIMATION() => m_Callback?.Invoke();

    public void END_ANIMATION_INACTIVE() => CacheGameObject.SetActive(false);

    public override void DisposeObject() => m_Callback = null;
}
