namespace Velloran.Game.Tests.Data;

/// <summary>The real top bar, registered as itself, writing down the messages the data layer sends it.</summary>
internal sealed class RecordingTopBar : UITopBar
{
    public readonly List<kNOTIFY> Received = new();

    public override void Notify(Enum value) => Received.Add(EnumExtension.Parse<kNOTIFY>(value));
}
