namespace Velloran;

/// <summary>The one place every layer and slot template of the game is registered with the engine.</summary>
public static class GameTemplates
{
    private static readonly List<Action> s_Extra = new();

    /// <summary>Registers every template; safe to call again (a registration replaces the one before).</summary>
    public static void RegisterAll()
    {
        UITouchEffect.RegisterTemplate();
        UIToast.RegisterTemplate();
        UIPopUp.RegisterTemplate();
        UIPopUpButton.RegisterTemplate();
        UIAssetDirection.RegisterTemplate();
        UIItemPopup.RegisterTemplate();
        UINetworkProgress.RegisterTemplate();
        UIFade.RegisterTemplate();
        UITouchIgnore.RegisterTemplate();
        UITitleLogo.RegisterTemplate();
        UITitle.RegisterTemplate();
        UIBundle.RegisterTemplate();
        StoryTemplates.RegisterAll();
        UIPermissionPopup.RegisterTemplate();
        UIInputNamePopup.RegisterTemplate();
        UITopBar.RegisterTemplate();
        UILobby.RegisterTemplate();
        UILobbyNav.RegisterTemplate();
        UIStoryProgress.RegisterTemplate();
        UILobbyCharacter.RegisterTemplate();
        UILobbyPackageIcon.RegisterTemplate();
        UIShop.RegisterTemplate();
        UIPackagePopup.RegisterTemplate();
        UICurrencySalePopUp.RegisterTemplate();
        UIAdvert.RegisterTemplate();
        UIAdBanner.RegisterTemplate();
        UIOfferwall.RegisterTemplate();
        AdManager.RegisterLinks();
        UISetting.RegisterTemplate();
        UIAccountLink.RegisterTemplate();
        UILanguagePopup.RegisterTemplate();
        UILanguageSlot.RegisterTemplate();
        UITutorial.RegisterTemplate();
        UINotice.RegisterTemplate();
        UIDiary.RegisterTemplate();
        RewardTemplates.RegisterAll();
        RoomTemplates.RegisterAll();
        foreach (var register in s_Extra.ToArray()) register();
    }

    /// <summary>Adds a registration that <see cref="RegisterAll"/> runs after the built-in ones.</summary>
    public static void Add(Action register)
    {
        if (!s_Extra.Contains(register)) s_Extra.Add(register);
    }
}
