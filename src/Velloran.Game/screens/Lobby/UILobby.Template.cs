/*
 * Builds the lobby's object tree in code and wires it to UILobby. RegisterTemplate hands
 * TemplateRegistry a lambda that fills the given root: pictures and backdrops first, then the
 * swipe area, then the buttons, which call back into the lobby's touch methods. BuildStoryButtons
 * and AddMotes are its helpers for the larger parts. The builder stores the widgets that change
 * later in the lobby's m_ fields, so UILobby works on those references and does not search the
 * tree. Parts that depend on player data start hidden or empty and are filled by UILobby's update
 * methods.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILobby
{
    public const int kPANEL_DEPTH = 2;

    // Text numbers of the lobby's own captions in the content text table.
    public const int kSTRING_NEXT_EPISODE = 3300;
    public const int kSTRING_CRITICAL = 3301;
    public const int kSTRING_ENDING = 3302;
    public const int kSTRING_HIDDEN_ENDING = 3303;
    public const int kSTRING_SPECIAL = 3304;
    public const int kSTRING_SHOP = 3305;
    public const int kSTRING_MISSION = 3306;
    public const int kSTRING_OFFERWALL = 3307;
    public const int kSTRING_DIARY = 11116;

    public const float kSTORY_BUTTON_Y = -430f;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LOBBY, root =>
    {
        // Depths inside this panel run upwards from the backdrops at 0: picture 1, motes 3,
        // buttons 10, their icons and digits 12, badges and the reward plate from 14. A new widget
        // needs a depth that fits this order, or it covers its neighbours or vanishes behind them.
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var lobby = root.AddComponent<UILobby>();
        // The bars are passed as a function because they do not exist yet: UILobby.Initialization
        // pushes them after this tree has been built.
        PopupFocus.AddToLayer(lobby, 30, appliesLook: false).AlsoFrom(static () => LobbyBars());
        var text = TextManager.Instance;

        // Night sky behind the picture, for screens taller than it.
        UIBuild.Quad(UIBuild.Child(root, "Backdrop"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        var picture = UIBuild.Child(root, "TextureOfLobby");
        var texture = picture.AddComponent<UITexture>();
        texture.SetDimensions(720, 1280);
        texture.depth = 1;
        lobby.m_TextureOfLobby = texture;

        // The room page's own backdrop, shown on wide screens where the room does not fill them.
        var roomBG = UIBuild.Child(root, "RoomBG", new Vector3(-UILobbyNav.kPOS_X_ROOM, 0f, 0f));
        // Starts inactive; UILobby.OnDragArea turns it on when a swipe leads to the room on a wide
        // screen, and off again on the way back.
        UIBuild.Quad(roomBG, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kVIOLET, 0);
        roomBG.SetActive(false);
        lobby.m_RootOfRoomBG = roomBG;

        // Lantern motes drifting over the lobby page.
        var particles = UIBuild.Child(root, "Particle", new Vector3(0f, -200f, 0f));
        AddMotes(particles);
        lobby.m_RootOfParticle = particles;

        // The swipe area lies under the buttons of all three pages, so that a page in view can be swiped from.
        float left = -UILobbyNav.kPOS_X_WARDROBE - UIBuild.kFULL_WIDTH / 2f;
        // The layer moves opposite to the page it reveals, so a page lies at minus its kPOS_X
        // value. With a wardrobe at 720, a room at -720 and a full width of 720, left would be
        // -1080 and right 1080: a box 2160 wide centred on 0. The centre is computed so that
        // unequal page offsets work too.
        float right = -UILobbyNav.kPOS_X_ROOM + UIBuild.kFULL_WIDTH / 2f;
        var drag = UIBuild.Child(root, "DragArea", new Vector3((left + right) / 2f, 0f, 0f));
        lobby.m_DragBoxCollider = UIBuild.TouchArea(drag, right - left, UIBuild.kFULL_HEIGHT);
        // Press and drag both go to the lobby, which needs the press to reset its drag total
        // before the first movement arrives.
        var listener = UIEventListener.Get(drag);
        listener.onPress = (_, pressed) => lobby.OnPressDragArea(pressed);
        listener.onDrag = (_, delta) => lobby.OnDragArea(delta);

        var gui = UIBuild.Child(root, "GUI");
        lobby.m_RootOfGUI = gui;
        BuildStoryButtons(gui, lobby, text);

        // The side column: shop, missions, offerwall, the daily advert and the lobby packages.
        var side = UIBuild.Child(gui, "Side", new Vector3(290f, 360f, 0f));
        UIBuild.DiscIconButton(side, "BtnShop", "icon_shop", Vector3.Zero, 10, lobby.OnTouchShop, text.GetBundleText(kSTRING_SHOP));
        var mission = UIBuild.DiscIconButton(side, "BtnMission", "icon_mission", new Vector3(0f, -160f, 0f), 10, lobby.OnTouchMission, text.GetBundleText(kSTRING_MISSION));
        lobby.m_SpriteOfNewMission = UIBuild.Common(mission, "New", "mark_new", 40, 40, 14, new Vector3(36f, 38f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        // The badge stays off until UILobby.SetMissionBadge finds that the running mission's time
        // is over.
        lobby.m_SpriteOfNewMission.enabled = false;
        lobby.m_RootOfMission = mission;
        var offerwall = UIBuild.DiscIconButton(side, "BtnOfferwall", "icon_gift", new Vector3(0f, -320f, 0f), 10, lobby.OnTouchOfferwall, text.GetBundleText(kSTRING_OFFERWALL));
        lobby.m_SpriteOfOfferSale = UIBuild.Common(offerwall, "Sale", "mark_new", 40, 40, 14, new Vector3(36f, 38f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        // UILobby.Show switches this on while TableManager has currency sale data.
        lobby.m_SpriteOfOfferSale.enabled = false;
        lobby.m_RootOfOfferwall = offerwall;
        UIBuild.DiscIconButton(side, "BtnDiary", "icon_diary", new Vector3(0f, -480f, 0f), 10, lobby.OnTouchDiary, text.GetBundleText(kSTRING_DIARY));

        var ad = UIBuild.Child(gui, "RewardedAd", new Vector3(-196f, 400f, 0f));
        lobby.m_RewardedAd = UIRewardedAd.Build(ad, 10);

        var packages = UIBuild.Child(gui, "PackageGrid", new Vector3(-272f, 220f, 0f));
        // The grid starts empty; UILobby.UpdatePackageGrid places pooled icons under this
        // transform.
        lobby.m_TransOfPackageGrid = packages.transform;
    });

    /// <summary>
    /// Builds one button per kSTORY_BUTTON value, stacked on the same spot, so that
    /// UILobby.UpdateStoryButton changes the look by activating one and deactivating the others.
    /// They share one touch handler, which reads the next direction again and does not depend on
    /// which button was pressed.
    /// </summary>
    private static void BuildStoryButtons(GameObject gui, UILobby lobby, TextManager text)
    {
        var story = UIBuild.Child(gui, "StoryButton", new Vector3(0f, kSTORY_BUTTON_Y, 0f));
        var looks = new (kSTORY_BUTTON Kind, string Sprite, string Icon, int Text)[]
        {
            (kSTORY_BUTTON.Episode, "bt_red", "icon_story", kSTRING_NEXT_EPISODE),
            (kSTORY_BUTTON.Critical, "bt_purple", "icon_star", kSTRING_CRITICAL),
            (kSTORY_BUTTON.Ending, "bt_teal", "icon_heart", kSTRING_ENDING),
            (kSTORY_BUTTON.HiddenEnding, "bt_gray", "icon_lock", kSTRING_HIDDEN_ENDING),
            (kSTORY_BUTTON.Special, "bt_purple", "icon_diary", kSTRING_SPECIAL),
        };
        foreach (var (kind, sprite, icon, caption) in looks)
        {
            var (background, label, _) = UIBuild.WideButton(story, "Btn" + kind, sprite, text.GetBundleText(caption), 460, 132,
                Vector3.Zero, 10, lobby.OnTouchEnterStory, 34);
            // The button's parts hang under one parent object; that parent is the one to switch,
            // so that label, icon and digits go with it.
            var go = background.transform.parent!.gameObject;
            // The episode caption sits 22 lower than the others to leave room for the scene digits
            // above it.
            label.transform.localPosition = new Vector3(40f, kind == kSTORY_BUTTON.Episode ? -22f : 0f, 0f);
            label.SetDimensions(300, 50);
            UIBuild.Common(go, "Icon", icon, 72, 72, 12, new Vector3(-170f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
            if (kind == kSTORY_BUTTON.Episode)
            {
                // Two image-font digits: the scene number of the next episode.
                for (int i = 0; i < 2; i++)
                {
                    // Digit 0 stands at x 20 and digit 1 at 20 + 42 = 62, one digit width apart,
                    // so index 0 is the tens and index 1 the units, as UpdateStoryButton fills
                    // them.
                    var digit = UIBuild.Common(go, "Digit" + i, "imagefont_0", 42, 57, 12, new Vector3(20f + i * 42f, 28f, 0f),
                        UISkin.kWHITE, UIPalette.kAMBER, sliced: false);
                    lobby.m_SpriteOfSceneNumbers[i] = digit;
                }
            }
            // Matches the initial value of UILobby.CurrentStoryButton, so the lobby is consistent
            // before its first update.
            go.SetActive(kind == kSTORY_BUTTON.Episode);
            // The enum value is the array index, and UpdateStoryButton relies on the same match.
            lobby.m_RootOfStoryButtons[(int)kind] = go;
        }

        // The plate belongs to the shared story root and not to a single button; UpdateStoryButton
        // shows it for main episodes and writes the amount into the label.
        var reward = UIBuild.Child(story, "MainEpisodeReward", new Vector3(170f, 74f, 0f));
        UIBuild.Common(reward, "Background", "name_plate", 180, 52, 14, fallbackColor: UIPalette.kNIGHT_DEEP);
        UIBuild.Common(reward, "Gem", "episode_jem", 40, 40, 15, new Vector3(-62f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEAL, sliced: false);
        lobby.m_LabelOfReward = UIBuild.ShadowLabel(reward, "Label", "", 24, UIPalette.kTEXT, 120, 40, 16, new Vector3(16f, 0f, 0f));
        reward.SetActive(false);
        lobby.m_RootOfMainEpisodeReward = reward;
    }

    private static void AddMotes(GameObject parent)
    {
        var emitter = parent.AddComponent<ParticleEmitter>();
        emitter.atlas = UISkin.Atlas;
        emitter.spriteName = UISkin.kCIRCLE;
        // At a rate of 1.5 and a longest life of 8, about 1.5 × 8 = 12 motes are alive together,
        // which is the cap set below. Raise the cap along with the rate or the lifetime, or
        // emission will be cut short.
        emitter.emissionRate = 1.5f;
        emitter.maxParticles = 12;
        emitter.shape = ParticleEmitter.Shape.Box;
        emitter.boxSize = new Vector2(620f, 60f);
        emitter.coneDirection = 90f;
        emitter.coneAngle = 20f;
        emitter.startLifetime = new Vector2(5f, 8f);
        emitter.startSpeed = new Vector2(18f, 36f);
        emitter.startSize = new Vector2(6f, 12f);
        emitter.startColor = UIPalette.kAMBER with { a = 0.55f };
        var widget = parent.AddComponent<UIParticles>();
        widget.depth = 3;
    }

    // The top bar (settings, purses) and the navigator (mail, the room and wardrobe arrows) are
    // layers of their own over the lobby; from the keyboard they are part of the lobby's page.
    private static IEnumerable<GameObject> LobbyBars()
    {
        // Being an iterator, this looks the layers up again on each enumeration, and a bar that is
        // not there is left out.
        var layers = GameManager.Instance;
        if (layers.GetObject<UITopBar>() is { } bar) yield return bar.gameObject;
        if (layers.GetObject<UILobbyNav>() is { } nav) yield return nav.gameObject;
    }
}
