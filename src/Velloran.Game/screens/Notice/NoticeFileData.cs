namespace Velloran;

/// <summary>The cache record of one notice picture, kept beside its bytes.</summary>
public class NoticeFileData
{
    public int WIDTH;
    public int HEIGHT;
    /// <summary>The file that holds the picture's bytes.</summary>
    public string IMAGE_PATH = "";
}
