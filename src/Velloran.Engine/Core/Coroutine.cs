using System.Collections;

namespace Velloran.Engine;

/// <summary>Base of the things a per-frame task may yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the task must keep waiting.</summary>
    public abstract bool KeepWaiting(CoroutineClock clock);
    /// <summary>Called when a task starts waiting on this instruction.</summary>
    public virtual void Begin(CoroutineClock clock) { }
}

/// <summary>What a waiting task sees of time.</summary>
public readonly record struct CoroutineClock(double Time, double RealTime);

/// <summary>Waits the given seconds of frame time. Reusable: each wait starts afresh.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
    // A reused wait object may be awaited by several tasks at once, so the end time is kept
    // per waiting task by the scheduler, not here.
    public override bool KeepWaiting(CoroutineClock clock) => false;
}

/// <summary>Waits the given seconds of real time, unaffected by pauses of frame time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public override bool KeepWaiting(CoroutineClock clock) => false;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> m_Predicate;
    public WaitUntil(Func<bool> predicate) => m_Predicate = predicate;
    public override bool KeepWaiting(CoroutineClock clock) => !m_Predicate();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> m_Predicate;
    public WaitWhile(Func<bool> predicate) => m_Predicate = predicate;
    public override bool KeepWaiting(CoroutineClock clock) => m_Predicate();
}

/// <summary>Resumes after the late update of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting(CoroutineClock clock) => false;
}

/// <summary>A running per-frame task: an iterator stepped once per frame by the scheduler.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> m_Stack = new();
    internal object? m_Waiting;
    internal double m_WaitUntil;
    internal bool m_WaitReal;

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        m_Stack.Push(routine);
    }

    public void Stop()
    {
        IsDone = true;
        m_Stack.Clear();
        m_Waiting = null;
    }

    public override bool KeepWaiting(CoroutineClock clock) => !IsDone;

    /// <summary>Steps the task; false when it has ended.</summary>
    internal bool Step(CoroutineClock clock)
    {
        if (IsDone) return false;
        if (m_Waiting is not null)
        {
            switch (m_Waiting)
            {
                case WaitForSeconds or WaitForSecondsRealtime:
                    if ((m_WaitReal ? clock.RealTime : clock.Time) < m_WaitUntil) return true;
                    break;
                case YieldInstruction yi when yi.KeepWaiting(clock):
                    return true;
            }
            m_Waiting = null;
        }
        while (m_Stack.Count > 0)
        {
            var top = m_Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // A failing task must not take the frame loop down with it.
                EngineLog.Error($"Per-frame task of {Owner.GetType().Name} on '{SafeName(Owner)}' failed: {ex}");
                Stop();
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                m_Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    m_Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    m_Waiting = w; m_WaitReal = false; m_WaitUntil = clock.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    m_Waiting = w; m_WaitReal = true; m_WaitUntil = clock.RealTime + w.Seconds;
                    return true;
                case YieldInstruction yi:
                    yi.Begin(clock);
                    if (!yi.KeepWaiting(clock) && yi is not WaitForEndOfFrame) continue;
                    m_Waiting = yi;
                    return true;
                default:
                    return true;
            }
        }
        IsDone = true;
        return false;
    }

    private static string SafeName(Behaviour b) => b.IsDestroyed ? "(destroyed)" : b.name;
}

/// <summary>Steps every running task once per frame, in start order.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> m_Running = new();
    private readonly List<Coroutine> m_Added = new();

    public int Count => m_Running.Count + m_Added.Count;

    internal void Add(Coroutine co)
    {
        // The first step runs at once, as a started task does its work up to its first wait
        // in the frame it was started.
        if (!co.Step(World.Clock)) { co.Owner.m_Coroutines.Remove(co); return; }
        m_Added.Add(co);
    }

    internal void Tick(CoroutineClock clock)
    {
        if (m_Added.Count > 0) { m_Running.AddRange(m_Added); m_Added.Clear(); }
        int write = 0;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var co = m_Running[i];
            bool alive = !co.IsDone && !co.Owner.IsDestroyed && co.Step(clock);
            if (alive) m_Running[write++] = co;
            else co.Owner.m_Coroutines.Remove(co);
        }
        m_Running.RemoveRange(write, m_Running.Count - write);
    }

    internal void Clear()
    {
        foreach (var c in m_Running) c.Stop();
        foreach (var c in m_Added) c.Stop();
        m_Running.Clear();
        m_Added.Clear();
    }
}
