using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Content;

/// <summary>Where the download screen takes the content from: the server document, the settings, or the backend itself.</summary>
public sealed class ContentAddressTests : CoreFixture
{
    public static TheoryData<string, string?, string, string> kCASES => new()
    {
        // backend, settings' content address, the server document's CONTENT_URL, expected base
        { "https://play.example.net/", null, "", "https://play.example.net/" },
        { "https://play.example.net/api/", "https://cdn.example.net/v/", "", "https://cdn.example.net/v/" },
        { "https://play.example.net/", "https://cdn.example.net/v/", "https://bucket.example.org/velloran/", "https://bucket.example.org/velloran/" },
        { "https://play.example.net/api", null, "content/", "https://play.example.net/api/content/" },
        { "http://127.0.0.1:18080/", null, "/content/", "http://127.0.0.1:18080/content/" },
        // Not a web address: the document's value is set aside, with a warning.
        { "https://play.example.net/", "https://cdn.example.net/v/", "ftp://files.example.net/", "https://cdn.example.net/v/" },
        { "https://play.example.net/", null, "javascript:alert(1)", "https://play.example.net/" },
    };

    [Theory]
    [MemberData(nameof(kCASES))]
    public void The_content_base_is_the_server_documents_then_the_settings_then_the_backends(string backend, string? content, string named, string expected)
    {
        BackendManager.Configure(new BackendSettings(new Uri(backend)) { ContentBaseAddress = content is null ? null : new Uri(content) });
        DataManager.Instance.m_ServerData.CONTENT_URL = named;
        Assert.Equal(expected, UIBundle.GetContentBaseURL());
    }
}
