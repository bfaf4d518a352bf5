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
    /// <summary>Where the content is downloaded from: absolute, or relative to the backend's address; empty: the backend itself.</summary>
    public string CONTENT_URL = "";
}
