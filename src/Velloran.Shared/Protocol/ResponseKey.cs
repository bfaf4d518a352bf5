namespace Velloran;

/// <summary>Keys of answers: the envelope and the sections of the user and server documents.</summary>
public static class ResponseKey
{
    public const string kERROR = "ERROR";
    public const string kCODE = "CODE";
    public const string kMESSAGE = "MESSAGE";
    public const string kITEM = "ITEM";
    public const string kUSED_ITEM = "USED_ITEM";
    public const string kSHARE = "SHARE";
    public const string kMAIL = "MAIL";
    public const string kSERVER = "SERVER";
    public const string kSTORY = "STORY";
    public const string kOBTAIN_ITEM = "OBTAIN_ITEM";
    public const string kSELECT_REWARD = "SELECT_REWARD";
    public const string kDT = "DT";
    public const string kCLEAR = "CLEAR";
    public const string kFAVOR = "FAVOR";
    public const string kCRITICAL = "CRITICAL";
    public const string kGIFT = "GIFT";
    public const string kPURCHASE_SELECT = "PURCHASE_SELECT";
    public const string kPURCHASE_STORY = "PURCHASE_STORY";
    public const string kTEMP_FAVOR = "TEMP_FAVOR";
    public const string kTEMP_REWARD = "TEMP_REWARD";
    public const string kCLOTHES = "CLOTHES";
    public const string kILLUST = "ILLUST";
    public const string kNOTICE = "NOTICE";
    /// <summary>Server document: where the content is downloaded from (absolute, or relative to the backend address); absent: the backend itself.</summary>
    public const string kCONTENT_URL = "CONTENT_URL";
    public const string kAOS = "AOS";
    public const string kVERSION = "VERSION";
    public const string kSELECT = "SELECT";
}
