/*
 * Registers the template of a lobby package icon, handing the component just the picture and the
 * time label, the two parts that UILobbyPackageIcon changes later.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILobbyPackageIcon
{
    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY_PACKAGE_ICON, root =>
    {
        var icon = root.AddComponent<UILobbyPackageIcon>();
        var glow = UIBuild.Common(root, "Glow", "panel_dark", 144, 156, 10, fallbackColor: UIPalette.kNIGHT_DEEP);
        icon.m_SpriteOfIcon = UIBuild.EmptyIcon(root, "Icon", 130, 11, new Vector3(0f, 10f, 0f));
        UIBuild.Common(root, "TimeBack", "name_plate", 150, 40, 12, new Vector3(0f, -64f, 0f), fallbackColor: UIPalette.kVIOLET);
        // The zeros only hold the place: UpdateUI has WriteTime overwrite them in the same hours,
        // minutes and seconds form.
        icon.m_LabelOfTime = UIBuild.ShadowLabel(root, "Time", "00:00:00", 22, UIPalette.kTEXT, 136, 32, 13, new Vector3(0f, -64f, 0f));
        UIBuild.Common(root, "Clock", "icon_clock", 30, 30, 14, new Vector3(-66f, -64f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        UIBuild.Touch(root, 150, 160, icon.OnTouch, glow);
    });
}
