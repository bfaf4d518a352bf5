using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Velloran.Engine.Desktop;

/// <summary>
/// The game's window: portrait, letterboxed, resizable, F11 for full screen. Each frame it
/// turns mouse and keys into touches, runs the world, builds the draw list and compares it with
/// the one on screen. The picture is kept between frames (in the window's own back buffer on a
/// software renderer, in a canvas otherwise): only the rectangles where the list changed are
/// drawn again and shown; when nothing changed nothing is drawn at
/// all, and a hidden, minimised or unfocused window draws nothing. With no input and no change
/// for a moment the loop slows down and waits for window events instead, so a screen at rest
/// costs almost nothing even on a software renderer.
/// </summary>
public sealed class DesktopHost : Game
{
    /// <summary>Without repaint requests from the window system an unchanged picture is shown again this often.</summary>
    private const double kREFRESH_SECONDS = 2.0;
    /// <summary>With no input for this long and no change on screen for <see cref="kCALM_SECONDS"/>, the loop slows down.</summary>
    private const double kIDLE_INPUT_SECONDS = 1.0;
    private const double kCALM_SECONDS = 0.5;
    /// <summary>
    /// Frame time of a slowed loop: the world still runs (timers, downloads, the sound, whose
    /// 150 ms queue is refilled each frame) but seldom; no faster than ambient animation, or a
    /// still face between two blinks would wake the loop more often than the blinks do.
    /// </summary>
    private const double kIDLE_FRAME_SECONDS = 1.0 / 12;
    /// <summary>
    /// Frame time of ambient animation: with nobody touching for <see cref="kIDLE_INPUT_SECONDS"/>
    /// and only the same small parts of the picture changing frame after frame (a pulsing
    /// caption, a blink, twinkling lights), 12 pictures a second are enough, and on a software
    /// renderer each one costs a wake of every drawing thread. Changes that move about (text
    /// being typed, falling snow, a slide) are not ambient and keep the full rate.
    /// </summary>
    private const double kAMBIENT_FRAME_SECONDS = 1.0 / 12;
    /// <summary>Share of the view a frame may change and still count as ambient animation.</summary>
    private const double kAMBIENT_AREA = 0.15;
    /// <summary>How long the damage must stay in the same rectangles before it counts as ambient.</summary>
    private const double kAMBIENT_STEADY_SECONDS = 0.5;
    /// <summary>Movements smaller than this share of a pixel are not drawn until they add up.</summary>
    private const float kSUBPIXEL = 0.25f;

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
    private readonly SdlWindowState m_WindowState = new();
    private readonly DrawDamage m_Damage = new();
    private RenderTarget2D? m_Canvas;
    private SubBufferPresenter? m_Presenter;
    /// <summary>Size of the whole picture kept (in the canvas, or the back buffer with the presenter); zero when none is.</summary>
    private (int w, int h) m_KeptSize;
    /// <summary>What <see cref="EndDraw"/> shows through the presenter: the damaged rectangles, or everything.</summary>
    private bool m_PresentRegions, m_PresentPending;
    private enum FrameWork { None, Present, Regions, Full }
    private FrameWork m_Work;
    private double m_LastInput, m_LastChange;
    /// <summary>
    /// Until then the canvas is shown every frame: a window that was just mapped or resized can
    /// drop the first pictures shown into it before the window system is ready, and no repaint
    /// request follows.
    /// </summary>
    private double m_PresentUntil;
    private const double kSETTLE_SECONDS = 1.0;
    private bool m_Hidden;
    private double m_LastTick, m_LastDraw;
    private bool m_ForceRedraw = true, m_Applying, m_Focused = true;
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
    /// <summary>Frames drawn only in their damaged rectangles (a subset of <see cref="DrawnFrames"/>).</summary>
    public long PartialFrames { get; private set; }
    /// <summary>Frames run while the window could not be seen (hidden, minimised, unfocused): nothing was drawn.</summary>
    public long HiddenFrames { get; private set; }
    /// <summary>True while the loop runs slowed down (nothing changes, nobody touches).</summary>
    public bool Idle { get; private set; }
    /// <summary>The game view in window pixels from the top-left.</summary>
    public (int x, int y, int width, int height) View { get; private set; }
    public DrawList LastDrawList => m_Shown;
    public FontLibrary Fonts => m_Fonts;
    public DrawListRenderer? Renderer => m_Renderer;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        m_Options = options ?? new DesktopHostOptions();
        m_Fonts = m_Options.Fonts ?? FontLibrary.Shared;
        // The sound library's settings shipped beside the program, unless the player names a file.
        if (File.Exists(Path.Combine(AppContext.BaseDirectory, "openal.conf")))
            NativeEnvironment.SetDefault("ALSOFT_CONF", Path.Combine(AppContext.BaseDirectory, "openal.conf"));
        // A software renderer wakes one thread per core for every picture; for a small window
        // that costs more than it draws. A few threads keep full redraws quick.
        NativeEnvironment.SetDefault("LP_NUM_THREADS", Math.Clamp(Environment.ProcessorCount / 4, 1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        NativeAllocator.KeepLargeBlocksApart();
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
            if (!m_Options.LogTouches) return;
            EngineLog.Info($"touch released at ({win.x}, {win.y})");
            m_TouchReleasedAt = Stopwatch.GetTimestamp();
        };

        Application.QuitHandler = Exit;
        // Work handed to the main thread (a reply, a finished download) ends a slowed frame's wait.
        World.WorkPosted = m_WindowState.Wake;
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
        m_Expose = new SdlExposeWatch { PointerPressed = m_InputMapper.OnPointerPressed };
        if (!m_Expose.Active) EngineLog.Info($"Window repaint requests are not visible to the host; an unchanged picture is redrawn every {kREFRESH_SECONDS} s");
        if (m_Options.EnableAudio)
        {
            m_Audio = MonoGameAudioBackend.TryCreate();
            AudioSystem.Backend = m_Audio;
        }
        if (m_Options.EnableVideo) FfmpegVideoDecoder.Install();
        if (m_Options.PresentChangesOnly) m_Presenter = SubBufferPresenter.TryCreate();
        EngineLog.Info(m_Presenter is { } p
            ? $"Picture kept in the window's back buffer; changed rectangles are shown by copy ({p.Renderer})"
            : "Picture kept in a canvas and swapped to the window");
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

    /// <summary>
    /// Full screen is a borderless window over the whole display rather than the window
    /// system's full-screen state: that state needs a window manager to carry it out, and where
    /// none does, the window kept its size while the framework drew a display-sized picture into
    /// it, cropped. A borderless window placed and sized by the program works with or without one.
    /// </summary>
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
                Window.IsBorderless = true;
                m_Graphics.PreferredBackBufferWidth = mode.Width;
                m_Graphics.PreferredBackBufferHeight = mode.Height;
                m_Graphics.ApplyChanges();
                Window.Position = Point.Zero;
            }
            else
            {
                Window.IsBorderless = false;
                m_Graphics.PreferredBackBufferWidth = m_WindowedSize.w;
                m_Graphics.PreferredBackBufferHeight = m_WindowedSize.h;
                m_Graphics.ApplyChanges();
                Window.Position = m_WindowedPosition;
            }
        }
        catch (Exception ex) { EngineLog.Warning($"Full screen could not be {(full ? "entered" : "left")}: {ex.Message}"); }
        finally { m_Applying = false; }
        UpdateView();
        m_ForceRedraw = true;
    }

    /// <summary>Makes the back buffer the window's real client size when they differ (a missed or refused resize).</summary>
    private void FollowWindowSize()
    {
        var b = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (b.Width > 0 && b.Height > 0 && (b.Width != pp.BackBufferWidth || b.Height != pp.BackBufferHeight)) OnResized();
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
        double now = m_Clock.Elapsed.TotalSeconds;
        bool untouched = now - m_LastInput > kIDLE_INPUT_SECONDS && !Application.hasBackgroundWork;
        Idle = m_Hidden || (untouched && now - m_LastChange > kCALM_SECONDS);
        bool ambient = untouched && m_LastDamageShare <= kAMBIENT_AREA && m_SteadySince >= 0 && now - m_SteadySince >= kAMBIENT_STEADY_SECONDS;
        double frame = Idle ? Math.Max(m_FrameSeconds, kIDLE_FRAME_SECONDS) : ambient ? Math.Max(m_FrameSeconds, kAMBIENT_FRAME_SECONDS) : m_FrameSeconds;
        double left = frame - (now - m_LastTick);
        if (left <= 0.0005) return;
        // A slowed loop wakes on the first window event (a touch, a key, an expose), so input
        // waits no longer than at full speed.
        if (Idle) m_WindowState.Wait(TimeSpan.FromSeconds(left));
        else Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    protected override void Update(GameTime gameTime)
    {
        PaceFrame();
        double now = m_Clock.Elapsed.TotalSeconds;
        float dt = (float)Math.Max(0, now - m_LastTick);
        m_LastTick = now;

        if (!m_Applying) FollowWindowSize();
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

        long t0 = Stopwatch.GetTimestamp();
        World.Tick(dt, dt);
        long ta = Stopwatch.GetTimestamp();
        m_TickTime += ta - t0;
        m_Audio?.Pump();
        FrameEnded?.Invoke();

        if (m_Input.Touches.Count > 0 || m_Input.KeysDown.Count > 0 || m_Input.KeysHeld.Count > 0 || m_Input.ScrollDelta != 0 ||
            m_Input.TypedText.Length > 0 || m_Input.PointerPosition != m_LastPointer)
            m_LastInput = now;
        m_LastPointer = m_Input.PointerPosition;
        NoteWindowPlace();

        long t1 = Stopwatch.GetTimestamp();
        m_AudioTime += t1 - ta;
        UIRenderer.Build(m_Next);
        long t2 = Stopwatch.GetTimestamp();
        bool exposed = m_Expose?.TakeExposed() == true;
        bool hidden = !IsActive || !m_Focused || m_WindowState.IsHidden(Window.Handle);
        if (hidden != m_Hidden)
        {
            m_Hidden = hidden;
            // The canvas still holds the last picture; it is shown again once the window is back.
            if (!hidden) exposed = true;
        }
        m_Work = hidden ? FrameWork.None : ChooseWork(now, exposed);
        long t3 = Stopwatch.GetTimestamp();
        m_BuildTime += t2 - t1; m_CompareTime += t3 - t2;
        LogStats(now);
        if (hidden) HiddenFrames++;
        if (m_Work == FrameWork.None)
        {
            SkippedFrames++;
            SuppressDraw();
        }
        base.Update(gameTime);
    }

    private Microsoft.Xna.Framework.Rectangle m_LastPlace = new(int.MinValue, int.MinValue, 0, 0);

    /// <summary>At debug level, where the window now stands and its size, each time that changes (what the next start restores).</summary>
    private void NoteWindowPlace()
    {
        if (m_IsFullScreen || EngineLog.MinimumLevel > LogLevel.Debug) return;
        var place = new Microsoft.Xna.Framework.Rectangle(Window.Position, Window.ClientBounds.Size);
        if (place == m_LastPlace) return;
        m_LastPlace = place;
        EngineLog.Debug(FormattableString.Invariant($"Window at {place.X},{place.Y}, {place.Width}x{place.Height}"));
    }

    private System.Numerics.Vector2 m_LastPointer;
    private double m_DamagedArea, m_LastStats, m_LastDamageShare = 1;
    private long m_StatFrames, m_StatDrawn, m_StatPartial, m_TickTime, m_BuildTime, m_CompareTime, m_DrawTime, m_AudioTime;

    /// <summary>Every few seconds at debug level: how much of the picture the frames really drew (for tuning idle cost).</summary>
    private void LogStats(double now)
    {
        if (EngineLog.MinimumLevel > LogLevel.Debug || now - m_LastStats < 5) return;
        long frames = DrawnFrames + SkippedFrames - m_StatFrames, drawn = DrawnFrames - m_StatDrawn, partial = PartialFrames - m_StatPartial;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(frames, 1);
        EngineLog.Debug(FormattableString.Invariant($"frames {frames}: drawn {drawn} ({partial} in part, {m_DamagedArea / Math.Max(partial, 1):0.000} of the view each), idle {Idle}, hidden {m_Hidden}; ms a frame: tick {Ms(m_TickTime):0.00}, audio {Ms(m_AudioTime):0.00}, build {Ms(m_BuildTime):0.00}, compare {Ms(m_CompareTime):0.00}, draw {Ms(m_DrawTime):0.00}"));
        m_TickTime = m_BuildTime = m_CompareTime = m_DrawTime = m_AudioTime = 0;
        var gc = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        EngineLog.Debug(FormattableString.Invariant($"memory MB: resident {self.WorkingSet64 / 1048576.0:0}, peak {self.PeakWorkingSet64 / 1048576.0:0}; managed heap {gc.HeapSizeBytes / 1048576.0:0} (committed {gc.TotalCommittedBytes / 1048576.0:0}, fragmented {gc.FragmentedBytes / 1048576.0:0}); picture pixels kept on the CPU {Texture2D.LivePixelBytes / 1048576.0:0.0}; GPU copies {m_Renderer?.TextureBytes / 1048576.0 ?? 0:0.0}"));
        EngineLog.Debug("CPU pixels held by: " + string.Join(", ", Texture2D.LargestPixelHolders(8)));
        m_LastStats = now;
        m_StatFrames = DrawnFrames + SkippedFrames;
        m_StatDrawn = DrawnFrames;
        m_StatPartial = PartialFrames;
        m_DamagedArea = 0;
    }

    private readonly List<Rect> m_LastDamage = new();
    private double m_SteadySince = -1;

    /// <summary>Tracks since when the damage has stayed in the same rectangles (the mark of ambient animation).</summary>
    private void NoteDamagePlace(double now)
    {
        var rects = m_Damage.Rects;
        bool same = rects.Count == m_LastDamage.Count;
        for (int i = 0; same && i < rects.Count; i++) same = rects[i] == m_LastDamage[i];
        if (!same)
        {
            m_LastDamage.Clear();
            m_LastDamage.AddRange(rects);
            m_SteadySince = now;
        }
    }

    private FrameWork ChooseWork(double now, bool exposed)
    {
        if (m_ForceRedraw || !HasKeptPicture()) { m_LastDamageShare = 1; m_SteadySince = -1; m_LastDamage.Clear(); return FrameWork.Full; }
        float tolerance = kSUBPIXEL / MathF.Max(ScreenSpace.PixelsPerUnit, 1e-3f);
        m_Damage.Compute(m_Shown, m_Next, tolerance);
        if (m_Damage.Full) { m_LastDamageShare = 1; m_SteadySince = -1; m_LastDamage.Clear(); return FrameWork.Full; }
        if (m_Damage.Rects.Count > 0)
        {
            double share = 0;
            foreach (var r in m_Damage.Rects) share += r.width * r.height / (ScreenSpace.DesignWidth * ScreenSpace.DesignHeight);
            m_DamagedArea += share;
            m_LastDamageShare = share;
            NoteDamagePlace(now);
            return FrameWork.Regions;
        }
        if (exposed || now < m_PresentUntil || m_SwapsOwed > 0 || (m_Expose?.Active != true && now - m_LastDraw >= kREFRESH_SECONDS)) return FrameWork.Present;
        return FrameWork.None;
    }

    /// <summary>True when the kept picture is whole and of the window's current size, so damaged rectangles can be drawn over it.</summary>
    private bool HasKeptPicture()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return m_KeptSize == (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (m_Work == FrameWork.None || m_Renderer is null) return;
        long started = Stopwatch.GetTimestamp();
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        if (m_Presenter is null && (m_Canvas is null || m_Canvas.Width != w || m_Canvas.Height != h))
        {
            m_Canvas?.Dispose();
            // Kept between frames: only damaged rectangles are drawn into it again.
            m_Canvas = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            m_Work = FrameWork.Full;
        }
        bool drew = m_Work != FrameWork.Present;
        if (drew)
        {
            // With the presenter the back buffer itself keeps the picture.
            GraphicsDevice.SetRenderTarget(m_Presenter is null ? m_Canvas : null);
            if (m_Work == FrameWork.Full)
            {
                m_PresentUntil = m_Clock.Elapsed.TotalSeconds + kSETTLE_SECONDS;
                m_Renderer.Draw(m_Next, w, h, View.x, View.y, View.width, View.height);
                m_KeptSize = (w, h);
            }
            else
            {
                m_Renderer.DrawRegions(m_Next, m_Damage.Rects, w, h, View.x, View.y, View.width, View.height);
                PartialFrames++;
            }
            (m_Shown, m_Next) = (m_Next, m_Shown);
            m_LastChange = m_Clock.Elapsed.TotalSeconds;
            // The start-up bench and the window tests read this line.
            if (DrawnFrames++ == 0) EngineLog.Info("First frame drawn");
        }
        if (m_Presenter is not null)
        {
            m_PresentPending = true;
            m_PresentRegions = m_Work == FrameWork.Regions;
        }
        else
        {
            // Binding the canvas and the window again makes the window's own buffer take its
            // current size (it may have grown since the last draw).
            if (!drew) GraphicsDevice.SetRenderTarget(m_Canvas);
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Viewport = new Viewport(0, 0, w, h);
            m_Renderer.Copy(m_Canvas!, w, h);
        }
        if (m_ScreenshotPending) TakeScreenshot(w, h);
        m_ForceRedraw = false;
        m_Work = FrameWork.None;
        m_LastDraw = m_Clock.Elapsed.TotalSeconds;
        base.Draw(gameTime);
        m_DrawTime += Stopwatch.GetTimestamp() - started;
        if (m_TouchReleasedAt != 0 && drew)
        {
            // What a player waits for after a touch: the bench of screens opened by a touch reads this line.
            EngineLog.Info(FormattableString.Invariant($"touch to drawn frame: {Stopwatch.GetElapsedTime(m_TouchReleasedAt).TotalMilliseconds:0.0} ms"));
            m_TouchReleasedAt = 0;
        }
    }

    protected override void EndDraw()
    {
        NoteReleases();
        if (m_Presenter is null || !m_PresentPending) { Swap(); return; }
        m_PresentPending = false;
        var pp = GraphicsDevice.PresentationParameters;
        if (m_Presenter.SwapNeeded(pp.BackBufferWidth, pp.BackBufferHeight) | m_SwapsOwed > 0)
        {
            // After the swap the back buffer holds nothing to build on: the next frame is drawn whole.
            Swap();
            m_KeptSize = (0, 0);
            return;
        }
        if (m_PresentRegions) m_Presenter.Present(m_Renderer!.LastCuts, pp.BackBufferHeight);
        else m_Presenter.PresentWhole(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    // The framework frees the GPU memory of disposed pictures only as it swaps frames, one swap
    // after they were let go; the sub-buffer copy never swaps, and a still screen shows nothing,
    // so without these the memory of every picture a player has passed stays taken.
    private int m_SwapsOwed;

    private void NoteReleases()
    {
        if (m_Renderer?.TakeReleased() == true) m_SwapsOwed = 2;
    }

    private void Swap()
    {
        base.EndDraw();
        if (m_SwapsOwed > 0) m_SwapsOwed--;
    }

    // When the last logged touch was released; 0 once the frame after it has been drawn.
    private long m_TouchReleasedAt;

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
            if (World.WorkPosted == m_WindowState.Wake) World.WorkPosted = null;
            m_Audio?.Dispose();
            m_Expose?.Dispose();
            m_Renderer?.Dispose();
            m_Canvas?.Dispose();
            m_Measurer?.Dispose();
        }
        base.Dispose(disposing);
    }
}
