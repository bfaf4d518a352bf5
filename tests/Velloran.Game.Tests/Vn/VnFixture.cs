using Velloran.Engine;

namespace Velloran.Game.Tests.Vn;

/// <summary>A fresh headless world with a UI root, the layer registry and the story camera.</summary>
public abstract class VnFixture : IDisposable
{
    protected readonly HeadlessHost m_Host;
    protected readonly List<string> m_Log = new();
    private readonly Action<LogLevel, string> m_Sink;

    protected VnFixture()
    {
        Singletons.ResetAll();
        m_Host = new HeadlessHost(720, 1280);
        Resources.ClearSources();
        var root = new GameObject("UIRoot") { tag = nameof(kTAG.UIRoot) };
        root.AddComponent<UIRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        Camera = VNCamera.Ensure();
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        m_Sink = (level, message) => { lock (m_Log) m_Log.Add(message); };
        EngineLog.AddSink(m_Sink);
        // Layers are driven from inside a frame, where the frame time is one step.
        m_Host.Frame();
    }

    protected VNCamera Camera { get; }

    /// <summary>Pushes a base layer from a fresh template and shows it.</summary>
    protected static T Push<T>(Action<string> register) where T : SLayer
    {
        var path = "Tests/Vn/" + typeof(T).Name + "/" + Guid.NewGuid().ToString("N");
        register(path);
        T? layer = null;
        GameManager.Instance.Push<T>(l => layer = l, path);
        return layer ?? throw new InvalidOperationException("layer not pushed");
    }

    /// <summary>Runs frames for a number of seconds of the fixed clock.</summary>
    protected void Run(float seconds) => m_Host.Frames((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        EngineLog.RemoveSink(m_Sink);
        Singletons.ResetAll();
        World.Reset();
        GC.SuppressFinalize(this);
    }
}
