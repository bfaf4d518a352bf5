namespace Velloran.Game.Tests.Story;

/// <summary>
/// The lobby in its own place in the registry, without the pages and bars it brings along:
/// the story only shows it, hides it and sends it messages.
/// </summary>
internal sealed class QuietLobby : UILobby
{
    public override void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
    }

    public override void Show()
    {
        CacheGameObject.SetActive(true);
        GameManager.Instance.CheckTopLayer();
    }

    public override void Hide()
    {
        CacheGameObject.SetActive(false);
        GameManager.Instance.CheckTopLayer();
    }

    public override void Notify(Enum value) { }
}
