namespace Velloran;

/// <summary>Speaker names for the story layers, from the shipped or the downloaded text table as the content switch says.</summary>
public static class VNText
{
    public static string GetName(int nameCode)
    {
        if (nameCode == 0)
            return "";
        return VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder
            ? TextManager.Instance.GetLocalText(nameCode)
            : TextManager.Instance.GetBundleText(nameCode);
    }
}
