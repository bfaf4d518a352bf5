/*
 * Holds an announcement's image, store-specific addresses, platform, sort number and the time
 * bounds for it.
 */
namespace Velloran;

/// <summary>One announcement of the server document.</summary>
public class NoticeData
{
    public string APP_EVENT = "";
    public string AOS_URL = "";
    public string IOS_URL = "";
    public long STDT;
    public long EDDT;
    public int ORDER_BY_ASC;
    public string PLATFORM = "";
    public string IMAGE_PATH = "";
}
