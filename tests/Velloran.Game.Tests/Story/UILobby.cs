namespace Velloran.Game.Tests.Story;

/// <summary>Stands in for the lobby: the story addresses it by class name.</summary>
internal sealed class UILobby : SLayer
{
    public enum kNOTIFY
    {
        EnterStory = 2,
        UpdateCostume = 3,
        ShowReviewPopup = 4,
        CheckStoryReward = 8,
    }

    public readonly List<kNOTIFY> Received = new();

    public override void Notify(Enum value) => Received.Add(EnumExtension.Parse<kNOTIFY>(value));
}
