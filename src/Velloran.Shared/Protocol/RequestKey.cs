namespace Velloran;

/// <summary>Keys of request objects.</summary>
public static class RequestKey
{
    public const string kUUID = "UUID";
    public const string kLOCAL_DT = "LOCAL_DT";
    public const string kAPI_TYPE = "API_TYPE";
    public const string kSERVER_VERSION = "SERVER_VERSION";
    public const string kDT = "DT";
    public const string kINDEX = "INDEX";
    public const string kIS_AD = "IS_AD";
    /// <summary>The signed, single-use proof that the player watched a rewarded advert to its end.</summary>
    public const string kAD_COMPLETION = "AD_COMPLETION";
    /// <summary>Instead of a signed completion: the id of a view the advert network posted to the backend itself.</summary>
    public const string kAD_COMPLETION_ID = "AD_COMPLETION_ID";
    public const string kMAIL_ID = "MAIL_ID";
    public const string kSELECTED_ITEM = "SELECTED_ITEM";
    public const string kSELECT = "SELECT";
    public const string kITEM_CODE = "ITEM_CODE";
    public const string kQTY = "QTY";
    public const string kCHARACTER_INDEX = "CHARACTER_INDEX";
    public const string kNAME = "NAME";
    public const string kCOUNTRY = "COUNTRY";
    public const string kIS_FIRST_CONNECTION = "IS_FIRST_CONNECTION";
    public const string kNEXT_SCENE_NUMBER = "NEXT_SCENE_NUMBER";
    public const string kREWARD = "REWARD";
    public const string kMAIL = "MAIL";
    public const string kPACKET = "PACKET";
    public const string kPLATFORM = "PLATFORM";
    public const string kDATA = "DATA";
    public const string kTABLE = "TABLE";
}
