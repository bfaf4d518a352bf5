using System.Collections;

namespace Velloran.Engine;

/// <summary>
/// Runs an action later on a behaviour's own frame clock, so that it stops with its owner:
/// a behaviour that is destroyed first never runs what it had scheduled.
/// </summary>
public static class RunAfter
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of frame time (on the next frame for 0 or less); nothing once the owner is destroyed.</summary>
    public static void Schedule(Behaviour owner, float seconds, Action action)
    {
        if (owner.IsDestroyed) return;
        owner.StartCoroutine(Later(seconds, action));
    }

    private static IEnumerator Later(float seconds, Action action)
    {
        if (seconds <= 0f) yield return null;
        else yield return new WaitForSeconds(seconds);
        action();
    }
}
