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

    private readonly GetWindowFlags? m_Flags;
    private readonly WaitEventTimeout? m_Wait;

    public SdlWindowState()
    {
        try
        {
            if (!SdlExposeWatch.TryLoadSdl(out var lib)) return;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var flags)) m_Flags = Marshal.GetDelegateForFunctionPointer<GetWindowFlags>(flags);
            if (NativeLibrary.TryGetExport(lib, "SDL_WaitEventTimeout", out var wait)) m_Wait = Marshal.GetDelegateForFunctionPointer<WaitEventTimeout>(wait);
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
        m_Wait(IntPtr.Zero, ms);
    }
}
