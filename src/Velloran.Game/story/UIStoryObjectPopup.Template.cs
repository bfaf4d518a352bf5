/*
 * Registers the builder of the popup for an object an option needs: its name, icon, quantity,
 * description and a purchase button with the price. The builder only lays out the parts and hands
 * them to UIStoryObjectPopup's fields; UISelectSlot opens the popup and fills it through UpdateUI.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIStoryObjectPopup
{
    public const int kPANEL_DEPTH = 1100;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_STORY_OBJECT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIStoryObjectPopup>();
        PopupFocus.AddToLayer(popup, 30);
        var title = UIBuild.StoryPopupFrame(root, 600, 620, 1);
        popup.m_LabelOfObjectName = title;
        UIBuild.CommonSprite(root, "Slot", "panel_slot", UISkin.kPANEL, UIPalette.kNIGHT_PANEL, 180, 180, 3).transform.localPosition = new Vector3(0f, 120f, 0f);
        popup.m_SpriteOfObjectIcon = UIBuild.EmptySprite(root, "Icon", 128, 128, 4);
        popup.m_SpriteOfObjectIcon.transform.localPosition = new Vector3(0f, 120f, 0f);
        popup.m_LabelOfObjectQty = UIBuild.NamedLabel(root, "Qty", 24, UIPalette.kTEXT, 80, 32, 5);
        // Sits 60 right of and 70 below the icon's centre, at the slot's lower right, and one
        // depth above the icon so the number stays readable.
        popup.m_LabelOfObjectQty.transform.localPosition = new Vector3(60f, 50f, 0f);
        popup.m_LabelOfDesc = UIBuild.NamedLabel(root, "Desc", 24, UIPalette.kTEXT_DIM, 500, 110, 4);
        popup.m_LabelOfDesc.transform.localPosition = new Vector3(0f, -30f, 0f);
        // The caption starts empty because this label becomes m_LabelOfPrice; it is moved right
        // below to leave room for the currency icon.
        var buy = UIBuild.Button(root, "Purchase", "bt_red", UIPalette.kRED, 300, 96, 4, "", () => popup.OnTouchPurchase(), 0f, -190f);
        popup.m_SpriteOfPayIcon = UIBuild.EmptySprite(buy.go, "PayIcon", 48, 48, 7);
        popup.m_SpriteOfPayIcon.transform.localPosition = new Vector3(-40f, 0f, 0f);
        buy.label.transform.localPosition = new Vector3(30f, 0f, 0f);
        buy.label.SetDimensions(120, 60);
        popup.m_LabelOfPrice = buy.label;
        // Closing goes through OnEscapeEvent, so the button and the back key share one way out.
        UIBuild.BarIconButton(root, "Close", "icon_close", 255f, 265f, 6, () => popup.OnEscapeEvent());
    });
}
