/*
 * Registers the builder that assembles the patrol-swap popup under its prefab key. The builder
 * adds the UIMissionChange component first, because the close, advert and gem buttons are bound to
 * its methods, and then stores the two button labels in it for the component to fill in.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMissionChange
{
    public const int kPANEL_DEPTH = 640;
    public const int kSTRING_TITLE = 7604;
    public const int kSTRING_MESSAGE = 7605;
    public const int kWINDOW_WIDTH = 580;
    public const int kWINDOW_HEIGHT = 560;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MISSION_CHANGE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIMissionChange>();
        PopupFocus.AddToLayer(layer, 30);
        UIBuild.StoryDim(root, 0.55f);
        var title = UIBuild.RewardWindow(root, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        title.text = RewardLinks.Text(kSTRING_TITLE);
        var icon = UIBuild.CommonSprite(root, "Icon", "icon_mission", UISkin.kCIRCLE, UIPalette.kAMBER, 96, 96, 4);
        // Positions are offsets from the window's centre, with y pointing up.
        icon.transform.localPosition = new Vector3(0f, 110f, 0f);
        var message = UIBuild.NamedLabel(root, "Message", 26, UIPalette.kTEXT, kWINDOW_WIDTH - 100, 110, 4);
        message.text = RewardLinks.Text(kSTRING_MESSAGE);
        message.transform.localPosition = new Vector3(0f, -10f, 0f);
        message.overflowMethod = UILabel.Overflow.ShrinkContent;

        // Measured from the bottom edge: -560 / 2 + 96 = -184, so the buttons follow a change of
        // the window height.
        float buttonY = -kWINDOW_HEIGHT / 2f + 96f;
        var ad = UIBuild.ShadowButton(root, "BtnAd", "bt_teal", UIPalette.kTEAL, 260, 96, 6, layer.OnTouchAd, -125f, buttonY, 24);
        var mark = UIBuild.CommonSprite(ad.go, "Mark", "mark_ad", UISkin.kCIRCLE, UIPalette.kAMBER, 48, 48, 8);
        mark.transform.localPosition = new Vector3(-94f, 0f, 0f);
        // Narrower than the 260 wide button and shifted right, which keeps the text clear of the
        // advert mark on the left.
        ad.label.SetDimensions(170, 80);
        ad.label.transform.localPosition = new Vector3(24f, 0f, 0f);
        ad.label.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfAd = ad.label;
        var cash = UIBuild.PriceButton(root, "BtnCash", "bt_purple", UIPalette.kVIOLET_LIGHT, 200, 96, 6, layer.OnTouchCash, 140f, buttonY);
        layer.m_LabelOfCash = cash.label;
    });
}
