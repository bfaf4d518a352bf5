using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velloran.Engine.Desktop;

/// <summary>
/// One hidden graphics device per process for drawing without a window (tests, tools, the
/// benchmark). OpenGL contexts belong to a thread, so the device lives on its own thread and
/// every use of it is handed there.
/// </summary>
public sealed class OffscreenDevice
{
    private static readonly Lazy<OffscreenDevice> s_Shared = new(() => new OffscreenDevice(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly BlockingCollection<Action> m_Work = new();
    private readonly Thread m_Thread;
    private Game? m_Game;
    private GraphicsDevice? m_Device;
    private Exception? m_StartError;

    /// <summary>The process's hidden device, made on first use.</summary>
    public static OffscreenDevice Shared => s_Shared.Value;

    public GraphicsDevice Device => m_Device ?? throw new InvalidOperationException("The off-screen device failed to start", m_StartError);

    private OffscreenDevice()
    {
        // Without a display the window system is SDL's off-screen driver (EGL on Mesa).
        NativeEnvironment.SetDefault("SDL_VIDEODRIVER", "offscreen");
        using var ready = new ManualResetEventSlim();
        m_Thread = new Thread(() => Loop(ready)) { IsBackground = true, Name = "Velloran GPU" };
        m_Thread.Start();
        ready.Wait();
        if (m_StartError is not null) throw new InvalidOperationException($"No off-screen graphics device: {m_StartError.Message}", m_StartError);
    }

    private void Loop(ManualResetEventSlim ready)
    {
        try
        {
            m_Game = new Game();
            var gdm = new GraphicsDeviceManager(m_Game)
            {
                GraphicsProfile = GraphicsProfile.HiDef,
                PreferredBackBufferWidth = 16,
                PreferredBackBufferHeight = 16,
                SynchronizeWithVerticalRetrace = false,
            };
            ((IGraphicsDeviceManager)gdm).CreateDevice();
            m_Device = m_Game.GraphicsDevice;
        }
        catch (Exception ex)
        {
            m_StartError = ex;
        }
        ready.Set();
        if (m_StartError is not null) return;
        foreach (var work in m_Work.GetConsumingEnumerable()) work();
    }

    public bool IsDeviceThread => Environment.CurrentManagedThreadId == m_Thread.ManagedThreadId;

    /// <summary>Runs work on the device's thread and waits for its result (exceptions come back to the caller).</summary>
    public T Invoke<T>(Func<GraphicsDevice, T> work)
    {
        if (IsDeviceThread) return work(Device);
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        m_Work.Add(() =>
        {
            try { result = work(Device); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        return result;
    }

    public void Invoke(Action<GraphicsDevice> work) => Invoke<bool>(d => { work(d); return true; });
}
