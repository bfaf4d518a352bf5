/*
 * Builds the notice board and its picture slot in code and registers both under the paths they are
 * later loaded by. The board's builder creates a full-screen backdrop, a header with a close
 * button and a clipped vertical scroll view, then hands the view, the list root and the slot
 * template to the UINotice component. The slot's builder wires one texture, its collider and its
 * touch handler into UINoticeSlot.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UINotice
{
    // Over the title (it opens after sign-in), under the common popups.
    public const int kPANEL_DEPTH = 820;
    public const int kSTRING_TITLE = 10318;
    public const float kHEADER_Y = 580f;
    /// <summary>
    /// Top edge of the scroll view. The 120-high bar centred on kHEADER_Y reaches down to 580 - 60
    /// = 520, so the list begins 5 units below it; move these together.
    /// </summary>
    public const float kVIEW_TOP = 515f;
    public const float kVIEW_HEIGHT = 1130f;

    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_NOTICE, root =>
        {
            root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
            var board = root.AddComponent<UINotice>();
            PopupFocus.AddToLayer(board, 30, appliesLook: false);
            var text = TextManager.Instance;

            var back = UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP with { a = 0.96f }, 0);
            UIBuild.TouchArea(back.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
            UIBuild.Quad(UIBuild.Child(root, "Glow", new Vector3(0f, 420f, 0f)), 720, 360, UIBuild.kVIOLET.WithAlpha(0.5f), 1);

            var header = UIBuild.Child(root, "Header", new Vector3(0f, kHEADER_Y, 0f));
            UIBuild.Common(header, "Bar", "panel_dark", 720, 120, 20, fallbackColor: UIPalette.kNIGHT_DEEP);
            UIBuild.Common(header, "Bell", "icon_bell", 56, 56, 21, new Vector3(-200f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
            UIBuild.ShadowLabel(header, "Title", text.GetBundleText(kSTRING_TITLE), 40, UIBuild.kLANTERN, 300, 60, 22);
            var close = UIBuild.Child(header, "BtnClose", new Vector3(300f, 0f, 0f));
            var closeIcon = UIBuild.Common(close, "Icon", "icon_close", 64, 64, 22, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
            UIBuild.Touch(close, 96, 96, board.OnTouchClose, closeIcon);

            // The view is placed by its centre: 515 - 1130 / 2 = -50, so it spans from 515 down to
            // -615.
            var viewGo = UIBuild.Child(root, "ScrollView", new Vector3(0f, kVIEW_TOP - kVIEW_HEIGHT / 2f, 0f));
            var panel = viewGo.AddComponent<UIPanel>();
            panel.depth = kPANEL_DEPTH + 1;
            panel.clipping = UIClipping.SoftClip;
            panel.baseClipRegion = new Vector4(0f, 0f, 720f, kVIEW_HEIGHT);
            var view = viewGo.AddComponent<UIScrollView>();
            view.movement = UIScrollView.Movement.Vertical;
            view.disableDragIfFits = true;
            view.scrollWheelFactor = 120f;
            UIBuild.TouchArea(viewGo, 720f, kVIEW_HEIGHT);
            board.m_Scrollview = view;
            // Half the view height above the centre puts the list root on the view's top edge, and
            // slot pictures hang down from it through their top pivot.
            board.m_TransOfList = UIBuild.Child(viewGo, "List", new Vector3(0f, kVIEW_HEIGHT / 2f, 0f)).transform;
            // UINotice.CreateSlotPool builds its pool from this template and skips the pool when
            // it is null.
            board.m_NoticeSlotPrefab = Resources.LoadTemplate(UINoticeSlot.kTEMPLATE_PATH);
        });

        TemplateRegistry.Register(UINoticeSlot.kTEMPLATE_PATH, root =>
        {
            var slot = root.AddComponent<UINoticeSlot>();
            var texture = UIBuild.Child(root, "Texture").AddComponent<UITexture>();
            texture.pivot = UIWidget.Pivot.Top;
            texture.SetDimensions(720, 360);
            texture.depth = 2;
            texture.mainTexture = null;
            slot.m_Texture = texture;
            // Starts with zero height because there is no picture yet; the slot keeps the collider
            // in m_BoxCollider so it can be resized.
            var collider = UIBuild.TouchArea(root, 720f, 0f);
            slot.m_BoxCollider = collider;
            root.AddComponent<UIButton>().onClick.Add(slot.OnTouch);
            root.AddComponent<UIDragScrollView>();
        });
    }
}
