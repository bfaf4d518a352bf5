namespace Velloran.Game.Tests.Data;

/// <summary>Stands in for the top bar, with the message numbers of the real one.</summary>
internal sealed class UITopBar : SLayer
{
    public enum kNOTIFY
    {
        UpdateAll = 0,
        UpdateHint = 1,
        UpdateTicket = 2,
        UpdateGem = 3,
    }

    public readonly List<kNOTIFY> Received = new();

    public override void Notify(Enum value) => Received.Add(EnumExtension.Parse<kNOTIFY>(value));
}
