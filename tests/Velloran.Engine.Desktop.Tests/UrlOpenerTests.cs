/*
 * Checks which links UrlOpener.IsAllowed accepts: http, https and mailto pass, while other
 * schemes, text with no scheme, empty and null are refused.
 */
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// Only the verdict is compared; the out value is discarded.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms?lang=ko", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]                  // would be an option of the handler
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_and_mail_links_are_handed_to_the_desktop(string? url, bool allowed)
        => Assert.Equal(allowed, UrlOpener.IsAllowed(url, out _));
}
