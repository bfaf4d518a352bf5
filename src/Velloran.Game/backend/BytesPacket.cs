using System.Collections;

namespace Velloran;

/// <summary>A plain HTTP transfer whose result is the downloaded bytes (bundles, pictures).</summary>
public class BytesPacket : BasedPacket
{
    protected Action<string, byte[]?>? m_Result;
    protected PacketForm? m_Form;
    protected string? m_Body;

    public BytesPacket(Action<string, byte[]?>? result) => m_Result = result;

    public void AddParameter(string key, string value) => (m_Form ??= new PacketForm()).Fields.Add(new(key, value));

    public void AddHeader(string key, string value) => (m_Form ??= new PacketForm()).Headers.Add(new(key, value));

    public void AddBody(string json) => m_Body = json;

    /// <summary>
    /// Told on the transfer's worker with the bytes of a successful answer before the result
    /// reaches the main thread, for work that need not wait for a frame (it must not touch
    /// game state).
    /// </summary>
    public Action<byte[]>? Arrived { get; set; }

    public override IEnumerator Execute(Action completion)
    {
        using var transfer = HttpTransfer.Start(m_Path, m_Form, m_Body, Arrived);
        while (true)
        {
            InvokeProgress(transfer.Progress);
            if (transfer.IsDone) break;
            yield return null;
        }
        try
        {
            if (transfer.Error.Length == 0) m_Result?.Invoke("", transfer.Data);
            else m_Result?.Invoke(transfer.Error, null);
        }
        finally
        {
            completion();
        }
    }

    public override void DisposePacket()
    {
        m_Result = null;
        Arrived = null;
        base.DisposePacket();
    }
}
