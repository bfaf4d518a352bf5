namespace Velloran.Game.Tests.Data;

/// <summary>Stands in for the lobby navigation: the data layer addresses it by class name.</summary>
internal sealed class UILobbyNav : SLayer
{
    public enum kNOTIFY
    {
        CheckNewMail = 0,
    }

    public readonly List<kNOTIFY> Received = new();

    public override void Notify(Enum value) => Received.Add(EnumExtension.Parse<kNOTIFY>(value));
}
