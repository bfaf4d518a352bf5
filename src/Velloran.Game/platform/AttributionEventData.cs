namespace Velloran;

/// <summary>One queued attribution event: its name and its parameters.</summary>
public sealed class AttributionEventData
{
    public string NAME = "";
    public Dictionary<string, string> ARGS = new();
}
