/*
 * Registers two templates: the popup itself and the button it shows. The popup's builder creates
 * the portrait, bubble, text and grid and stores the ones needed later in the popup's fields. The
 * buttons are not built there; UICharacterPopup takes them from a pool made from the second
 * template and parents them to the grid.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UICharacterPopup
{
    public const int kPANEL_DEPTH = 1150;
    public const int kPORTRAIT_WIDTH = 380;
    public const int kPORTRAIT_HEIGHT = 620;
    public const float kBUBBLE_Y = -200f;
    public const int kBUBBLE_HEIGHT = 640;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_CHARACTER, root =>
        {
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
            var popup = root.AddComponent<UICharacterPopup>();
            PopupFocus.AddToLayer(popup, 30);
            // Deep enough that the story's talk box under the popup does not read through it.
            UIBuild.StoryDim(root, 0.86f);
            var picture = UIBuild.ChildAt(root, "Character", 0f, 330f).AddComponent<UITexture>();
            picture.depth = 1;
            picture.SetDimensions(kPORTRAIT_WIDTH, kPORTRAIT_HEIGHT);
            popup.m_TextureOfCharacter = picture;
            // One panel holds the words and, under them, up to three buttons.
            var bubble = UIBuild.Panel(root, "Bubble", "panel_popup", UIPalette.kVIOLET, 620, kBUBBLE_HEIGHT, 3);
            bubble.transform.localPosition = new Vector3(0f, kBUBBLE_Y, 0f);
            // Gives the bubble a collider of its own size, set after the panel has its dimensions
            // because ResizeToWidget reads them.
            bubble.gameObject.AddComponent<BoxCollider>().ResizeToWidget();
            popup.m_LabelOfText = UIBuild.NamedLabel(root, "Text", 28, UIPalette.kTEXT, 560, 170, 4);
            // Measured down from the bubble's upper edge: -200 + 640 / 2 = 120, less 140 puts the
            // text at y = -20.
            popup.m_LabelOfText.transform.localPosition = new Vector3(0f, kBUBBLE_Y + kBUBBLE_HEIGHT / 2f - 140f, 0f);
            // The grid starts at 120 - 290 = -170. Three rows of 104 take 312, which fits in the
            // 350 left above the bubble's lower edge at -520; a fourth would not.
            var grid = UIBuild.ChildAt(root, "Buttons", 0f, kBUBBLE_Y + kBUBBLE_HEIGHT / 2f - 290f).AddComponent<UIGrid>();
            grid.arrangement = UIGrid.Arrangement.Vertical;
            grid.cellHeight = 104f;
            grid.pivot = UIWidget.Pivot.Top;
            popup.m_GridOfButton = grid;
        });
        TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_CUSTOM_BUTTON, root =>
        {
            var button = root.AddComponent<UICustomButton>();
            button.m_SpriteOfButton = UIBuild.CommonSprite(root, "Background", "bt_purple", UISkin.kBUTTON, UIPalette.kVIOLET, 440, 92, 5);
            button.m_LabelOfText = UIBuild.NamedLabel(root, "Label", 28, UIPalette.kTEXT, 400, 70, 7);
            // The click goes through OnTouch, so it runs whatever action the button holds when
            // pressed, not one fixed at build time.
            UIBuild.Click(button.m_SpriteOfButton.gameObject, 440f, 92f, () => button.OnTouch());
        });
    }
}
