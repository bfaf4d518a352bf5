using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Shows the window's back buffer by copying only the rectangles that changed, without swapping.
/// A software renderer's back buffer is plain memory that nothing else writes to, and a copy
/// leaves it as it was, so the picture can be kept there between frames: damaged rectangles are
/// drawn straight into it and copied out. That saves the whole-window copy from a kept canvas,
/// which in a software renderer costs more than the small animation it shows.
/// Only used with a software renderer on an X window that offers sub-buffer copies; with a GPU
/// the kept canvas and a synchronised swap are cheap and tear-free, and stay.
/// </summary>
internal sealed class SubBufferPresenter
{
    private const int kGL_RENDERER = 0x1F01;
    private const string kLIB_GL = "libGL.so.1";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBuffer(IntPtr display, nuint drawable, int x, int y, int width, int height);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentDisplay();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nuint GetCurrentDrawable();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr QueryExtensionsString(IntPtr display, int screen);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetString(int name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetVideoDriver();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DefaultScreen(IntPtr display);

    private readonly CopySubBuffer m_Copy;
    private readonly GetCurrentDisplay m_Display;
    private readonly GetCurrentDrawable m_Drawable;

    /// <summary>The renderer's name, for the log.</summary>
    public string Renderer { get; }

    private SubBufferPresenter(CopySubBuffer copy, GetCurrentDisplay display, GetCurrentDrawable drawable, string renderer)
    {
        m_Copy = copy;
        m_Display = display;
        m_Drawable = drawable;
        Renderer = renderer;
    }

    /// <summary>
    /// The presenter for the current GL context, or null where it does not apply (no X window, no
    /// GLX context, a GPU renderer, no sub-buffer copy) and the swap is used. Call on the thread
    /// that owns the context, after the window's device exists.
    /// </summary>
    public static SubBufferPresenter? TryCreate()
    {
        try
        {
            if (!SdlExposeWatch.TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentVideoDriver", out var driverFn)) return null;
            if (Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<GetVideoDriver>(driverFn)()) != "x11") return null;
            if (!NativeLibrary.TryLoad(kLIB_GL, out var gl)) return null;
            var display = Export<GetCurrentDisplay>(gl, "glXGetCurrentDisplay");
            var drawable = Export<GetCurrentDrawable>(gl, "glXGetCurrentDrawable");
            var extensions = Export<QueryExtensionsString>(gl, "glXQueryExtensionsString");
            var proc = Export<GetProcAddress>(gl, "glXGetProcAddressARB");
            var getString = Export<GetString>(gl, "glGetString");
            if (display is null || drawable is null || extensions is null || proc is null || getString is null) return null;
            var dpy = display();
            if (dpy == IntPtr.Zero || drawable() == 0) return null;
            var renderer = Marshal.PtrToStringAnsi(getString(kGL_RENDERER)) ?? "";
            if (!IsSoftware(renderer)) return null;
            int screen = 0;
            if (NativeLibrary.TryLoad("libX11.so.6", out var x11) && Export<DefaultScreen>(x11, "XDefaultScreen") is { } ds) screen = ds(dpy);
            // The address lookup answers for any name; only the extension list says the copy is real.
            var list = Marshal.PtrToStringAnsi(extensions(dpy, screen)) ?? "";
            if (!list.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = proc("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero) return null;
            return new SubBufferPresenter(Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(copy), display, drawable, renderer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            EngineLog.Debug($"Sub-buffer presentation unavailable: {ex.Message}");
            return null;
        }
    }

    /// <summary>True for the renderers that draw in the CPU's memory.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    private static T? Export<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var fn) ? Marshal.GetDelegateForFunctionPointer<T>(fn) : null;

    private (int w, int h) m_SwappedSize;

    /// <summary>
    /// True once for each new size of the window's buffer: the window system learns the buffer's
    /// size from a swap, and a copy before that one is refused (and the refusal ends the program).
    /// </summary>
    public bool SwapNeeded(int width, int height)
    {
        if (m_SwappedSize == (width, height)) return false;
        m_SwappedSize = (width, height);
        return true;
    }

    /// <summary>Shows the whole back buffer.</summary>
    public void PresentWhole(int width, int height) => Present(new Rectangle(0, 0, width, height), height);

    /// <summary>Shows these rectangles of the back buffer (window pixels, top-left origin).</summary>
    public void Present(IReadOnlyList<Rectangle> rects, int height)
    {
        for (int i = 0; i < rects.Count; i++) Present(rects[i], height);
    }

    private void Present(Rectangle r, int height)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // GL counts rows from the bottom; the copy flushes the drawing first.
        m_Copy(m_Display(), m_Drawable(), r.X, height - r.Bottom, r.Width, r.Height);
    }
}
