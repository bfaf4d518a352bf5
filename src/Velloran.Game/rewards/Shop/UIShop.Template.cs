/*
 * Registers three builders with TemplateRegistry: the shop screen, the package slot and the item
 * slot. Each builder adds its component before the widgets, because the touch handlers are methods
 * of that instance and the widgets that change later are stored in its fields. The builders place
 * no articles: UIShop.ShowTab pops slots from their pools, positions them under m_TransOfList and
 * fills them through UpdateUI. Registration must come before the pools and layer pushes that name
 * these prefab keys. The private helpers and PriceTag build the pieces that repeat.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIShop
{
    // Over a story (the shop opens from its choices) and under the popups.
    public const int kPANEL_DEPTH = 700;
    /// <summary>
    /// Text ids, turned into captions by GetBundleText while the screen is being built.
    /// </summary>
    public const int kSTRING_SHOP = 3305;
    public const int kSTRING_OFFERWALL = 3307;
    public const int kSTRING_PACKAGE_TAB = 3310;
    public const int kSTRING_ITEM_TAB = 3311;
    /// <summary>
    /// With its centre at kVIEW_Y the view spans y = 245 down to -585 (-170 plus and minus 415),
    /// which leaves it below the tabs, whose lower edge is at 318 - 40 = 278. Change the two
    /// constants together.
    /// </summary>
    public const float kVIEW_HEIGHT = 830f;
    public const float kVIEW_Y = -170f;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_SHOP, root =>
        {
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
            var shop = root.AddComponent<UIShop>();
            PopupFocus.AddToLayer(shop, 30, appliesLook: false);
            var text = TextManager.Instance;

            var back = UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
            // The touch area covers the whole screen at the back, so a touch between the shop's
            // controls lands here and not on the layer beneath.
            UIBuild.TouchArea(back.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);

            // Header: title, the currencies held, the way back.
            var header = UIBuild.Child(root, "Header", new Vector3(0f, 580f, 0f));
            UIBuild.Common(header, "Bar", "panel_dark", 720, 120, 2, fallbackColor: UIPalette.kNIGHT_DEEP);
            UIBuild.ShadowLabel(header, "Title", text.GetBundleText(kSTRING_SHOP), 40, UIBuild.kLANTERN, 180, 60, 4, new Vector3(-190f, 0f, 0f));
            var close = UIBuild.Child(header, "BtnClose", new Vector3(-320f, 0f, 0f));
            var closeIcon = UIBuild.Common(close, "Icon", "icon_back", 64, 64, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
            UIBuild.Touch(close, 96, 96, shop.OnTouchClose, closeIcon);
            // The three purses end well inside the right edge (x = 360): a long gem count must not run off it.
            shop.m_LabelOfTicket = Purse(header, "Ticket", Constants.kITEM_TICKET, kPURSE_X[0]);
            shop.m_LabelOfHint = Purse(header, "Hint", Constants.kITEM_HINT, kPURSE_X[1]);
            shop.m_LabelOfGem = Purse(header, "Gem", Constants.kITEM_GEM, kPURSE_X[2]);

            // The daily advert and the offerwall.
            var offers = UIBuild.Child(root, "Offers", new Vector3(0f, 430f, 0f));
            UIBuild.Common(offers, "Back", "panel_box", 680, 130, 2, fallbackColor: UIPalette.kVIOLET);
            var ad = UIBuild.Child(offers, "RewardedAd", new Vector3(-170f, 0f, 0f));
            shop.m_RewardedAd = UIRewardedAd.Build(ad, 4);
            // The button is built with a centred caption, then the caption is moved to make room
            // for the gift icon. The icon covers x = -140 to -84 and the label, 220 wide around
            // 26, begins at -84, so widening either one makes them overlap.
            var (_, offerLabel, offerButton) = UIBuild.WideButton(offers, "BtnOfferwall", "bt_teal", text.GetBundleText(kSTRING_OFFERWALL),
                300, 92, new Vector3(170f, 0f, 0f), 4, shop.OnTouchOfferwall, 26);
            offerLabel.transform.localPosition = new Vector3(26f, 0f, 0f);
            offerLabel.SetDimensions(220, 60);
            UIBuild.Common(offerButton.gameObject, "Icon", "icon_gift", 56, 56, 7, new Vector3(-112f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
            // Initialization hides this object when no offerwall is available and then moves the
            // advert to the middle of the row.
            shop.m_RootOfOfferwall = offerButton.gameObject;

            // Tabs.
            var tabs = UIBuild.Child(root, "Tabs", new Vector3(0f, 318f, 0f));
            (shop.m_SpriteOfPackageTab, shop.m_LabelOfPackageTab) = BuildTab(tabs, "TabPackage", text.GetBundleText(kSTRING_PACKAGE_TAB), -170f, shop.OnTouchPackageTab);
            (shop.m_SpriteOfItemTab, shop.m_LabelOfItemTab) = BuildTab(tabs, "TabItem", text.GetBundleText(kSTRING_ITEM_TAB), 170f, shop.OnTouchItemTab);

            // The list.
            var viewGo = UIBuild.Child(root, "ScrollView", new Vector3(0f, kVIEW_Y, 0f));
            // The list needs a panel of its own because clipping works per panel; one depth above
            // the shop's, it draws over the background.
            var panel = viewGo.AddComponent<UIPanel>();
            panel.depth = kPANEL_DEPTH + 1;
            panel.clipping = UIClipping.SoftClip;
            // The region is centre x, centre y, width, height, so it reaches 415 above and below
            // the view's own origin.
            panel.baseClipRegion = new Vector4(0f, 0f, 720f, kVIEW_HEIGHT);
            var view = viewGo.AddComponent<UIScrollView>();
            view.movement = UIScrollView.Movement.Vertical;
            // A list shorter than the view stays put when dragged.
            view.disableDragIfFits = true;
            view.scrollWheelFactor = 120f;
            shop.m_ScrollView = view;
            // The empty part of the list drags it too. Its touch area is an object of its own with
            // nothing drawn below it, so it picks under the articles: on the list itself it would
            // pick at the depth of the highest widget of any article and cover their buttons.
            var dragArea = UIBuild.Child(viewGo, "DragArea");
            UIBuild.TouchArea(dragArea, 720f, kVIEW_HEIGHT);
            dragArea.AddComponent<UIDragScrollView>();
            // The origin of the list is the centre of its first row, at y = 415 - 160 = 255. A
            // package slot, 280 high, then starts at 395, 20 below the clip edge; an item slot,
            // 310 high, starts at 410, 5 below it. ShowTab places later rows at negative y from
            // here.
            shop.m_TransOfList = UIBuild.Child(viewGo, "List", new Vector3(0f, kVIEW_HEIGHT / 2f - 160f, 0f)).transform;
        });

        TemplateRegistry.Register(Constants.kPREFAB_UI_SHOP_PACKAGE_SLOT, root =>
        {
            var slot = root.AddComponent<UIShopPackageSlot>();
            var back = UIBuild.Common(root, "Background", "panel_box", 670, 280, 1, fallbackColor: UIPalette.kVIOLET);
            UIBuild.Touch(root, 670, 280, slot.OnTouch, back);
            // A drag that begins on an article scrolls the list as well; without this only the
            // gaps between slots would.
            root.AddComponent<UIDragScrollView>();
            UIBuild.Common(root, "IconBack", "panel_dark", 236, 236, 2, new Vector3(-195f, 0f, 0f), fallbackColor: UIPalette.kNIGHT_DEEP);
            slot.m_SpriteOfIcon = UIBuild.EmptyIcon(root, "Icon", 220, 3, new Vector3(-195f, 0f, 0f));
            slot.m_LabelOfDesc = UIBuild.ShadowLabel(root, "Desc", "", 24, UIPalette.kTEXT, 380, 100, 3, new Vector3(110f, 72f, 0f), UILabel.Alignment.Left);
            // Fills both arrays up to kMAX_REWARD, with icons at x = -40, 80 and 200. Each
            // quantity runs from x + 14 to x + 74 and the next icon starts at x + 88, so they stay
            // apart. UpdateArticle hides the positions an article does not use.
            for (int i = 0; i < UIShopPackageSlot.kMAX_REWARD; i++)
            {
                float x = -40f + i * 120f;
                slot.m_SpriteOfRewards[i] = UIBuild.EmptyIcon(root, "Reward" + i, 64, 3, new Vector3(x, -8f, 0f));
                slot.m_LabelOfRewards[i] = UIBuild.ShadowLabel(root, "RewardQty" + i, "", 22, UIBuild.kLANTERN, 60, 30, 4, new Vector3(x + 44f, -30f, 0f), UILabel.Alignment.Left);
            }
            // The price button calls the same handler as the slot's body: it opens the detail
            // popup and buys nothing by itself. It shares its place with the sold-out plate below,
            // and UpdateSoldOut shows one of the two.
            slot.m_RootOfPrice = PriceTag(root, new Vector3(160f, -90f, 0f), slot.OnTouch, out slot.m_SpriteOfCurrency, out slot.m_LabelOfPrice);
            slot.m_RootOfSoldOut = SoldOut(root, new Vector3(160f, -90f, 0f));
            slot.m_RootOfChance = ChanceButton(root, new Vector3(-282f, 88f, 0f), slot.OnTouchChance);
        });

        TemplateRegistry.Register(Constants.kPREFAB_UI_SHOP_ITEM_SLOT, root =>
        {
            var slot = root.AddComponent<UIShopItemSlot>();
            // At 300 wide in columns centred on -160 and 160, the slots leave 20 between them;
            // kCELL_HEIGHT of 330 leaves the same gap between rows.
            var back = UIBuild.Common(root, "Background", "panel_box", 300, 310, 1, fallbackColor: UIPalette.kVIOLET);
            UIBuild.Touch(root, 300, 310, slot.OnTouch, back);
            root.AddComponent<UIDragScrollView>();
            slot.m_SpriteOfIcon = UIBuild.EmptyIcon(root, "Icon", 170, 3, new Vector3(0f, 50f, 0f));
            slot.m_LabelOfName = UIBuild.ShadowLabel(root, "Name", "", 24, UIPalette.kTEXT, 270, 40, 3, new Vector3(0f, -56f, 0f));
            slot.m_RootOfPrice = PriceTag(root, new Vector3(0f, -112f, 0f), slot.OnTouch, out slot.m_SpriteOfCurrency, out slot.m_LabelOfPrice);
            slot.m_RootOfSoldOut = SoldOut(root, new Vector3(0f, -112f, 0f));
            slot.m_RootOfChance = ChanceButton(root, new Vector3(112f, 118f, 0f), slot.OnTouchChance);
        });
    }

    /// <summary>
    /// Centres of the ticket, hint and gem purses, in that order. Plates are 124 wide and 125
    /// apart, so they nearly touch; the last ends at 230 + 62 = 292.
    /// </summary>
    public static readonly float[] kPURSE_X = { -20f, 105f, 230f };

    private static UILabel Purse(GameObject parent, string name, int itemCode, float x)
    {
        var root = UIBuild.Child(parent, name, new Vector3(x, 0f, 0f));
        // The purses wear the top bar's dark chip: light numbers on the amber plate did not read.
        var back = UIBuild.Common(root, "Back", "panel_dark", 124, 50, 3, fallbackColor: UIPalette.kNIGHT_DEEP);
        back.color = back.color with { a = 0.92f };
        var icon = UIBuild.EmptyIcon(root, "Icon", 48, 4, new Vector3(-44f, 0f, 0f));
        SpriteManager.Instance.UpdateItem(icon, itemCode, false, 0);
        // Set after UpdateItem so that the icon ends at 48 whatever size the new sprite brought.
        icon.SetDimensions(48, 48);
        return UIBuild.ShadowLabel(root, "Qty", "0", 24, UIPalette.kTEXT, 72, 36, 5, new Vector3(14f, 0f, 0f));
    }

    /// <summary>
    /// Returns the plate and the caption because ShowTab restyles both each time the chosen tab
    /// changes; both tabs start in the off style.
    /// </summary>
    private static (UISprite, UILabel) BuildTab(GameObject parent, string name, string caption, float x, Action onTouch)
    {
        var root = UIBuild.Child(parent, name, new Vector3(x, 0f, 0f));
        var sprite = UIBuild.Common(root, "Background", "tab_off", 330, 80, 3, fallbackColor: UIPalette.kVIOLET);
        var label = UIBuild.ShadowLabel(root, "Label", caption, 30, UIPalette.kTEXT, 300, 50, 4);
        UIBuild.Touch(root, 330, 80, onTouch, sprite);
        return (sprite, label);
    }

    /// <summary>
    /// Hands back the currency icon and the number for ShopSlotParts.UpdatePrice to fill, and the
    /// button's object so the caller can hide the whole tag. The "0" is only there until the first
    /// UpdatePrice.
    /// </summary>
    public static GameObject PriceTag(GameObject parent, Vector3 position, Action onTouch, out UISprite? currency, out UILabel? price)
    {
        var (_, label, button) = UIBuild.WideButton(parent, "BtnPrice", "bt_red", "0", 200, 72, position, 5, onTouch, 28);
        // Moved right for the currency icon: the label starts at 22 - 55 = -33, just past the
        // icon's edge at -56 + 22 = -34.
        label.transform.localPosition = new Vector3(22f, 0f, 0f);
        label.SetDimensions(110, 44);
        label.fontStyle = FontStyle.Bold;
        currency = UIBuild.EmptyIcon(button.gameObject, "Currency", 44, 8, new Vector3(-56f, 0f, 0f));
        price = label;
        return button.gameObject;
    }

    public const int kSTRING_CHANCE = 11119;

    /// <summary>A small question mark in the slot's corner that opens the chances of its random boxes.</summary>
    private static GameObject ChanceButton(GameObject parent, Vector3 position, Action onTouch)
    {
        var root = UIBuild.Child(parent, "BtnChance", position);
        // Depths 6 to 9 put the button above the slot's other widgets, so a touch on it opens the
        // chances and not the article.
        var disc = UIBuild.Common(root, "Disc", "panel_dark", 64, 64, 6, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kNIGHT_DEEP, sliced: false);
        UIBuild.Common(root, "Icon", "icon_question", 44, 44, 7, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kTEAL, sliced: false);
        UIBuild.Plated(UIBuild.ShadowLabel(root, "Caption", TextManager.Instance.GetBundleText(kSTRING_CHANCE), 19, UIPalette.kTEXT, 110, 26, 9, new Vector3(0f, -44f, 0f)), 8);
        UIBuild.Touch(root, 72, 72, onTouch, disc);
        // Hidden until UpdateUI finds a random item among the article's rewards.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Has the same size and offsets as the price tag it replaces, and no touch of its own.
    /// </summary>
    private static GameObject SoldOut(GameObject parent, Vector3 position)
    {
        var root = UIBuild.Child(parent, "SoldOut", position);
        UIBuild.Common(root, "Back", "bt_gray", 200, 72, 5, fallback: UISkin.kBUTTON, fallbackColor: UIPalette.kSLATE);
        UIBuild.Common(root, "Mark", "mark_owned", 44, 44, 6, new Vector3(-56f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEAL, sliced: false);
        UIBuild.ShadowLabel(root, "Label", TextManager.Instance.GetBundleText(UIPackagePopup.kSTRING_OWNED), 26, UIPalette.kTEXT, 110, 44, 7, new Vector3(22f, 0f, 0f));
        root.SetActive(false);
        return root;
    }
}
