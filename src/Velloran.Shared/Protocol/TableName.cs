/*
 * Fixes the spelling of table names shared by upload and storage; the constants are copied into
 * assemblies that use them, so a changed value needs those rebuilt too.
 */
namespace Velloran;

/// <summary>Table names as the upload tools send them and the server stores them.</summary>
public static class TableName
{
    public const string kRANDOMITEM = "RANDOMITEM";
    public const string kCHARACTER = "CHARACTER";
    public const string kMISSION = "MISSION";
    public const string kVALUE = "VALUE";
    public const string kITEM = "ITEM";
    public const string kSHOP = "SHOP";
    public const string kTUTORIAL = "TUTORIAL";
    public const string kCURRENCYSALE = "CURRENCYSALE";
    public const string kDIRECTION_SEQ = "DIRECTION_SEQ";
    public const string kGALLERY = "GALLERY";
    public const string kATTENDANCE = "ATTENDANCE";
    public const string kSELECTITEM = "SELECTITEM";
    /// <summary>
    /// The story's choice table, read into VNSelectData; kSELECTITEM is a different table, read
    /// into SelectItemData.
    /// </summary>
    public const string kSELECT = "SELECT";
}
