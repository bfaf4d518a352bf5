namespace Velloran;

/// <summary>The version record selected for this build.</summary>
public class VersionData : BaseVersionData
{
}
