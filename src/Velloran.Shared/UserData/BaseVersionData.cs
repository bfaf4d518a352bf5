namespace Velloran;

/// <summary>One version record of the platform node.</summary>
public class BaseVersionData
{
    public static readonly string[] kARRAY_STATE = { "Release", "Review", "Test" };

    public string VERSION_NAME = "";
    public int STATE;
    public int SERVER_VERSION;
    public int BUNDLE_VERSION;
    public int VERSION_CODE;
}
