/*
 * Runs one HTTP transfer as a coroutine and reports to a callback as an (error, text) pair, at
 * least one of them empty. Fields, headers and body belong before the first step of Execute, which
 * hands them to the transfer.
 */
using System.Collections;
using System.Text;

namespace Velloran;

/// <summary>A plain HTTP transfer whose result is UTF-8 text (the catalogue, server data).</summary>
public class TextPacket : BasedPacket
{
    protected Action<string, string>? m_Result;
    protected PacketForm? m_Form;
    protected string? m_Body;

    public TextPacket(Action<string, string>? result) => m_Result = result;

    public void AddParameter(string key, string value) => (m_Form ??= new PacketForm()).Fields.Add(new(key, value));

    /// <summary>
    /// A header alone also creates the form, so the transfer no longer gets a null one.
    /// </summary>
    public void AddHeader(string key, string value) => (m_Form ??= new PacketForm()).Headers.Add(new(key, value));

    public void AddBody(string json) => m_Body = json;

    public override IEnumerator Execute(Action completion)
    {
        using var transfer = HttpTransfer.Start(m_Path, m_Form, m_Body);
        while (true)
        {
            // Reported before the test, so the finished transfer's last value gets through too.
            InvokeProgress(transfer.Progress);
            if (transfer.IsDone) break;
            yield return null;
        }
        try
        {
            if (transfer.Error.Length == 0) m_Result?.Invoke("", Decode(transfer.Data));
            else m_Result?.Invoke(transfer.Error, "");
        }
        finally
        {
            // Runs even if the callback throws; otherwise PacketManager would stay busy and start
            // nothing more. It comes last because it disposes the packet, which clears m_Result.
            completion();
        }
    }

    private static string Decode(byte[]? data)
    {
        if (data is null || data.Length == 0) return "";
        var span = data.AsSpan();
        // GetString would keep a byte order mark as U+FEFF: EF BB BF 7B 7D must give "{}".
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public override void DisposePacket()
    {
        m_Result = null;
        base.DisposePacket();
    }
}
