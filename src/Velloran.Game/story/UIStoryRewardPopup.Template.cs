/*
 * Registers the builder of the reward popup: a frame, a gem picture, an advert button and a plain
 * confirm button, with keyboard focus added. Labels and the confirm button's object are stored on
 * the popup, because its Initialization writes the texts and hides that button for a while.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIStoryRewardPopup
{
    public const int kPANEL_DEPTH = 1100;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_STORY_REWARD_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIStoryRewardPopup>();
        PopupFocus.AddToLayer(popup, 30);
        popup.m_LabelOfTitle = UIBuild.StoryPopupFrame(root, 600, 520, 1);
        var gem = UIBuild.CommonSprite(root, "Gem", "episode_jem", UISkin.kCIRCLE, UIPalette.kTEAL, 112, 112, 4);
        gem.transform.localPosition = new System.Numerics.Vector3(0f, 70f, 0f);
        // Built without words; Initialization writes the caption with the advert's reward amount
        // in it.
        var ad = UIBuild.Button(root, "AdButton", "bt_red", UIPalette.kRED, 420, 96, 4, "", () => popup.OnTouchAd(), 0f, -70f);
        popup.m_LabelOfAdButton = ad.label;
        var confirm = UIBuild.Button(root, "ConfirmButton", "bt_gray", UIPalette.kSLATE, 420, 96, 4, "", () => popup.OnTouchConfirm(), 0f, -185f);
        popup.m_LabelOfButton = confirm.label;
        popup.m_RootOfConfirmButton = confirm.go;
    });
}
