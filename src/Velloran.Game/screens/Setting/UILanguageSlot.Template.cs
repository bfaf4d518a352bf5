using Velloran.Engine;

namespace Velloran;

public partial class UILanguageSlot
{
    public const int kWIDTH = 440;
    public const int kHEIGHT = 84;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_LANGUAGE_SLOT, root =>
    {
        var slot = root.AddComponent<UILanguageSlot>();
        slot.m_SpriteOfBtnBG = LobbySkin.Common(root, "Background", kSPRITE_NORMAL, kWIDTH, kHEIGHT, 3, fallback: UISkin.kBUTTON, fallbackColor: UISkin.kSLATE);
        slot.m_LabelOfLanguage = LobbySkin.Label(root, "Label", "", 30, LobbySkin.kTEXT, kWIDTH - 40, kHEIGHT - 20, 5);
        LobbySkin.Touch(root, kWIDTH, kHEIGHT, slot.OnTouch, slot.m_SpriteOfBtnBG);
        root.AddComponent<UIDragScrollView>();
    });
}
