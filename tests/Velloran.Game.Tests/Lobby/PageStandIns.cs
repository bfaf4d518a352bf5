using Velloran.Engine;

namespace Velloran.Game.Tests.Lobby;

/// <summary>Stands in for the room page: the lobby reaches it by class name and pushes it as its child.</summary>
internal sealed class UIRoom : SLayer
{
    public readonly List<string> Received = new();

    public override void Initialization()
    {
        base.Initialization();
        IsTopCheckable = false;
    }

    public override void Notify(Enum value) => Received.Add(value.ToString());
}

/// <summary>Stands in for the wardrobe page.</summary>
internal sealed class UIWardrobe : SLayer
{
    public readonly List<string> Received = new();

    public override void Initialization()
    {
        base.Initialization();
        IsTopCheckable = false;
    }

    public override void Notify(Enum value) => Received.Add(value.ToString());
}

/// <summary>Registers and removes the stand-in pages at the real templates' paths.</summary>
internal static class PageStandIns
{
    public static void Register()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_ROOM, static root => { root.AddComponent<UIPanel>().depth = 3; root.AddComponent<UIRoom>(); });
        TemplateRegistry.Register(Constants.kPREFAB_UI_WARDROBE, static root => { root.AddComponent<UIPanel>().depth = 3; root.AddComponent<UIWardrobe>(); });
    }

    public static void Unregister()
    {
        TemplateRegistry.Unregister(Constants.kPREFAB_UI_ROOM);
        TemplateRegistry.Unregister(Constants.kPREFAB_UI_WARDROBE);
    }
}
