/*
 * Gathers the screens' static RegisterTemplate calls in RegisterAll; a new reward screen's
 * template joins them by adding its call there.
 */
namespace Velloran;

/// <summary>The templates of the mail, mission and attendance screens.</summary>
public static class RewardTemplates
{
    public static void RegisterAll()
    {
        UIMail.RegisterTemplate();
        UIMailSlot.RegisterTemplate();
        UIMailPopup.RegisterTemplate();
        UIMailRewardSlot.RegisterTemplate();
        UIMailSelectPopup.RegisterTemplate();
        UIMission.RegisterTemplate();
        UIMissionChange.RegisterTemplate();
        UIAttendance.RegisterTemplate();
    }
}
