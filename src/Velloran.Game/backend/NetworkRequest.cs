namespace Velloran;

/// <summary>
/// What a screen holds of one request it sent: it settles once, with success (the answer was
/// applied and the request's callback ran) or failure (refused, or the server could not be
/// reached after every try). Screens wait for this instead of watching the network blocker,
/// which other requests and adverts also hold up.
/// </summary>
public sealed class NetworkRequest
{
    private List<Action<bool>>? m_Settled;

    /// <summary>Whether the request has ended one way or the other.</summary>
    public bool IsSettled { get; private set; }

    /// <summary>Whether it ended with an applied answer; meaningful once <see cref="IsSettled"/>.</summary>
    public bool IsSuccess { get; private set; }

    /// <summary>A request that sent nothing and is already over (a mail already open, nothing out of date).</summary>
    public static NetworkRequest Completed(bool success)
    {
        var request = new NetworkRequest();
        request.Settle(success);
        return request;
    }

    /// <summary>Runs <paramref name="settled"/> with the outcome once it is known (at once when it already is).</summary>
    public NetworkRequest OnSettled(Action<bool> settled)
    {
        ArgumentNullException.ThrowIfNull(settled);
        if (IsSettled) settled(IsSuccess);
        else (m_Settled ??= new List<Action<bool>>()).Add(settled);
        return this;
    }

    /// <summary>A per-frame wait that ends when the request has settled.</summary>
    public System.Collections.IEnumerator WaitSettled()
    {
        while (!IsSettled) yield return null;
    }

    internal void Settle(bool success)
    {
        if (IsSettled) return;
        IsSettled = true;
        IsSuccess = success;
        var listeners = m_Settled;
        m_Settled = null;
        if (listeners is null) return;
        foreach (var listener in listeners) listener(success);
    }
}
