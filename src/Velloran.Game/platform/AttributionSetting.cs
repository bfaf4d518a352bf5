/*
 * Reads the attribution settings from a JSON text resource, falling back to field defaults.
 * AttributionManager loads them once at its start and records the environment, log level and
 * whether an app token is present.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>Settings of install attribution, read on first use from the shipped resource "AttributionSetting".</summary>
public class AttributionSetting
{
    public const string kRESOURCE_PATH = "AttributionSetting";

    public enum kLOG_LEVEL
    {
        Verbose = 0,
        Debug = 1,
        Info = 2,
        Warn = 3,
        Error = 4,
        Assert = 5,
        Suppress = 6,
    }

    public string m_AppToken = "";
    public bool m_IsSandboxMode;
    public kLOG_LEVEL m_LogLevel = kLOG_LEVEL.Suppress;
    public string m_RevenueToken = "";

    public static AttributionSetting Load()
    {
        var text = Resources.Load<TextAsset>(kRESOURCE_PATH)?.text;
        // A missing or blank resource is no error: the defaults apply, meaning production,
        // Suppress and empty tokens.
        if (string.IsNullOrWhiteSpace(text)) return new AttributionSetting();
        var setting = JsonRecord.ParseObject<AttributionSetting>(text, out var error);
        // A parse error is only logged; the caller still receives the parser's result.
        if (error is not null) SDebug.LogWarning($"{kRESOURCE_PATH}: {error}");
        return setting;
    }

    public string Environment => m_IsSandboxMode ? "sandbox" : "production";
}
