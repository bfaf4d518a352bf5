namespace Velloran;

/// <summary>Form fields and headers of a packet; a packet with a form posts it.</summary>
public sealed class PacketForm
{
    public List<KeyValuePair<string, string>> Fields { get; } = new();
    public List<KeyValuePair<string, string>> Headers { get; } = new();
}
