namespace Velloran.Content.Upload;

/// <summary>An upload or store operation that cannot go on; the message says why and what to do.</summary>
public sealed class UploadException : Exception
{
    public UploadException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
