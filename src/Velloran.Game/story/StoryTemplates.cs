using Velloran.Engine;

namespace Velloran;

/// <summary>Every template of story play: the story layers, the popups and the ending screens.</summary>
public static class StoryTemplates
{
    public static void RegisterAll()
    {
        VNBaseTemplates.RegisterBackground<UIBaseBackground>(Constants.kPREFAB_UI_STORY_BACKGROUND);
        VNBaseTemplates.RegisterScreenEffect<UIBaseScreenEffect>(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT);
        VNBaseTemplates.RegisterIllust<UIBaseIllust, UIIllustSlot>(Constants.kPREFAB_UI_STORY_ILLUST, Constants.kPREFAB_UI_STORY_ILLUST_SLOT);
        UIScript.RegisterTemplate();
        UICharacter.RegisterTemplate();
        UISelect.RegisterTemplate();
        UISelectTimer.RegisterTemplate();
        UILog.RegisterTemplate();
        UILogSlot.RegisterTemplate();
        UIStoryOption.RegisterTemplate();
        UIStoryLogo.RegisterTemplate();
        UIDebug.RegisterTemplate();
        UIStoryRewardPopup.RegisterTemplate();
        UIStoryObjectPopup.RegisterTemplate();
        UICharacterPopup.RegisterTemplate();
        UIViewChancePopup.RegisterTemplate();
        UIFavorEffect.RegisterTemplate();
        UIEnding.RegisterTemplate();
    }

    /// <summary>Registers the story templates unless the talk layer's is there already (a tool or test that skipped the game's registration).</summary>
    public static void EnsureRegistered()
    {
        if (Resources.LoadTemplate(Constants.kPREFAB_UI_STORY_SCRIPT) is null) RegisterAll();
    }
}
