/*
 * Registers the builder for the currency sale popup. It creates the picture, title and period
 * labels empty and hands them to the UICurrencySalePopUp component, whose UpdateUI fills them from
 * the running sale.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UICurrencySalePopUp
{
    public const int kPANEL_DEPTH = 900;
    public const int kSTRING_GO_OFFERWALL = 3308;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UICurrencySalePopUp>();
        PopupFocus.AddToLayer(popup, 30);
        var (frame, title) = UIBuild.PopupFrame(root, 620, 780, popup.OnTouchClose);
        // Kept so that Initialization can hide the whole frame when there is nothing to announce.
        popup.m_RootOfPopup = frame;
        popup.m_LabelTitle = title;
        popup.m_SpriteOfContent = UIBuild.EmptyIcon(frame, "Content", 500, 5, new Vector3(0f, 80f, 0f));
        // A starting size; UpdateUI sizes the sprite again from the sale's picture, with 500 as
        // the limit.
        popup.m_SpriteOfContent.SetDimensions(500, 300);
        popup.m_LabelContentTitle = UIBuild.ShadowLabel(frame, "ContentTitle", "", 26, UIPalette.kTEXT, 520, 100, 5, new Vector3(0f, -140f, 0f));
        popup.m_LabelContentTitle.overflowMethod = UILabel.Overflow.ShrinkContent;
        UIBuild.Common(frame, "PeriodBack", "name_plate", 420, 52, 4, new Vector3(0f, -220f, 0f), fallbackColor: UIPalette.kNIGHT_DEEP);
        // Shares its position with the plate above and lies one depth higher, so the text is drawn
        // over it.
        popup.m_LabelEventTime = UIBuild.ShadowLabel(frame, "Period", "", 24, UIBuild.kLANTERN, 400, 40, 5, new Vector3(0f, -220f, 0f));
        // The offerwall caption is the default; Initialization swaps it for the plain confirm text
        // when no offerwall is available.
        popup.m_LabelOfConfirm = UIBuild.WideButton(frame, "BtnConfirm", "bt_red", TextManager.Instance.GetBundleText(kSTRING_GO_OFFERWALL), 320, 96,
            new Vector3(0f, -310f, 0f), 6, popup.OnTouchConfirm).Label;
    });
}
