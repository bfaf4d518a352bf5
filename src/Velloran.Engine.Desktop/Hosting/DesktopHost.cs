using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Velloran.Engine.Desktop;

/// <summary>
/// The game's window: portrait, letterboxed, resizable, F11 for full screen. Each frame it
/// turns mouse and keys into touches, runs the world, builds the draw list and draws it, unless
/// the list is the same as the one on screen: then the picture stays and nothing is drawn, so a
/// reader resting on a line costs almost nothing.
/// </summary>
public sealed class DesktopHost : Game
{
    /// <summary>Even an unchanged picture is drawn again this often, in case a repaint request was missed.</summary>
    private const double kREFRESH_SECONDS = 2.0;

    private readonly DesktopHostOptions m_Options;
    private readonly GraphicsDeviceManager m_Graphics;
    private readonly InputMapper m_InputMapper = new();
    private readonly GamepadMapper m_GamepadMapper = new();
    private readonly InputFrame m_Input = new();
    private readonly FontLibrary m_Fonts;
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private DrawList m_Next = new(), m_Shown = new();
    private DrawListRenderer? m_Renderer;
    private FontStashTextMeasurer? m_Measurer;
    private MonoGameAudioBackend? m_Audio;
    private SdlExposeWatch? m_Expose;
    private double m_LastTick, m_LastDraw;
    private bool m_ForceRedraw = true, m_DrawPending, m_Applying, m_Focused = true;
    private (int w, int h) m_WindowedSize;
    private Point m_WindowedPosition;
    private bool m_IsFullScreen;
    private int m_FrameRate = -1;
    private double m_FrameSeconds = 1.0 / 60.0;
    private bool m_ScreenshotPending;

    /// <summary>Where the gamepad is read from; tests hand in a scripted pad.</summary>
    public Func<GamePadState> GamepadSource { get; set; } = static () => GamePad.GetState(PlayerIndex.One);
    /// <summary>Raised with the file a screenshot (F12) was written to, or with null and the reason when it could not be.</summary>
    public event Action<string?, string?>? ScreenshotTaken;

    /// <summary>Raised once the window and device exist, before the first frame: the app builds its scene here.</summary>
    public event Action<DesktopHost>? Started;
    /// <summary>Raised after each frame's world tick, before drawing.</summary>
    public event Action? FrameEnded;

    /// <summary>Frames that were drawn, and frames whose unchanged picture was kept.</summary>
    public long DrawnFrames { get; private set; }
    public long SkippedFrames { get; private set; }
    /// <summary>The game view in window pixels from the top-left.</summary>
    public (int x, int y, int width, int height) View { get; private set; }
    public DrawList LastDrawList => m_Shown;
    public FontLibrary Fonts => m_Fonts;
    public DrawListRenderer? Renderer => m_Renderer;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        m_Options = options ?? new DesktopHostOptions();
        m_Fonts = m_Options.Fonts ?? FontLibrary.Shared;
        m_Graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.None,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        // The frame rate is kept by sleeping out the rest of each frame (see PaceFrame): the
        // framework's own fixed step waits by spinning, which costs a core's tenth at rest.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = m_Options.Title;
        Window.AllowUserResizing = true;
    }

    protected override void Initialize()
    {
        var (w, h) = ChooseWindowSize();
        var placement = RestorePlacement(ref w, ref h);
        m_WindowedSize = (w, h);
        m_Graphics.PreferredBackBufferWidth = w;
        m_Graphics.PreferredBackBufferHeight = h;
        m_Graphics.ApplyChanges();
        Window.ClientSizeChanged += (_, _) => OnResized();
        Window.TextInput += (_, e) => m_InputMapper.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => m_InputMapper.OnKeyDown(e.Key);
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        m_InputMapper.TouchReleased += (win, _) =>
        {
            if (m_Options.LogTouches) EngineLog.Info($"touch released at ({win.x}, {win.y})");
        };

        Application.QuitHandler = Exit;
        Application.OpenUrlHandler = UrlOpener.Open;
        Application.VibrateHandler = () => { };

        if (m_Options.FontFolder is { } folder) m_Fonts.AddFolder(folder);
        if (m_Options.LoadShippedFonts && !m_Fonts.HasFaces) m_Fonts.LoadShipped();
        m_Measurer = new FontStashTextMeasurer(m_Fonts);
        TextMetrics.Measurer = m_Measurer;
        UpdateView();
        base.Initialize();
        if (placement is not null)
        {
            try { Window.Position = new Point(placement.X, placement.Y); }
            catch (Exception ex) { EngineLog.Warning($"The window could not be moved to its remembered place: {ex.Message}"); }
            if (placement.FullScreen) Screen.fullScreen = true;
        }
    }

    /// <summary>The remembered placement fitted to this display, its size taken unless the options name one.</summary>
    private WindowPlacement? RestorePlacement(ref int w, ref int h)
    {
        if (m_Options.Preferences is not { } store || WindowPlacement.Load(store) is not { } stored) return null;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var fitted = stored.FitTo(mode.Width, mode.Height);
        if (m_Options.WindowWidth is null) (w, h) = (fitted.Width, fitted.Height);
        return fitted;
    }

    /// <summary>Stores the windowed size and place and whether the game was full screen, for the next start.</summary>
    public void SavePlacement()
    {
        if (m_Options.Preferences is not { } store) return;
        var pos = m_IsFullScreen ? m_WindowedPosition : Window.Position;
        new WindowPlacement(pos.X, pos.Y, m_WindowedSize.w, m_WindowedSize.h, m_IsFullScreen).Save(store);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        SavePlacement();
        base.OnExiting(sender, args);
    }

    protected override void LoadContent()
    {
        m_Renderer = new DrawListRenderer(GraphicsDevice, m_Fonts, releasePixelsAfterUpload: true);
        m_Expose = new SdlExposeWatch();
        if (!m_Expose.Active) EngineLog.Info($"Window repaint requests are not visible to the host; an unchanged picture is redrawn every {kREFRESH_SECONDS} s");
        if (m_Options.EnableAudio)
        {
            m_Audio = MonoGameAudioBackend.TryCreate();
            AudioSystem.Backend = m_Audio;
        }
        if (m_Options.EnableVideo) FfmpegVideoDecoder.Install();
        try { Started?.Invoke(this); }
        catch (Exception ex) { EngineLog.Error($"Start of the game failed: {ex}"); throw; }
        m_LastTick = m_Clock.Elapsed.TotalSeconds;
    }

    private (int w, int h) ChooseWindowSize()
    {
        if (m_Options.WindowWidth is int ow && m_Options.WindowHeight is int oh && ow > 0 && oh > 0) return (ow, oh);
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return Letterbox.DefaultWindow(mode.Width, mode.Height);
    }

    private void SetFocus(bool focused)
    {
        if (m_Focused == focused) return;
        m_Focused = focused;
        if (!focused) m_InputMapper.Cancel(m_Input);
        World.SetFocus(focused);
        m_ForceRedraw = true;
    }

    private void OnResized()
    {
        if (m_Applying) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width != m_Graphics.PreferredBackBufferWidth || b.Height != m_Graphics.PreferredBackBufferHeight)
        {
            m_Applying = true;
            try
            {
                m_Graphics.PreferredBackBufferWidth = b.Width;
                m_Graphics.PreferredBackBufferHeight = b.Height;
                m_Graphics.ApplyChanges();
            }
            finally { m_Applying = false; }
        }
        if (!m_IsFullScreen) m_WindowedSize = (b.Width, b.Height);
        UpdateView();
        m_ForceRedraw = true;
    }

    private void UpdateView()
    {
        int w = GraphicsDevice?.PresentationParameters.BackBufferWidth ?? m_Graphics.PreferredBackBufferWidth;
        int h = GraphicsDevice?.PresentationParameters.BackBufferHeight ?? m_Graphics.PreferredBackBufferHeight;
        View = Letterbox.Fit(w, h);
        Screen.SetSize(View.width, View.height);
    }

    private void ApplyFullScreen(bool full)
    {
        if (full == m_IsFullScreen) return;
        m_IsFullScreen = full;
        m_Applying = true;
        try
        {
            if (full)
            {
                m_WindowedPosition = Window.Position;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                m_Graphics.PreferredBackBufferWidth = mode.Width;
                m_Graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                m_Graphics.PreferredBackBufferWidth = m_WindowedSize.w;
                m_Graphics.PreferredBackBufferHeight = m_WindowedSize.h;
            }
            m_Graphics.IsFullScreen = full;
            m_Graphics.ApplyChanges();
        }
        catch (Exception ex) { EngineLog.Warning($"Full screen could not be {(full ? "entered" : "left")}: {ex.Message}"); }
        finally { m_Applying = false; }
        UpdateView();
        m_ForceRedraw = true;
    }

    /// <summary>
    /// Sleeps until a frame's time has passed since the last frame began. When presenting waited
    /// for the display already, there is nothing left to sleep.
    /// </summary>
    private void PaceFrame()
    {
        if (Application.targetFrameRate != m_FrameRate)
        {
            m_FrameRate = Application.targetFrameRate;
            m_FrameSeconds = 1.0 / (m_FrameRate > 0 ? Math.Clamp(m_FrameRate, 10, 240) : 60);
        }
        double left = m_FrameSeconds - (m_Clock.Elapsed.TotalSeconds - m_LastTick);
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    protected override void Update(GameTime gameTime)
    {
        PaceFrame();
        double now = m_Clock.Elapsed.TotalSeconds;
        float dt = (float)Math.Max(0, now - m_LastTick);
        m_LastTick = now;

        UpdateView();
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        var pp = GraphicsDevice.PresentationParameters;
        m_InputMapper.Fill(m_Input, mouse, keys, View, pp.BackBufferWidth, pp.BackBufferHeight, m_Focused && IsActive);
        m_GamepadMapper.Fill(m_Input, PollGamepad(), m_Focused && IsActive);
        if (InputActions.Down(m_Input, InputAction.ToggleFullScreen)) Screen.fullScreen = !Screen.fullScreen;
        if (InputActions.Down(m_Input, InputAction.Screenshot)) { m_ScreenshotPending = true; m_ForceRedraw = true; }
        if (Screen.fullScreen != m_IsFullScreen) ApplyFullScreen(Screen.fullScreen);
        Input.SetFrame(m_Input);

        World.Tick(dt, dt);
        m_Audio?.Pump();
        FrameEnded?.Invoke();

        UIRenderer.Build(m_Next);
        if (m_Expose?.TakeExposed() == true) m_ForceRedraw = true;
        bool same = !m_ForceRedraw && m_Next.ContentEquals(m_Shown) && now - m_LastDraw < kREFRESH_SECONDS;
        if (same)
        {
            SkippedFrames++;
            m_DrawPending = false;
            SuppressDraw();
        }
        else m_DrawPending = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!m_DrawPending || m_Renderer is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.SetRenderTarget(null);
        m_Renderer.Draw(m_Next, pp.BackBufferWidth, pp.BackBufferHeight, View.x, View.y, View.width, View.height);
        if (m_ScreenshotPending) TakeScreenshot(pp.BackBufferWidth, pp.BackBufferHeight);
        (m_Shown, m_Next) = (m_Next, m_Shown);
        m_ForceRedraw = false;
        m_DrawPending = false;
        m_LastDraw = m_Clock.Elapsed.TotalSeconds;
        // The start-up bench and the window tests read this line.
        if (DrawnFrames++ == 0) EngineLog.Info("First frame drawn");
        base.Draw(gameTime);
    }

    private GamePadState PollGamepad()
    {
        // A pad whose driver fails is the same as no pad: the keyboard and mouse go on.
        try { return GamepadSource(); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { return GamePadState.Default; }
    }

    /// <summary>Reads back the frame just drawn and writes its game view into the player's pictures folder.</summary>
    private void TakeScreenshot(int width, int height)
    {
        m_ScreenshotPending = false;
        try
        {
            var pixels = new byte[width * height * 4];
            GraphicsDevice.GetBackBufferData(pixels);
            var file = ScreenshotWriter.Write(pixels, width, height, View, m_Options.ScreenshotFolder ?? PicturesFolder.Resolve(), DateTime.Now);
            EngineLog.Info($"Screenshot saved to {file}");
            ScreenshotTaken?.Invoke(file, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            EngineLog.Warning($"The screenshot could not be saved: {ex.Message}");
            ScreenshotTaken?.Invoke(null, ex.Message);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (ReferenceEquals(AudioSystem.Backend, m_Audio)) AudioSystem.Backend = null;
            m_Audio?.Dispose();
            m_Expose?.Dispose();
            m_Renderer?.Dispose();
            m_Measurer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
