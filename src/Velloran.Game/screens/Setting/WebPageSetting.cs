using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The maker's web host that serves the policy and do-not-sell pages, read from the shipped
/// resource "WebPageSetting" ({"m_WebHost": "https://..."}); the sample game's host without it.
/// </summary>
public class WebPageSetting
{
    public const string kRESOURCE_PATH = "WebPageSetting";
    public const string kDEFAULT_WEB_HOST = "https://lanternhouse.example/";

    public string m_WebHost = kDEFAULT_WEB_HOST;

    public static WebPageSetting Load()
    {
        var text = Resources.Load<TextAsset>(kRESOURCE_PATH)?.text;
        if (string.IsNullOrWhiteSpace(text)) return new WebPageSetting();
        var setting = JsonRecord.ParseObject<WebPageSetting>(text, out var error);
        if (error is not null) SDebug.LogWarning($"{kRESOURCE_PATH}: {error}");
        // Only a web address: the pages are opened by the desktop's link opener.
        if (!Uri.TryCreate(setting.m_WebHost, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            SDebug.LogWarning($"{kRESOURCE_PATH}: '{setting.m_WebHost}' is not a web address; {kDEFAULT_WEB_HOST} is used");
            setting.m_WebHost = kDEFAULT_WEB_HOST;
        }
        return setting;
    }
}
