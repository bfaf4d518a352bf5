/*
 * Registers the template from which the lobby navigator is built: a panel, the UILobbyNav
 * component and a "Nav" child carrying a left button, a right button and a mail button. The
 * registered function stores what it creates in the component's fields and gives the buttons its
 * OnTouch methods. The two arrow labels start empty, because UpdateButtons writes them according
 * to the page in view.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILobbyNav
{
    // Over the lobby's pages, under the currency bar.
    public const int kPANEL_DEPTH = 6;
    public const float kNAV_Y = -578f;

    public GameObject? m_RootOfNav;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY_NAV, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var nav = root.AddComponent<UILobbyNav>();
        var bar = UIBuild.Child(root, "Nav", new Vector3(0f, kNAV_Y, 0f));
        nav.m_RootOfNav = bar;

        var (_, left, leftButton) = UIBuild.WideButton(bar, "BtnLeft", "bt_s_purple", "", 210, 68, new Vector3(-232f, 0f, 0f), 10, nav.OnTouchLeftMove, 26);
        // The label shifts 14 units inwards to leave room for the arrow at x = -80; the right
        // button mirrors both offsets.
        left.transform.localPosition = new Vector3(14f, 0f, 0f);
        left.SetDimensions(150, 44);
        UIBuild.Common(leftButton.gameObject, "Arrow", "icon_back", 40, 40, 12, new Vector3(-80f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEXT, sliced: false);
        nav.m_RootOfLeftButton = leftButton.gameObject;
        nav.m_LabelOfLeft = left;

        var (_, right, rightButton) = UIBuild.WideButton(bar, "BtnRight", "bt_s_purple", "", 210, 68, new Vector3(232f, 0f, 0f), 10, nav.OnTouchRightMove, 26);
        right.transform.localPosition = new Vector3(-14f, 0f, 0f);
        right.SetDimensions(150, 44);
        var arrow = UIBuild.Common(rightButton.gameObject, "Arrow", "icon_back", 40, 40, 12, new Vector3(80f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEXT, sliced: false);
        // Both buttons use the same arrow picture, so this one is mirrored.
        arrow.flip = UISprite.Flip.Horizontally;
        nav.m_RootOfRightButton = rightButton.gameObject;
        nav.m_LabelOfRight = right;

        var mail = UIBuild.DiscIconButton(bar, "BtnMail", "icon_mail", Vector3.Zero, 10, nav.OnTouchMail);
        nav.m_SpriteOfNewMail = UIBuild.Common(mail, "New", "mark_new", 40, 40, 14, new Vector3(36f, 38f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        // The badge stays off until CheckNewMail sets it from DataManager, the last step of
        // Initialization.
        nav.m_SpriteOfNewMail.enabled = false;
        nav.m_RootOfMail = mail;
    });
}
