using Velloran.Engine;

namespace Velloran;

/// <summary>Lets an animation clip report its end: clips call these on their last frame.</summary>
public class EndAnimation : SObject, IAnimationEventReceiver
{
    /// <summary>The event configured in the template (dispose a pooled effect, close a layer).</summary>
    public Action? m_Callback;

    public void END_ANIMATION() => m_Callback?.Invoke();

    public void END_ANIMATION_INACTIVE() => CacheGameObject.SetActive(false);

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(END_ANIMATION): END_ANIMATION(); break;
            case nameof(END_ANIMATION_INACTIVE): END_ANIMATION_INACTIVE(); break;
        }
    }

    public override void DisposeObject() => m_Callback = null;
}
