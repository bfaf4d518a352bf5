using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The chosen / not chosen look of the settings' option buttons and language slots: purple
/// "bt_s_purple" or grey "bt_s_gray". A button puts back the picture and colour it had when it
/// started after every hover and press, so it is told the new ones too; else the choice would
/// fall back to grey under the pointer.
/// </summary>
public static class ChoiceLook
{
    public const string kSPRITE_CHOSEN = "bt_s_purple";
    public const string kSPRITE_OTHER = "bt_s_gray";

    public static void Set(UISprite? sprite, bool isChosen)
    {
        if (sprite is null) return;
        UIBuild.SetCommon(sprite, isChosen ? kSPRITE_CHOSEN : kSPRITE_OTHER, UISkin.kBUTTON, isChosen ? UIPalette.kVIOLET_LIGHT : UIPalette.kSLATE);
        foreach (var owner in new[] { sprite.gameObject, sprite.transform.parent?.gameObject })
        {
            if (owner?.GetComponent<UIButton>() is not { } button || (button.tweenTarget ?? owner) != sprite.gameObject) continue;
            button.normalSprite = sprite.spriteName;
            button.defaultColor = sprite.color;
        }
    }
}
