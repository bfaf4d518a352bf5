namespace Velloran;

/// <summary>The service status: server time, version gates, store page, notices.</summary>
public class ServerData
{
    public long DT;
    public int ESSENTIAL_VERSION;
    public int REVIEW_VERSION;
    public string URL = "";
    public VersionData VERSION = new();
    public List<NoticeData> NOTICE = new();
}
