/*
 * Holds the names by which the cloud functions are called, as constants, and a list of those kept
 * for administration. The first five match the groups of numbers in ApiType, so a call to them is
 * told by name and number together.
 */
namespace Velloran;

/// <summary>Names of the callable cloud functions.</summary>
public static class FunctionName
{
    public const string kUSER = "user";
    public const string kMAIL = "mail";
    public const string kSTORY = "story";
    public const string kSHOP = "shop";
    public const string kMISSION = "mission";
    public const string kUPDATE_USER_DATA = "onUpdateUserData";
    public const string kUPDATE_ACTIVE_DT = "onUpdateActiveDT";
    public const string kSTORY_CHEAT = "storyCheat";
    public const string kGET_SERVER_DATA = "onGetServerDataV2";
    /// <summary>
    /// This and the next two are repeated in kADMIN_FUNCTIONS; a new admin function must be added
    /// there as well.
    /// </summary>
    public const string kUPLOAD_SERVER_PLATFORM_DATA = "uploadServerPlatformData";
    public const string kCHECK_SERVER_DATA = "checkServerData";
    public const string kUPLOAD_SERVER_DATA = "uploadServerData";

    /// <summary>The functions only the content tools may call, with the admin key.</summary>
    public static readonly IReadOnlyList<string> kADMIN_FUNCTIONS = new[]
    {
        kUPLOAD_SERVER_PLATFORM_DATA, kCHECK_SERVER_DATA, kUPLOAD_SERVER_DATA,
    };
}
