using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILobbyPackageIcon
{
    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY_PACKAGE_ICON, root =>
    {
        var icon = root.AddComponent<UILobbyPackageIcon>();
        var glow = LobbySkin.Common(root, "Glow", "panel_dark", 144, 156, 10, fallbackColor: UISkin.kNIGHT);
        icon.m_SpriteOfIcon = LobbySkin.Icon(root, "Icon", 130, 11, new Vector3(0f, 10f, 0f));
        LobbySkin.Common(root, "TimeBack", "name_plate", 150, 40, 12, new Vector3(0f, -64f, 0f), fallbackColor: UISkin.kVIOLET);
        icon.m_LabelOfTime = LobbySkin.Label(root, "Time", "00:00:00", 22, LobbySkin.kTEXT, 136, 32, 13, new Vector3(0f, -64f, 0f));
        LobbySkin.Common(root, "Clock", "icon_clock", 30, 30, 14, new Vector3(-66f, -64f, 0f), UISkin.kCIRCLE, UISkin.kAMBER, sliced: false);
        LobbySkin.Touch(root, 150, 160, icon.OnTouch, glow);
    });
}
