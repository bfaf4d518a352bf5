/*
 * Holds the advert key, the placements per platform and the revenue figures, filled from a JSON
 * resource by Load. Nothing is cached here, so each call to Load reads and parses the resource
 * again.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>Settings of the advertisements, read on first use from the shipped resource "AdSetting".</summary>
public class AdSetting
{
    public const string kRESOURCE_PATH = "AdSetting";

    public string m_SdkKey = "";
    public string m_AOSBannerPlacement = "";
    public string m_AOSInterstitialPlacement = "";
    public string m_AOSRewardedVideoPlacement = "";
    public string m_IOSBannerPlacement = "";
    public string m_IOSInterstitialPlacement = "";
    public string m_IOSRewardedVideoPlacement = "";
    public string m_MediationAOSAppID = "";
    public string m_MediationIOSAppID = "";
    public float m_RewardedVideoRevenue;
    public float m_InterstitialRevenue;

    public static AdSetting Load()
    {
        var text = Resources.Load<TextAsset>(kRESOURCE_PATH)?.text;
        // A missing or blank resource gives the defaults, empty strings and zero revenues, so the
        // caller needs no null check here.
        if (string.IsNullOrWhiteSpace(text)) return new AdSetting();
        var setting = JsonRecord.ParseObject<AdSetting>(text, out var error);
        // A parse error is only logged; the caller still gets whatever ParseObject returned.
        if (error is not null) SDebug.LogWarning($"{kRESOURCE_PATH}: {error}");
        return setting;
    }

    // The desktop build takes the Android placements, as the Android build does.
    public string BannerPlacement => m_AOSBannerPlacement ?? "";
    /// <summary>
    /// The field is public and can be set to null, which reads as "" here.
    /// </summary>
    public string InterstitialPlacement => m_AOSInterstitialPlacement ?? "";
    public string RewardedVideoPlacement => m_AOSRewardedVideoPlacement ?? "";
}
