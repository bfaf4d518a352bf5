/*
 * Reads the offerwall's placement names from a JSON resource; OfferwallManager keeps the loaded
 * object and uses its Android name.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>Settings of the offerwall, read on first use from the shipped resource "OfferwallSetting".</summary>
public class OfferwallSetting
{
    public const string kRESOURCE_PATH = "OfferwallSetting";

    public string m_PlacementNameOfAndroid = "";
    public string m_PlacementNameOfIOS = "";

    public static OfferwallSetting Load()
    {
        var text = Resources.Load<TextAsset>(kRESOURCE_PATH)?.text;
        // Absent or blank text gives empty names, which OfferwallManager counts as no placement.
        if (string.IsNullOrWhiteSpace(text)) return new OfferwallSetting();
        var setting = JsonRecord.ParseObject<OfferwallSetting>(text, out var error);
        if (error is not null) SDebug.LogWarning($"{kRESOURCE_PATH}: {error}");
        return setting;
    }
}
