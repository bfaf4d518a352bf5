/*
 * Builds the currency bar: three chips and a settings button under one strip. The widgets go into
 * the fields of UITopBar, whose Initialization fills in icons and numbers and whose OnTouch
 * methods answer the buttons.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UITopBar
{
    // Over the lobby and its pages, under the story layers that cover it while an episode plays.
    public const int kPANEL_DEPTH = 8;
    public const float kBAR_Y = 588f;

    /// <summary>
    /// Parent of everything visible in the bar, so Initialization can shift it all to the screen's
    /// top edge by moving this one object.
    /// </summary>
    public GameObject? m_RootOfBar;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_TOP_BAR, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var bar = root.AddComponent<UITopBar>();
        var strip = UIBuild.Child(root, "Bar", new Vector3(0f, kBAR_Y, 0f));
        bar.m_RootOfBar = strip;

        (bar.m_SpriteOfTicket, bar.m_LabelOfTicket) = Chip(strip, "Ticket", -250f, bar.OnTouchTicket);
        (bar.m_SpriteOfHint, bar.m_LabelOfHint) = Chip(strip, "Hint", -60f, bar.OnTouchHint);
        (bar.m_SpriteOfGem, bar.m_LabelOfGem) = Chip(strip, "Gem", 130f, bar.OnTouchGem);

        var setting = UIBuild.Child(strip, "BtnSetting", new Vector3(298f, 0f, 0f));
        var disc = UIBuild.Common(setting, "Disc", "panel_dark", 76, 76, 1, fallbackColor: UIPalette.kNIGHT_DEEP);
        UIBuild.Common(setting, "Icon", "icon_setting", 56, 56, 2, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kTEAL, sliced: false);
        UIBuild.Touch(setting, 84, 84, bar.OnTouchSetting, disc);
        bar.m_RootOfSetting = setting;
    });

    /// <summary>
    /// Builds one chip and returns the two widgets that depend on the item. Chips stand 190 apart
    /// and their touch areas are 180 wide, so neighbours keep 10 between them; a wider area would
    /// overlap the next chip.
    /// </summary>
    private static (UISprite Icon, UILabel Qty) Chip(GameObject parent, string name, float x, Action onTouch)
    {
        var chip = UIBuild.Child(parent, "Btn" + name, new Vector3(x, 0f, 0f));
        var back = UIBuild.Common(chip, "Background", "panel_dark", 176, 60, 1, fallbackColor: UIPalette.kNIGHT_DEEP);
        back.color = back.color with { a = 0.92f };
        var icon = UIBuild.EmptyIcon(chip, "Icon", 58, 3, new Vector3(-70f, 2f, 0f));
        var qty = UIBuild.ShadowLabel(chip, "Qty", "0", 28, UIPalette.kTEXT, 96, 44, 4, new Vector3(4f, 0f, 0f));
        UIBuild.Common(chip, "Plus", "icon_plus", 34, 34, 3, new Vector3(68f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        UIBuild.Touch(chip, 180, 64, onTouch, back);
        return (icon, qty);
    }
}
