using System.Runtime.InteropServices;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Tells the host when the window system asks for the picture again (the window was uncovered
/// or restored), and of button presses as they arrive (a click shorter than a frame is over
/// before the frame polls the mouse). The framework does not pass that event on, and a host that skips unchanged
/// frames must redraw then. Best effort: without it a slow periodic redraw still repairs the window.
/// </summary>
internal sealed class SdlExposeWatch : IDisposable
{
    private const uint kSDL_WINDOWEVENT = 0x200, kSDL_MOUSEBUTTONDOWN = 0x401;
    private const byte kSDL_BUTTON_LEFT = 1;
    private const byte kSDL_WINDOWEVENT_SHOWN = 1, kSDL_WINDOWEVENT_EXPOSED = 3, kSDL_WINDOWEVENT_RESTORED = 9, kSDL_WINDOWEVENT_SIZE_CHANGED = 6;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(IntPtr filter, IntPtr userData);

    private readonly EventFilter? m_Filter; // kept alive while SDL holds the pointer
    private readonly IntPtr m_FilterPtr;
    private readonly AddEventWatch? m_Remove;
    private volatile bool m_Exposed;

    public bool Active { get; }
    /// <summary>Told of each primary-button press (window pixels) as the window system reports it, before the frame polls.</summary>
    public Action<int, int>? PointerPressed { get; init; }

    public SdlExposeWatch()
    {
        try
        {
            if (!TryLoadSdl(out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)) return;
            m_Filter = OnEvent;
            m_FilterPtr = Marshal.GetFunctionPointerForDelegate(m_Filter);
            Marshal.GetDelegateForFunctionPointer<AddEventWatch>(add)(m_FilterPtr, IntPtr.Zero);
            m_Remove = Marshal.GetDelegateForFunctionPointer<AddEventWatch>(del);
            Active = true;
        }
        catch (Exception ex)
        {
            EngineLog.Debug($"Window expose events unavailable: {ex.Message}");
        }
    }

    /// <summary>True once after the window needed repainting.</summary>
    public bool TakeExposed()
    {
        if (!m_Exposed) return false;
        m_Exposed = false;
        return true;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e);
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        if (type == kSDL_MOUSEBUTTONDOWN && Marshal.ReadByte(e, 16) == kSDL_BUTTON_LEFT && PointerPressed is { } pressed)
            pressed(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        if (type == kSDL_WINDOWEVENT)
        {
            byte kind = Marshal.ReadByte(e, 12);
            if (kind is kSDL_WINDOWEVENT_EXPOSED or kSDL_WINDOWEVENT_SHOWN or kSDL_WINDOWEVENT_RESTORED or kSDL_WINDOWEVENT_SIZE_CHANGED) m_Exposed = true;
        }
        return 1;
    }

    internal static bool TryLoadSdl(out IntPtr lib)
    {
        // The framework has loaded its own copy already; asking by the same name finds it.
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    public void Dispose()
    {
        if (Active) m_Remove?.Invoke(m_FilterPtr, IntPtr.Zero);
    }
}
