using System.Collections;
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Reports once a minute that the player is active: checks every second of frame time and
/// reports when the last report is older than a minute. A failed report is tried again at
/// the next check; reports never overlap.
/// </summary>
public class ActiveUserTracker : SingletonSceneObject<ActiveUserTracker>
{
    public const long kREPORT_INTERVAL_MS = 59_999;

    private float m_Tick;
    private bool m_IsNetworkConnect;

    public bool IsNetworkConnect => m_IsNetworkConnect;

    protected override void Update()
    {
        m_Tick += Time.deltaTime;
        if (m_Tick < 1f) return;
        m_Tick -= 1f;
        CheckActiveTime();
    }

    public void CheckActiveTime()
    {
        var data = DataManager.Instance;
        if (m_IsNetworkConnect || !data.HasServerData) return;
        if (data.m_UserData is not { } user) return;
        var now = NetworkManager.Instance.GetCurrentTime();
        if (now - user.ACTIVE_DT > kREPORT_INTERVAL_MS) StartCoroutine(Report(now));
    }

    private IEnumerator Report(long now)
    {
        m_IsNetworkConnect = true;
        var functions = NetworkManager.Instance.FunctionsInstance;
        Task<string>? task = null;
        if (functions is not null)
        {
            var map = new Dictionary<string, object?>
            {
                [RequestKey.kUUID] = BackendManager.Instance.GetUUID(),
                [RequestKey.kPACKET] = now.ToString(CultureInfo.InvariantCulture),
            };
            task = functions.CallAsync(FunctionName.kUPDATE_ACTIVE_DT, map, NetworkManager.NewIdempotencyKey());
        }
        while (task is not null && !task.IsCompleted) yield return null;
        m_IsNetworkConnect = false;
        var ok = task is { IsCompletedSuccessfully: true } && !string.IsNullOrEmpty(task.Result);
        if (!ok)
        {
            EngineLog.Debug($"Activity report failed: {task?.Exception?.GetBaseException().Message ?? "no backend"}");
            yield break;
        }
        if (DataManager.Instance.m_UserData is { } user) user.ACTIVE_DT = now;
    }

    public override void DisposeObject() => base.DisposeObject();
}
