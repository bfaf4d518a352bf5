namespace Velloran;

/// <summary>
/// Where a transfer's answer goes instead of memory: the bytes are handed over as they arrive,
/// on the transfer's worker, so a large answer is never held whole.
/// </summary>
internal interface ITransferSink
{
    /// <summary>The next bytes of the answer, in order.</summary>
    void Write(ReadOnlySpan<byte> chunk);

    /// <summary>The whole answer has arrived; null when the sink accepts it, else why not.</summary>
    string? Complete();

    /// <summary>The transfer failed or was stopped: whatever the sink kept is dropped.</summary>
    void Abort();
}
