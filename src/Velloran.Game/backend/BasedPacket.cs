using System.Collections;

namespace Velloran;

/// <summary>One plain HTTP transfer of the packet queue.</summary>
public abstract class BasedPacket
{
    protected string m_Path = "";
    protected Action<float>? m_OnProgress;

    /// <summary>The packet's per-frame task. It calls <paramref name="completion"/> exactly once, whatever the outcome.</summary>
    public abstract IEnumerator Execute(Action completion);

    /// <summary>Drops the callbacks so that the packet holds no references.</summary>
    public virtual void DisposePacket() => m_OnProgress = null;

    public void SetProgressCallback(Action<float>? callback) => m_OnProgress = callback;

    public void SetPath(string path) => m_Path = path ?? "";

    public string GetPath() => m_Path;

    protected void InvokeProgress(float progress) => m_OnProgress?.Invoke(progress);
}
