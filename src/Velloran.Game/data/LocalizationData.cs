namespace Velloran;

/// <summary>A supported language of the settings asset.</summary>
public sealed class LocalizationData
{
    /// <summary>Member name of the platform's language list ("English", "Korean" ...).</summary>
    public string m_Language = "English";
    /// <summary>The fallback language when the device's is not supported.</summary>
    public bool m_IsDefault;
}
