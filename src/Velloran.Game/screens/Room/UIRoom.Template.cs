using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIRoom
{
    // Above the lobby's own pictures, under the navigator and the currency bar.
    public const int kPANEL_DEPTH = 3;
    public const int kSTRING_ROOM = 1003;
    public const int kSTRING_DIARY = 11000;
    public const int kSTRING_SPECIAL_INFO = 11001;
    public const string kBACKDROP_TEXTURE = "Textures/Lobby/room";
    public const float kSPECIAL_INFO_Y = -345f;

    /// <summary>The four places of the residents, in table order: two by two across the room.</summary>
    public static readonly Vector3[] kANCHORS =
    {
        new(-168f, 230f, 0f), new(168f, 230f, 0f),
        new(-168f, -100f, 0f), new(168f, -100f, 0f),
    };

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_ROOM, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        // The room is the page to the right of the lobby, which slides the whole layer.
        root.transform.localPosition = new Vector3(-UILobbyNav.kPOS_X_ROOM, 0f, 0f);
        var room = root.AddComponent<UIRoom>();
        PopupFocus.AddToLayer(room, 30, appliesLook: false);
        var text = TextManager.Instance;

        RoomSkin.Backdrop(root, 0);
        var title = UIBuild.ShadowLabel(root, "Title", text.GetBundleText(kSTRING_ROOM), 40, UIBuild.kLANTERN, 400, 60, 20, new Vector3(0f, 470f, 0f));
        _ = title;

        var anchors = new Transform?[kANCHORS.Length];
        for (int i = 0; i < kANCHORS.Length; i++)
            anchors[i] = UIBuild.Child(root, "Place" + i, kANCHORS[i]).transform;
        room.m_TransOfRoot = anchors;

        UIBuild.ForwardSwipe(UIBuild.DiscIconButton(root, "BtnDiary", "icon_diary", new Vector3(268f, 470f, 0f), 20, room.OnTouchDiary, text.GetBundleText(kSTRING_DIARY)));

        // The special night's banner: what to do, and the way to let the night pass alone.
        var special = UIBuild.Child(root, "SpecialInfo", new Vector3(0f, kSPECIAL_INFO_Y, 0f));
        UIBuild.Common(special, "Back", "panel_dark", 640, 92, 30, fallbackColor: UIPalette.kNIGHT_DEEP);
        UIBuild.ShadowLabel(special, "Label", text.GetBundleText(kSTRING_SPECIAL_INFO), 24, UIBuild.kLANTERN, 380, 76, 31, new Vector3(-110f, 0f, 0f));
        UIBuild.WideButton(special, "BtnAlone", "bt_purple", text.GetBundleText(UISpecialSelector.kSTRING_ALONE), 220, 70,
            new Vector3(200f, 0f, 0f), 32, room.OnTouchSpecialAlone, 22);
        special.SetActive(false);
        room.m_RootOfSpecialInfo = special;
    });
}
