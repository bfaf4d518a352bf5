using System.Diagnostics;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Opens links with the desktop's handler. Only absolute web and mail links are handed on, as
/// one argument (never through a shell), so text from content or the server cannot become a
/// command, an option of the handler or a local file to open.
/// </summary>
public static class UrlOpener
{
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeMailto) return false;
        uri = u;
        return true;
    }

    public static void Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            EngineLog.Warning($"Not opening '{url}': only http, https and mailto links are opened");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo
            {
                FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
                UseShellExecute = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
            };
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"Could not open {uri}: {ex.Message}");
        }
    }
}
