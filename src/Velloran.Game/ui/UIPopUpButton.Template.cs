/*
 * Builds the template of a popup's button and the looks it can take. The builder makes the sprite,
 * collider, toolkit button and label once. UIPopUpButton.UpdateUI later gives each use its place,
 * text, look and actions, so what is set here is only the starting state.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIPopUpButton
{
    /// <summary>
    /// The popup centres its two buttons at x -135 and 135, so a width of 240 leaves a gap of 30
    /// between them.
    /// </summary>
    public const int kWIDTH = 240;
    public const int kHEIGHT = 96;
    public const int kFONT_SIZE = 30;

    /// <summary>Look 0: cancel. Look 1: confirm.</summary>
    public static List<UIPopUpSpriteButtonData> DefaultLooks() => new()
    {
        new UIPopUpSpriteButtonData
        {
            // UpdateUI picks a look by its position in this list, so the order must hold. The
            // Disable picture only gives cancel its appearance; the button still takes presses.
            m_ButtonSpriteName = SpriteManager.GetButtonName(SpriteManager.kBUTTON.Disable), m_SpriteIndex = 0, m_Explain = "cancel",
            m_FontColor = UIPalette.kTEXT, m_FontEffectColor = UIPalette.kNIGHT_DEEP, m_FallbackColor = UIPalette.kSLATE,
        },
        new UIPopUpSpriteButtonData
        {
            m_ButtonSpriteName = SpriteManager.GetButtonName(SpriteManager.kBUTTON.Enable), m_SpriteIndex = 1, m_Explain = "confirm",
            m_FontColor = UIPalette.kTEXT, m_FontEffectColor = UIPalette.kNIGHT_DEEP, m_FallbackColor = UIPalette.kBUTTON_RED,
        },
    };

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_POPUP_BUTTON, root =>
    {
        var button = root.AddComponent<UIPopUpButton>();
        var sprite = root.AddComponent<UISprite>();
        sprite.atlas = UISkin.Atlas;
        sprite.spriteName = UISkin.kBUTTON;
        sprite.type = UISprite.Type.Sliced;
        // Stays only until UpdateUI applies a look; an index outside the list leaves the sprite's
        // colour as it was.
        sprite.color = UIPalette.kAMBER_DEEP;
        sprite.SetDimensions(kWIDTH, kHEIGHT);
        sprite.depth = 10;
        // Comes after SetDimensions, since the collider takes its size from the widget.
        root.AddComponent<BoxCollider>().ResizeToWidget();
        var toolkit = root.AddComponent<UIButton>();
        // Bound once for the pooled button's life: OnTouchButton reads the current callbacks at
        // each press.
        toolkit.onClick.Add(button.OnTouchButton);

        var label = UIBuild.PlainLabel(root, "Label", kFONT_SIZE, UIPalette.kTEXT, kWIDTH - 32, kHEIGHT - 24, 11);
        label.effectStyle = UILabel.Effect.Shadow;
        label.effectColor = UIPalette.kNIGHT_DEEP;
        label.maxLineCount = 1;

        button.m_Button = toolkit;
        button.m_ButtonSprite = sprite;
        button.m_ButtonLabelText = label;
        button.m_ButtonSpriteList = DefaultLooks();
    });
}
