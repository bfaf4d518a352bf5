namespace Velloran.Engine;

/// <summary>Components of an animated object that take the clip's named events (an end-of-clip hook, say).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
