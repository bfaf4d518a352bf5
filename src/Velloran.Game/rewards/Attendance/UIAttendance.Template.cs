/*
 * Builds the object tree of the attendance screen. RegisterTemplate stores a builder under the
 * screen's prefab key; the builder gets an empty root, adds the panel and the layer to it, then
 * creates the banner, the character's stage and the talk box. The widgets that change with the
 * offered row are handed to the layer's fields, which Initialization later fills, while the fixed
 * captions are set here. Both buttons call straight into the layer.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIAttendance
{
    /// <summary>
    /// The stage takes this depth plus 1 and the talk box plus 2, so another panel placed between
    /// them would disturb their order.
    /// </summary>
    public const int kPANEL_DEPTH = 800;
    public const int kSTRING_TITLE = 7606;
    public const int kSTRING_COLLECT = 7607;
    public const int kREWARD_ICON_SIZE = 96;
    public const int kBOX_WIDTH = 660;
    public const int kBOX_HEIGHT = 560;
    /// <summary>Height of the character's face centre in the character panel.</summary>
    public const float kFACE_Y = 330f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_ATTENDANCE, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIAttendance>();
        PopupFocus.AddToLayer(layer, 30);
        var popup = UIBuild.ChildAt(root, "Popup");
        UIBuild.StoryDim(popup, 0.7f);
        var banner = UIBuild.ChildAt(popup, "Banner", 0f, 560f);
        var bannerBack = UIBuild.Panel(banner, "Back", "name_plate", UIPalette.kNIGHT_PANEL, 440, 84, 2);
        var calendar = UIBuild.CommonSprite(banner, "Icon", "icon_calendar", UISkin.kCIRCLE, UIPalette.kAMBER, 60, 60, 3);
        // The 60-wide icon ends at x -140 and the 320-wide title, centred on 24, begins at -136,
        // so the two fit side by side.
        calendar.transform.localPosition = new Vector3(-170f, 0f, 0f);
        var title = UIBuild.NamedLabel(banner, "Title", 32, UIPalette.kTEXT, 320, 60, 3);
        title.effectStyle = UILabel.Effect.Shadow;
        title.effectColor = new Color(0.25f, 0.1f, 0.05f, 0.8f);
        title.text = RewardLinks.Text(kSTRING_TITLE);
        UIBuild.OnAmber(title, bannerBack);
        title.transform.localPosition = new Vector3(24f, 0f, 0f);

        // The character stands behind the talk box, hanging from the stage's centre place.
        var stage = UIBuild.PanelChild(popup, "Character", kPANEL_DEPTH + 1, 0f, -30f);
        var glow = UIBuild.DrawnSprite(stage, "Glow", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.18f }, 560, 560, 0);
        glow.transform.localPosition = new Vector3(0f, 300f, 0f);
        // ShowCharacter parents the pooled character to this transform, so kFACE_Y is measured
        // from the stage's origin and not from the popup's.
        layer.m_TransOfCharacter = stage.transform;

        var box = UIBuild.PanelChild(popup, "Box", kPANEL_DEPTH + 2, 0f, -330f);
        var back = UIBuild.Panel(box, "Back", "talkbox_normal", UIPalette.kNIGHT_PANEL, kBOX_WIDTH, kBOX_HEIGHT, 1);
        back.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
        var plate = UIBuild.Panel(box, "NamePlate", "name_plate", UIPalette.kVIOLET_LIGHT, 220, 60, 3);
        // With a half width of 330 and a half height of 280 this gives (-180, 270), so the 60-high
        // plate straddles the box's top edge.
        plate.transform.localPosition = new Vector3(-kBOX_WIDTH / 2f + 150f, kBOX_HEIGHT / 2f - 10f, 0f);
        var name = UIBuild.NamedLabel(plate.gameObject, "Name", 28, UIPalette.kTEXT, 200, 50, 4);
        UIBuild.OnAmber(name, plate);
        layer.m_LabelOfName = name;
        var text = UIBuild.NamedLabel(box, "Text", 28, UIPalette.kTEXT, kBOX_WIDTH - 90, 170, 3, UILabel.Alignment.Left);
        text.transform.localPosition = new Vector3(0f, 140f, 0f);
        text.overflowMethod = UILabel.Overflow.ShrinkContent;
        text.spacingY = 6;
        layer.m_LabelOfText = text;

        var reward = UIBuild.ChildAt(box, "Reward", 0f, -10f);
        UIBuild.Panel(reward, "Back", "panel_dark", UIPalette.kNIGHT_PANEL, 260, 120, 3);
        layer.m_SpriteOfReward = UIBuild.EmptySprite(reward, "Icon", kREWARD_ICON_SIZE, kREWARD_ICON_SIZE, 4);
        layer.m_SpriteOfReward.transform.localPosition = new Vector3(-60f, 0f, 0f);
        var qty = UIBuild.NamedLabel(reward, "Qty", 40, UIPalette.kLANTERN, 120, 60, 5, UILabel.Alignment.Left);
        qty.transform.localPosition = new Vector3(50f, 0f, 0f);
        qty.effectStyle = UILabel.Effect.Shadow;
        qty.effectColor = new Color(0.03f, 0.03f, 0.09f, 0.8f);
        layer.m_LabelOfRewardQty = qty;

        // Gives -190: the 96-high buttons span -238 to -142, inside the bottom edge at -280.
        // Across, confirm ends at x -20 and the advert button starts at -10, so widening either
        // makes them overlap.
        float buttonY = -kBOX_HEIGHT / 2f + 90f;
        var confirm = UIBuild.ShadowButton(box, "BtnConfirm", "bt_purple", UIPalette.kVIOLET_LIGHT, 260, 96, 6, layer.OnTouchConfirm, -150f, buttonY);
        confirm.label.text = RewardLinks.Text(kSTRING_COLLECT);
        var ad = UIBuild.ShadowButton(box, "BtnAd", "bt_red", UIPalette.kRED, 300, 96, 6, layer.OnTouchAd, 140f, buttonY, 26);
        var mark = UIBuild.CommonSprite(ad.go, "Mark", "mark_ad", UISkin.kCIRCLE, UIPalette.kAMBER, 48, 48, 8);
        mark.transform.localPosition = new Vector3(-112f, 0f, 0f);
        // The caption is narrowed and moved right to clear the advert mark: it starts at x -81,
        // while the mark ends at -88.
        ad.label.SetDimensions(210, 80);
        ad.label.transform.localPosition = new Vector3(24f, 0f, 0f);
        ad.label.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfAdButton = ad.label;
        layer.m_RootOfPopup = popup;
    });
}
