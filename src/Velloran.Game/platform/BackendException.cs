namespace Velloran;

/// <summary>A backend call that failed: the transport, or a refusal with the service's error code.</summary>
public sealed class BackendException : Exception
{
    public BackendException(string message, int code = 0, Exception? inner = null) : base(message, inner) => Code = code;

    /// <summary>The service's "CODE" when it refused; 0 for a transport failure.</summary>
    public int Code { get; }
}
