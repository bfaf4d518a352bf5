using System.Runtime.InteropServices;

namespace Velloran.Engine.Desktop;

/// <summary>
/// What the framework does not tell the host about its window: whether it is hidden or
/// minimised (nothing need be drawn then), and a wait for the next window event that returns at
/// once when input arrives, so a slowed idle loop still answers a touch on time. Best effort:
/// without the library's entry points the window counts as shown and waits are plain sleeps.
/// </summary>
internal sealed class SdlWindowState
{
    private const uint kSDL_WINDOW_HIDDEN = 0x8, kSDL_WINDOW_MINIMIZED = 0x40;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint GetWindowFlags(IntPtr window);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeout(IntPtr sdlEvent, int milliseconds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(IntPtr sdlEvent);

    private const uint kSDL_USEREVENT = 0x8000;
    private readonly GetWindowFlags? m_Flags;
    private readonly WaitEventTimeout? m_Wait;
    private readonly PushEvent? m_Push;
    // One user event, never changed after it is made: the library copies it on every push.
    private readonly IntPtr m_WakeEvent;
    private volatile bool m_Waiting;

    public SdlWindowState()
    {
        try
        {
            if (!SdlExposeWatch.TryLoadSdl(out var lib)) return;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var flags)) m_Flags = Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(flags);
            if (NativeLibrary.TryGetExport(lib, "SDL_WaitEventTimeout", out var wait)) m_Wait = Marshal.GetDelegateForFunctionPointer<WaitEventTimeout>(wait);
            if (NativeLibrary.TryGetExport(lib, "SDL_PushEvent", out var push))
            {
                m_Push = Marshal.GetDelegateForFunctionPointer<PushEvent>(push);
                m_WakeEvent = Marshal.AllocHGlobal(64); // an SDL_Event is 56 bytes
                for (int i = 0; i < 64; i += 4) Marshal.WriteInt32(m_WakeEvent, i, 0);
                Marshal.WriteInt32(m_WakeEvent, 0, unchecked((int)kSDL_USEREVENT));
            }
        }
        catch (Exception ex)
        {
            EngineLog.Debug($"Window state queries unavailable: {ex.Message}");
        }
    }

    /// <summary>True when the window is hidden or minimised: nothing drawn would be seen.</summary>
    public bool IsHidden(IntPtr window)
    {
        if (m_Flags is null || window == IntPtr.Zero) return false;
        return (m_Flags(window) & (kSDL_WINDOW_HIDDEN | kSDL_WINDOW_MINIMIZED)) != 0;
    }

    /// <summary>
    /// Waits up to the given time or until an event is queued, whichever comes first. The event is
    /// left in the queue for the framework to read.
    /// </summary>
    public void Wait(TimeSpan time)
    {
        int ms = (int)Math.Ceiling(time.TotalMilliseconds);
        if (ms <= 0) return;
        if (m_Wait is null) { Thread.Sleep(ms); return; }
        // A queued event wakes the wait at once; it would do so for every later wait in this frame
        // too, so one wake ends the pacing of this frame early (the next frame reads the event).
        m_Waiting = true;
        try { m_Wait(IntPtr.Zero, ms); }
        finally { m_Waiting = false; }
    }

    /// <summary>Ends a running <see cref="Wait"/> early; safe from any thread. The framework ignores the event it queues.</summary>
    public void Wake()
    {
        if (m_Waiting && m_Push is { } push) push(m_WakeEvent);
    }
}
