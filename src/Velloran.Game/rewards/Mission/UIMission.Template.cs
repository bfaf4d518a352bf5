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
        StorySkin.Dim(root, 0.72f);
        var title = RewardSkin.Window(root, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        title.text = RewardLinks.Text(kSTRING_PATROL);

        // The location: a framed picture with the lamps that tell a patrol is out.
        var location = StorySkin.Child(root, "Location", 0f, 250f);
        StorySkin.Panel(location, "Frame", "panel_dark", RewardSkin.kPANEL, kLOCATION_WIDTH + 28, kLOCATION_HEIGHT + 28, 3);
        var texture = StorySkin.Child(location, "Texture").AddComponent<UITexture>();
        texture.SetDimensions(kLOCATION_WIDTH, kLOCATION_HEIGHT);
        texture.depth = 4;
        layer.m_TextureOfLocation = texture;
        var idle = StorySkin.Sprite(location, "Lamp", "progress_spot_off", UISkin.kCIRCLE, UISkin.kSLATE, 44, 44, 6);
        idle.transform.localPosition = new Vector3(kLOCATION_WIDTH / 2f - 10f, kLOCATION_HEIGHT / 2f - 10f, 0f);
        layer.m_SpriteOfLamp = idle;
        var running = StorySkin.Child(location, "IngLamp", kLOCATION_WIDTH / 2f - 10f, kLOCATION_HEIGHT / 2f - 10f);
        var halo = UISkin.AddSprite(running, "Halo", UISkin.kCIRCLE, RewardSkin.kAMBER with { a = 0.35f }, 90, 90, 5);
        halo.type = UISprite.Type.Simple;
        StorySkin.Sprite(running, "Lamp", "progress_spot_on", UISkin.kCIRCLE, RewardSkin.kAMBER, 44, 44, 6);
        layer.m_RootOfIngLamp = running;

        var state = StorySkin.Label(root, "State", 28, RewardSkin.kLANTERN, kWINDOW_WIDTH - 80, 44, 4);
        state.transform.localPosition = new Vector3(0f, 60f, 0f);
        layer.m_LabelOfState = state;
        var time = StorySkin.Label(root, "RemainTime", 34, RewardSkin.kTEXT, kWINDOW_WIDTH - 80, 84, 4);
        time.transform.localPosition = new Vector3(0f, -6f, 0f);
        time.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfRemainTime = time;

        var gauge = StorySkin.Child(root, "Gauge", 0f, -80f);
        StorySkin.Sprite(gauge, "Back", "gauge_bg", UISkin.kPANEL, RewardSkin.kPANEL, kGAUGE_WIDTH, 32, 3);
        var fill = StorySkin.Sprite(gauge, "Fill", "gauge_fill", UISkin.kPANEL, RewardSkin.kAMBER, kGAUGE_WIDTH, 32, 4);
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        fill.fillAmount = 0f;
        layer.m_SpriteOfGuage = fill;
        var clock = StorySkin.Sprite(gauge, "Clock", "icon_clock", UISkin.kCIRCLE, RewardSkin.kLANTERN, 48, 48, 5);
        clock.transform.localPosition = new Vector3(-kGAUGE_WIDTH / 2f - 30f, 0f, 0f);

        var preview = StorySkin.Child(root, "Rewards", 0f, -200f);
        var heading = StorySkin.Label(preview, "Heading", 24, RewardSkin.kTEXT_DIM, kWINDOW_WIDTH - 80, 36, 4);
        heading.text = RewardLinks.Text(kSTRING_MAY_BRING);
        heading.transform.localPosition = new Vector3(0f, 64f, 0f);
        layer.m_SpritesOfReward = new UISprite?[kREWARD_PREVIEW_COUNT];
        for (int i = 0; i < kREWARD_PREVIEW_COUNT; i++)
        {
            float x = (i - (kREWARD_PREVIEW_COUNT - 1) / 2f) * kREWARD_SPACING;
            var cell = StorySkin.Child(preview, "Reward" + i, x, -10f);
            StorySkin.Sprite(cell, "Back", "panel_dark", UISkin.kCIRCLE, RewardSkin.kPANEL, 92, 92, 3);
            layer.m_SpritesOfReward[i] = StorySkin.Icon(cell, "Icon", kREWARD_ICON_SIZE, kREWARD_ICON_SIZE, 4);
        }

        float buttonY = -kWINDOW_HEIGHT / 2f + 100f;
        var change = RewardSkin.Button(root, "BtnChange", "bt_purple", UISkin.kVIOLET_LIGHT, 250, 96, 6, layer.OnTouchChange, -150f, buttonY);
        change.label.text = RewardLinks.Text(kSTRING_CHANGE);
        layer.m_RootOfChangeButton = change.go;
        var confirm = RewardSkin.Button(root, "BtnConfirm", "bt_red", StorySkin.kRED, 250, 96, 6, layer.OnTouchConfirm, 150f, buttonY);
        layer.m_RootOfConfirmButton = confirm.go;
        layer.m_LabelOfConfirm = confirm.label;

        var reductions = StorySkin.Child(root, "Reductions", 0f, buttonY);
        var ad = RewardSkin.Button(reductions, "BtnAd", "bt_teal", UISkin.kTEAL, 300, 96, 6, layer.OnTouchReductionWithAd, -140f, 0f, 24);
        var mark = StorySkin.Sprite(ad.go, "Mark", "mark_ad", UISkin.kCIRCLE, RewardSkin.kAMBER, 48, 48, 8);
        mark.transform.localPosition = new Vector3(-112f, 0f, 0f);
        ad.label.SetDimensions(210, 80);
        ad.label.transform.localPosition = new Vector3(24f, 0f, 0f);
        ad.label.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfReductionWithAd = ad.label;
        var cash = RewardSkin.PriceButton(reductions, "BtnCash", "bt_purple", UISkin.kVIOLET_LIGHT, 200, 96, 6, layer.OnTouchReductionWithCash, 150f, 0f);
        layer.m_LabelOfReductionWithCash = cash.label;
        reductions.SetActive(false);
        layer.m_RootOfReductionButtons = reductions;
    });
}
