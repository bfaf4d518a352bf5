/*
 * Builds one row of the language list: background, name label, "current" mark and touch handling.
 * The name and the mark's visibility are left to UpdateUI, which runs each time a slot is put in
 * the list.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UILanguageSlot
{
    public const int kWIDTH = 440;
    public const int kHEIGHT = 84;
    public const int kSTRING_CURRENT = 11552;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LANGUAGE_SLOT, root =>
    {
        var slot = root.AddComponent<UILanguageSlot>();
        // Starts in the unchosen look; SetSelect later swaps picture and colour on this same
        // sprite.
        slot.m_SpriteOfBtnBG = UIBuild.Common(root, "Background", kSPRITE_NORMAL, kWIDTH, kHEIGHT, 3, fallback: UISkin.kBUTTON, fallbackColor: UIPalette.kSLATE);
        slot.m_LabelOfLanguage = UIBuild.ShadowLabel(root, "Label", "", 30, UIPalette.kTEXT, kWIDTH - 40, kHEIGHT - 20, 5);
        // The language now in use keeps a mark of its own, whichever slot is chosen.
        var current = UIBuild.Child(root, "Current", new Vector3(kWIDTH / 2f - 70f, 0f, 0f));
        UIBuild.Common(current, "Mark", "flag_check", 34, 34, 5, new Vector3(-38f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEAL, sliced: false);
        UIBuild.ShadowLabel(current, "Label", TextManager.Instance.GetBundleText(kSTRING_CURRENT), 20, UIBuild.kTEAL_PALE, 80, 30, 5, new Vector3(22f, 0f, 0f), shadow: false)
            .overflowMethod = UILabel.Overflow.ShrinkContent;
        // UpdateUI shows or hides the mark as one object. SetSelect leaves it alone, so it stays
        // put while the player tries other languages.
        slot.m_RootOfCurrent = current;
        // The background is passed as the touch's sprite, so it has to be built and stored before
        // this call.
        UIBuild.Touch(root, kWIDTH, kHEIGHT, slot.OnTouch, slot.m_SpriteOfBtnBG);
        // Lets a drag that begins on a slot scroll the list around it.
        root.AddComponent<UIDragScrollView>();
    });
}
