/*
 * Builds the patrol window in code and registers it under its prefab key. From top to bottom it
 * lays out the location picture with its lamps, state and time labels, a gauge, a row of reward
 * icons and the buttons. The callback stores on the layer the parts that change at run time and
 * wires the buttons to the layer's touch methods. Texts that do not depend on the patrol's state
 * are written here once; the state, time, confirm and reduction labels are only handed over.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIMission
{
    public const int kPANEL_DEPTH = 600;
    public const int kSTRING_PATROL = 3306;
    public const int kSTRING_CHANGE = 7603;
    public const int kWINDOW_WIDTH = 640;
    public const int kWINDOW_HEIGHT = 1040;
    public const int kLOCATION_WIDTH = 480;
    public const int kLOCATION_HEIGHT = 270;
    public const int kGAUGE_WIDTH = 480;
    public const int kSTRING_MAY_BRING = 7608;
    public const int kREWARD_ICON_SIZE = 64;
    public const int kREWARD_PREVIEW_COUNT = 4;
    public const float kREWARD_SPACING = 110f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_MISSION, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIMission>();
        PopupFocus.AddToLayer(layer, 30, appliesLook: false);
        UIBuild.StoryDim(root, 0.72f);
        var title = UIBuild.RewardWindow(root, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        title.text = RewardLinks.Text(kSTRING_PATROL);

        // The location: a framed picture with the lamps that tell a patrol is out.
        var location = UIBuild.ChildAt(root, "Location", 0f, 250f);
        // The frame is 28 units larger than the picture both ways, which leaves a border of 14 on
        // each side.
        UIBuild.Panel(location, "Frame", "panel_dark", UIPalette.kNIGHT_PANEL, kLOCATION_WIDTH + 28, kLOCATION_HEIGHT + 28, 3);
        var texture = UIBuild.ChildAt(location, "Texture").AddComponent<UITexture>();
        texture.SetDimensions(kLOCATION_WIDTH, kLOCATION_HEIGHT);
        texture.depth = 4;
        layer.m_TextureOfLocation = texture;
        var idle = UIBuild.CommonSprite(location, "Lamp", "progress_spot_off", UISkin.kCIRCLE, UIPalette.kSLATE, 44, 44, 6);
        idle.transform.localPosition = new Vector3(kLOCATION_WIDTH / 2f - 10f, kLOCATION_HEIGHT / 2f - 10f, 0f);
        layer.m_SpriteOfLamp = idle;
        // Placed on the same corner point as the idle lamp, at (230, 125) from the picture's
        // centre, so the lit lamp appears exactly where the unlit one is. Lamp and halo share one
        // root and can be switched together.
        var running = UIBuild.ChildAt(location, "IngLamp", kLOCATION_WIDTH / 2f - 10f, kLOCATION_HEIGHT / 2f - 10f);
        // The with expression copies the amber and changes only the copy's alpha, leaving the
        // palette colour as it is. Depth 5 puts the glow above the picture at 4 and behind the
        // lamp at 6.
        var halo = UIBuild.DrawnSprite(running, "Halo", UISkin.kCIRCLE, UIPalette.kAMBER with { a = 0.35f }, 90, 90, 5);
        halo.type = UISprite.Type.Simple;
        UIBuild.CommonSprite(running, "Lamp", "progress_spot_on", UISkin.kCIRCLE, UIPalette.kAMBER, 44, 44, 6);
        layer.m_RootOfIngLamp = running;

        var state = UIBuild.NamedLabel(root, "State", 28, UIPalette.kLANTERN, kWINDOW_WIDTH - 80, 44, 4);
        state.transform.localPosition = new Vector3(0f, 60f, 0f);
        layer.m_LabelOfState = state;
        var time = UIBuild.NamedLabel(root, "RemainTime", 34, UIPalette.kTEXT, kWINDOW_WIDTH - 80, 84, 4);
        time.transform.localPosition = new Vector3(0f, -6f, 0f);
        time.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfRemainTime = time;

        var gauge = UIBuild.ChildAt(root, "Gauge", 0f, -80f);
        UIBuild.CommonSprite(gauge, "Back", "gauge_bg", UISkin.kPANEL, UIPalette.kNIGHT_PANEL, kGAUGE_WIDTH, 32, 3);
        var fill = UIBuild.CommonSprite(gauge, "Fill", "gauge_fill", UISkin.kPANEL, UIPalette.kAMBER, kGAUGE_WIDTH, 32, 4);
        // A filled sprite keeps its full 480 width and draws only the fillAmount share of it, from
        // 0 to 1, so progress is shown without resizing. It starts empty.
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        fill.fillAmount = 0f;
        layer.m_SpriteOfGuage = fill;
        // Centred at x -270 and 48 wide, the clock ends at -246, just clear of the gauge's left
        // end at -240.
        var clock = UIBuild.CommonSprite(gauge, "Clock", "icon_clock", UISkin.kCIRCLE, UIPalette.kLANTERN, 48, 48, 5);
        clock.transform.localPosition = new Vector3(-kGAUGE_WIDTH / 2f - 30f, 0f, 0f);

        var preview = UIBuild.ChildAt(root, "Rewards", 0f, -200f);
        var heading = UIBuild.NamedLabel(preview, "Heading", 24, UIPalette.kTEXT_DIM, kWINDOW_WIDTH - 80, 36, 4);
        heading.text = RewardLinks.Text(kSTRING_MAY_BRING);
        heading.transform.localPosition = new Vector3(0f, 64f, 0f);
        // The array must exist before the loop stores into it, and its length is the number of
        // rewards the preview has room for.
        layer.m_SpritesOfReward = new UISprite?[kREWARD_PREVIEW_COUNT];
        for (int i = 0; i < kREWARD_PREVIEW_COUNT; i++)
        {
            // Centres the row on the heading: with four cells the middle index is 1.5, giving x =
            // -165, -55, 55 and 165. Dividing by 2f matters, as integer division would make the
            // middle 1 and shift the row to the right.
            float x = (i - (kREWARD_PREVIEW_COUNT - 1) / 2f) * kREWARD_SPACING;
            var cell = UIBuild.ChildAt(preview, "Reward" + i, x, -10f);
            UIBuild.CommonSprite(cell, "Back", "panel_dark", UISkin.kCIRCLE, UIPalette.kNIGHT_PANEL, 92, 92, 3);
            layer.m_SpritesOfReward[i] = UIBuild.EmptySprite(cell, "Icon", kREWARD_ICON_SIZE, kREWARD_ICON_SIZE, 4);
        }

        // Gives -520 + 100 = -420, so the 96-tall buttons end 52 units above the window's lower
        // edge.
        float buttonY = -kWINDOW_HEIGHT / 2f + 100f;
        var change = UIBuild.ShadowButton(root, "BtnChange", "bt_purple", UIPalette.kVIOLET_LIGHT, 250, 96, 6, layer.OnTouchChange, -150f, buttonY);
        change.label.text = RewardLinks.Text(kSTRING_CHANGE);
        layer.m_RootOfChangeButton = change.go;
        // The label gets no text here, unlike the change button's; it is passed to the layer along
        // with the button's root.
        var confirm = UIBuild.ShadowButton(root, "BtnConfirm", "bt_red", UIPalette.kRED, 250, 96, 6, layer.OnTouchConfirm, 150f, buttonY);
        layer.m_RootOfConfirmButton = confirm.go;
        layer.m_LabelOfConfirm = confirm.label;

        // This group shares the height of the change and confirm buttons and covers the same
        // stretch of the window, so the two sets must not be visible together. It is therefore
        // switched off at the end of the build.
        var reductions = UIBuild.ChildAt(root, "Reductions", 0f, buttonY);
        var ad = UIBuild.ShadowButton(reductions, "BtnAd", "bt_teal", UIPalette.kTEAL, 300, 96, 6, layer.OnTouchReductionWithAd, -140f, 0f, 24);
        var mark = UIBuild.CommonSprite(ad.go, "Mark", "mark_ad", UISkin.kCIRCLE, UIPalette.kAMBER, 48, 48, 8);
        mark.transform.localPosition = new Vector3(-112f, 0f, 0f);
        // Narrowed and moved right to clear the advert mark: the text area runs from -81 to 129,
        // and the mark ends at -88. Longer text shrinks to fit.
        ad.label.SetDimensions(210, 80);
        ad.label.transform.localPosition = new Vector3(24f, 0f, 0f);
        ad.label.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfReductionWithAd = ad.label;
        var cash = UIBuild.PriceButton(reductions, "BtnCash", "bt_purple", UIPalette.kVIOLET_LIGHT, 200, 96, 6, layer.OnTouchReductionWithCash, 150f, 0f);
        layer.m_LabelOfReductionWithCash = cash.label;
        reductions.SetActive(false);
        layer.m_RootOfReductionButtons = reductions;
    });
}
