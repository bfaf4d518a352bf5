using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Install attribution. The desktop has no attribution service, so the start and every event
/// are recorded locally, one JSON line each in "attribution.jsonl" of the data folder, where
/// an operator (or a later uploader) can read them. Queued events go out at most one per
/// <see cref="kLOG_INTERVAL_SEC"/>.
/// </summary>
public class AttributionManager : SingletonSceneObject<AttributionManager>
{
    public const string kREVENUE = "REVENUE";
    public const float kLOG_INTERVAL_SEC = 0.166f;
    public const string kRECORD_FILE = "attribution.jsonl";

    private readonly Queue<AttributionEventData> m_QueueOfEvent = new();
    private float m_Tick;
    private AttributionSetting? m_Setting;

    public bool IsStarted { get; private set; }

    public AttributionSetting? Setting => m_Setting;

    public int QueuedCount => m_QueueOfEvent.Count;

    public static string RecordPath => Path.Combine(AppPaths.DataDir, kRECORD_FILE);

    public void Initialization()
    {
        if (IsStarted) return;
        m_Setting = AttributionSetting.Load();
        IsStarted = true;
        // The application token identifies the app to the service; it is recorded only as present or not.
        Record(new JsonObject
        {
            ["EVENT"] = "START",
            ["ENVIRONMENT"] = m_Setting.Environment,
            ["LOG_LEVEL"] = m_Setting.m_LogLevel.ToString(),
            ["HAS_APP_TOKEN"] = !string.IsNullOrEmpty(m_Setting.m_AppToken),
        });
        EngineLog.Info($"Attribution started ({m_Setting.Environment}), recorded locally");
    }

    /// <summary>Queues an event; it is recorded when its turn in the paced queue comes.</summary>
    public void AddEvent(string name, Dictionary<string, string>? args = null)
    {
        if (string.IsNullOrEmpty(name)) return;
        m_QueueOfEvent.Enqueue(new AttributionEventData { NAME = name, ARGS = args ?? new Dictionary<string, string>() });
    }

    protected override void Update()
    {
        if (m_QueueOfEvent.Count == 0)
        {
            m_Tick = 0f;
            return;
        }
        m_Tick += Time.deltaTime;
        if (m_Tick < kLOG_INTERVAL_SEC) return;
        m_Tick -= kLOG_INTERVAL_SEC;
        var e = m_QueueOfEvent.Dequeue();
        var args = new JsonObject();
        foreach (var (k, v) in e.ARGS) args[k] = v;
        Record(new JsonObject { ["EVENT"] = e.NAME, ["ARGS"] = args });
    }

    private static void Record(JsonObject entry)
    {
        entry["DT"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        try
        {
            File.AppendAllText(RecordPath, entry.ToJsonString() + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Attribution record not written: {ex.Message}");
        }
    }

    public override void DisposeObject()
    {
        m_QueueOfEvent.Clear();
        base.DisposeObject();
    }
}
