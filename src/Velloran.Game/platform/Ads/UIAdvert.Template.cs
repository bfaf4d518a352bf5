/*
 * Builds the full-screen advert in code and registers the builder under the advert's prefab key.
 * The builder lays out a background, a poster, a header with the close button and a footer with
 * the countdown. It hands the parts that change while the advert runs to the UIAdvert component
 * through its fields. LocalAdNetwork reports a load as failed while UIAdvert.HasTemplate() is
 * false, so registration has to come before adverts are loaded.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIAdvert
{
    // Over everything, the network blocker too: a request sent while it is up must not take its close button away.
    public const int kPANEL_DEPTH = 5500;
    public const int kSTRING_ADVERT_TITLE = 3324;
    public const int kSTRING_ADVERT_BODY = 3325;

    public static void RegisterTemplate() => TemplateRegistry.Register(kPREFAB_UI_ADVERT, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        // Added before the children, because the close button binds to its OnTouchClose and the
        // fields below are set on it.
        var advert = root.AddComponent<UIAdvert>();
        var text = TextManager.Instance;

        var back = UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        // Covers the whole background, so touches beside the close button land on the advert and
        // not on the screen beneath.
        UIBuild.TouchArea(back.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        // The house's own poster: a great lantern over the harbour.
        var scene = UIBuild.Child(root, "Poster", new Vector3(0f, 120f, 0f));
        var drawn = UIBuild.Child(scene, "Drawn");
        UIBuild.Quad(UIBuild.Child(drawn, "Sky"), 640, 760, UIBuild.kNIGHT, 1);
        UIBuild.DrawnSprite(drawn, "Lantern", UISkin.kCIRCLE, UIPalette.kAMBER, 220, 260, 3).transform.localPosition = new Vector3(0f, 90f, 0f);
        UIBuild.DrawnSprite(drawn, "Flame", UISkin.kCIRCLE, UIBuild.kLANTERN, 90, 120, 4).transform.localPosition = new Vector3(0f, 80f, 0f);
        advert.m_RootOfDrawnPoster = drawn;
        var picture = UIBuild.Child(scene, "Picture");
        var texture = picture.AddComponent<UITexture>();
        texture.SetDimensions(640, 760);
        texture.depth = 1;
        // The drawn poster is what shows at first. The picture has the sky's size and depth and
        // starts inactive; both are handed to the advert so that one can replace the other.
        picture.SetActive(false);
        advert.m_TextureOfPoster = texture;
        // Backs both labels: centred at -250 and 200 high, it spans -350 to -150, and the title
        // and body boxes together span -335 to -165.
        var plate = UIBuild.Quad(UIBuild.Child(scene, "Plate", new Vector3(0f, -250f, 0f)), 640, 200, UIBuild.kNIGHT_DEEP.WithAlpha(0.78f), 3);
        _ = plate;
        UIBuild.ShadowLabel(scene, "Title", text.GetBundleText(kSTRING_ADVERT_TITLE), 46, UIBuild.kLANTERN, 600, 70, 5, new Vector3(0f, -200f, 0f));
        UIBuild.ShadowLabel(scene, "Body", text.GetBundleText(kSTRING_ADVERT_BODY), 28, UIPalette.kTEXT, 560, 90, 5, new Vector3(0f, -290f, 0f));

        var header = UIBuild.Child(root, "Header", new Vector3(0f, 580f, 0f));
        UIBuild.Common(header, "Tag", "name_plate", 240, 52, 6, new Vector3(-220f, 0f, 0f), fallbackColor: UIPalette.kSLATE);
        UIBuild.ShadowLabel(header, "Advert", text.GetBundleText(kSTRING_ADVERT), 24, UIPalette.kTEXT, 220, 40, 7, new Vector3(-220f, 0f, 0f));
        var close = UIBuild.Child(header, "BtnClose", new Vector3(300f, 0f, 0f));
        var icon = UIBuild.Common(close, "Icon", "icon_close", 72, 72, 7, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
        // The touch area is 100 square around a 72 icon, which leaves 14 units of margin on each
        // side.
        UIBuild.Touch(close, 100, 100, advert.OnTouchClose, icon);
        advert.m_RootOfClose = close;

        var footer = UIBuild.Child(root, "Footer", new Vector3(0f, -440f, 0f));
        advert.m_LabelOfCountdown = UIBuild.ShadowLabel(footer, "Countdown", "", 32, UIPalette.kTEXT, 600, 50, 7, new Vector3(0f, 40f, 0f));
        var barBack = UIBuild.Common(footer, "BarBack", "gauge_bg", 560, 28, 6, new Vector3(0f, -20f, 0f), fallbackColor: UIPalette.kSLATE);
        var fill = UIBuild.Common(footer, "BarFill", "gauge_fill", 560, 28, 7, new Vector3(-280f, -20f, 0f), fallbackColor: UIPalette.kTEAL);
        // With a left pivot the bar's left edge stays put as its width changes. Its x of -280 is
        // half of 560, the left end of the bar back centred on 0.
        fill.pivot = UIWidget.Pivot.Left;
        var bar = footer.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        bar.backgroundWidget = barBack;
        advert.m_Progress = bar;
    });
}
