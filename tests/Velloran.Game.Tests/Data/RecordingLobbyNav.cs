namespace Velloran.Game.Tests.Data;

/// <summary>The real lobby navigation, registered as itself, writing down the messages the data layer sends it.</summary>
internal sealed class RecordingLobbyNav : UILobbyNav
{
    public readonly List<kNOTIFY> Received = new();

    public override void Notify(Enum value) => Received.Add(EnumExtension.Parse<kNOTIFY>(value));
}
