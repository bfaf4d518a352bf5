using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// One request's result: the SDK's completion (a worker thread) records the outcome here and
/// nothing else; the request's per-frame task reads it on the main thread.
/// </summary>
internal sealed class RequestSlot
{
    private JsonObject? m_Response;
    private bool m_IsError;
    private int m_IsDone;

    public bool IsDone => Volatile.Read(ref m_IsDone) == 1;
    public JsonObject? Response => m_Response;
    public bool IsError => m_IsError;

    public void Complete(JsonObject? response, bool isError)
    {
        m_Response = response;
        m_IsError = isError;
        Volatile.Write(ref m_IsDone, 1);
    }
}
