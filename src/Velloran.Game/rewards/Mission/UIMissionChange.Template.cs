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
        StorySkin.Dim(root, 0.55f);
        var title = RewardSkin.Window(root, kWINDOW_WIDTH, kWINDOW_HEIGHT, 1, layer.OnEscapeEvent);
        title.text = RewardLinks.Text(kSTRING_TITLE);
        var icon = StorySkin.Sprite(root, "Icon", "icon_mission", UISkin.kCIRCLE, RewardSkin.kAMBER, 96, 96, 4);
        icon.transform.localPosition = new Vector3(0f, 110f, 0f);
        var message = StorySkin.Label(root, "Message", 26, RewardSkin.kTEXT, kWINDOW_WIDTH - 100, 110, 4);
        message.text = RewardLinks.Text(kSTRING_MESSAGE);
        message.transform.localPosition = new Vector3(0f, -10f, 0f);
        message.overflowMethod = UILabel.Overflow.ShrinkContent;

        float buttonY = -kWINDOW_HEIGHT / 2f + 96f;
        var ad = RewardSkin.Button(root, "BtnAd", "bt_teal", UISkin.kTEAL, 260, 96, 6, layer.OnTouchAd, -125f, buttonY, 24);
        var mark = StorySkin.Sprite(ad.go, "Mark", "mark_ad", UISkin.kCIRCLE, RewardSkin.kAMBER, 48, 48, 8);
        mark.transform.localPosition = new Vector3(-94f, 0f, 0f);
        ad.label.SetDimensions(170, 80);
        ad.label.transform.localPosition = new Vector3(24f, 0f, 0f);
        ad.label.overflowMethod = UILabel.Overflow.ShrinkContent;
        layer.m_LabelOfAd = ad.label;
        var cash = RewardSkin.PriceButton(root, "BtnCash", "bt_purple", UISkin.kVIOLET_LIGHT, 200, 96, 6, layer.OnTouchCash, 140f, buttonY);
        layer.m_LabelOfCash = cash.label;
    });
}
