namespace Velloran.Content.Upload;

/// <summary>A setting the tools need is missing or unreadable; the message never contains a secret.</summary>
public sealed class ToolSettingsException : Exception
{
    public ToolSettingsException(string message) : base(message)
    {
    }
}
