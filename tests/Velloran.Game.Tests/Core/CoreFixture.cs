using System.Diagnostics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

/// <summary>
/// A fresh headless world per test: no managers from an earlier test, a private preference
/// file, in-memory shipped resources, and the log captured.
/// </summary>
public abstract class CoreFixture : IDisposable
{
    protected readonly string m_Dir;
    protected readonly MemoryAssetSource m_Files = new();
    protected readonly List<(LogLevel level, string message)> m_Log = new();
    private readonly Action<LogLevel, string> m_Sink;
    protected HeadlessHost m_Host;
    private readonly int m_Width;
    private readonly int m_Height;

    protected CoreFixture() : this(720, 1280) { }

    protected CoreFixture(int width, int height)
    {
        m_Dir = Path.Combine(Path.GetTempPath(), "velloran-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Dir);
        Singletons.ResetAll();
        (m_Width, m_Height) = (width, height);
        m_Host = new HeadlessHost(width, height);
        PreferenceStore.UseFile(Path.Combine(m_Dir, "preferences.json"));
        ReadLineStore.UseFile(Path.Combine(m_Dir, ReadLineStore.kFILE_NAME));
        Resources.ClearSources();
        Resources.AddSource(m_Files);
        m_Sink = (level, message) => { lock (m_Log) m_Log.Add((level, message)); };
        EngineLog.AddSink(m_Sink);
    }

    /// <summary>
    /// Holds a first download on the app's own speed cap until disposed: it starts beneath the
    /// first start's logo, which plays whole, and would otherwise be over before the player could
    /// reach the download screen (its prologue button, its tips).
    /// </summary>
    protected static IDisposable HoldDownload() => new DownloadHold();

    private sealed class DownloadHold : IDisposable
    {
        public DownloadHold() => PacketManager.BytesPerSecondLimit = 16 * 1024;
        public void Dispose() => PacketManager.BytesPerSecondLimit = 0;
    }

    /// <summary>How long <see cref="Run"/> waits unless told; fixtures that download content wait longer.</summary>
    protected virtual double RunSeconds => 20;

    /// <summary>
    /// Runs frames until the condition holds, letting real time pass for work on other threads (the
    /// backend, a download) to answer.
    /// </summary>
    protected bool Run(Func<bool> condition, double? seconds = null)
    {
        return m_Host.RunUntil(condition, seconds ?? RunSeconds);
    }

    /// <summary>
    /// A second start of the application: the preferences saved, a fresh world and fresh managers
    /// over the same files; the fixture then starts its client again.
    /// </summary>
    protected void RestartWorld()
    {
        PreferenceStore.Shared.Save();
        Singletons.ResetAll();
        m_Host = new HeadlessHost(m_Width, m_Height);
        Resources.ClearSources();
        Resources.AddSource(m_Files);
    }

    protected IEnumerable<string> Warnings => m_Log.Where(static l => l.level >= LogLevel.Warning).Select(static l => l.message);

    protected static GameManager Layers => GameManager.Instance;

    /// <summary>Registers a template whose root carries a panel of the given depth (none when null) and a <typeparamref name="T"/>.</summary>
    protected static string RegisterLayer<T>(int? depth, string? path = null, Action<GameObject, T>? extra = null) where T : SLayer, new()
    {
        path ??= "Tests/" + typeof(T).Name + "/" + Guid.NewGuid().ToString("N");
        TemplateRegistry.Register(path, root =>
        {
            if (depth is { } d) root.AddComponent<UIPanel>().depth = d;
            var layer = root.AddComponent<T>();
            extra?.Invoke(root, layer);
        });
        return path;
    }

    /// <summary>The UI root scene, as the game builds it, without the boot object.</summary>
    protected static GameObject CreateUIRoot()
    {
        var root = new GameObject("UIRoot") { tag = nameof(kTAG.UIRoot) };
        root.AddComponent<UIRoot>();
        return root;
    }

    public virtual void Dispose()
    {
        EngineLog.RemoveSink(m_Sink);
        Singletons.ResetAll();
        Resources.ClearSources();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
