using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloran.Content.Tests.Build;
using Velloran.Content.Upload;

namespace Velloran.Content.Tests.Upload;

public class BackendUploadTests
{
    private const string kKEY = "admin-key-9f8e7d6c5b4a";

    /// <summary>Answers every call with one text and records the requests.</summary>
    private sealed class FakeBackend : HttpMessageHandler
    {
        private readonly string m_Answer;
        private readonly HttpStatusCode m_Status;

        public FakeBackend(string answer, HttpStatusCode status = HttpStatusCode.OK)
        {
            m_Answer = answer;
            m_Status = status;
        }

        public List<(HttpRequestMessage Request, string Body)> Calls { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Calls.Add((request, request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken)));
            return new HttpResponseMessage(m_Status) { Content = new StringContent(m_Answer, Encoding.UTF8, "application/json") };
        }
    }

    private static ToolSettings Settings(bool withKey = true) => ToolSettings.FromValues(withKey
        ? new Dictionary<string, string> { [ToolSettings.kBACKEND_URL] = "http://127.0.0.1:5080", [ToolSettings.kADMIN_KEY] = kKEY }
        : new Dictionary<string, string> { [ToolSettings.kBACKEND_URL] = "http://127.0.0.1:5080" });

    [Fact]
    public async Task Tables_go_to_the_admin_function_with_the_key_in_its_header_and_each_table_as_text()
    {
        using var temp = new TempFolder();
        FixtureContent.WriteFile(temp.Combine("ITEM.json"), "[{\"INDEX\": 200}]");
        FixtureContent.WriteFile(temp.Combine("SHOP.json"), "[{\"INDEX\": 1}]");
        var tables = ServerTableUploader.ReadTables(temp.Path, out var missing);
        Assert.Contains("VALUE", missing);
        Assert.DoesNotContain("ITEM", missing);

        var backend = new FakeBackend("{\"RESULT\":\"OK\",\"TABLES\":{\"ITEM\":1,\"SHOP\":1}}");
        using var uploader = new BaseDataUploader(Settings(), backend);
        var result = await new ServerTableUploader(uploader).Upload(3, tables);

        Assert.False(result.IsError);
        var (request, body) = Assert.Single(backend.Calls);
        Assert.Equal("http://127.0.0.1:5080/v1/functions/uploadServerData", request.RequestUri!.ToString());
        Assert.Equal(kKEY, request.Headers.GetValues(BaseDataUploader.kADMIN_KEY_HEADER).Single());
        Assert.NotEmpty(request.Headers.GetValues(BaseDataUploader.kIDEMPOTENCY_HEADER).Single());
        var node = JsonNode.Parse(body)!;
        Assert.Equal(3, node["SERVER_VERSION"]!.GetValue<int>());
        Assert.Equal("[{\"INDEX\": 200}]", node["TABLE"]!["ITEM"]!.GetValue<string>());
        Assert.Equal(new[] { "ITEM", "SHOP" }, node["TABLE"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public async Task The_server_data_fetch_carries_no_admin_key()
    {
        var backend = new FakeBackend("{}");
        using var uploader = new BaseDataUploader(Settings(), backend);
        await uploader.RequestFunction(FunctionName.kGET_SERVER_DATA, "");
        Assert.False(backend.Calls[0].Request.Headers.Contains(BaseDataUploader.kADMIN_KEY_HEADER));
    }

    [Theory]
    [InlineData("{\"ERROR\":{\"CODE\":2002,\"MESSAGE\":\"forbidden\"}}", HttpStatusCode.OK, "code 2002: forbidden")]
    [InlineData("<html>bad gateway</html>", HttpStatusCode.BadGateway, "HTTP 502")]
    [InlineData("not json", HttpStatusCode.OK, "not JSON")]
    public async Task A_refusal_or_a_transport_failure_is_an_error_that_never_shows_the_key(string answer, HttpStatusCode status, string expected)
    {
        using var uploader = new BaseDataUploader(Settings(), new FakeBackend(answer, status));
        var result = await new ServerTableUploader(uploader).Check(1);
        Assert.True(result.IsError);
        Assert.Contains(expected, result.Result);
        Assert.DoesNotContain(kKEY, result.Result);
    }

    [Fact]
    public async Task Without_an_admin_key_nothing_is_sent()
    {
        var backend = new FakeBackend("{}");
        using var uploader = new BaseDataUploader(Settings(withKey: false), backend);
        await Assert.ThrowsAsync<ToolSettingsException>(() => new ServerTableUploader(uploader).Check(1));
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void Described_settings_say_whether_secrets_are_set_never_what_they_are()
    {
        var settings = ToolSettings.FromValues(new Dictionary<string, string>
        {
            [ToolSettings.kADMIN_KEY] = kKEY,
            [ToolSettings.kS3_ACCESS_KEY_ID] = "AKIAABCDEFGHIJKLMNOP",
            [ToolSettings.kS3_SECRET_ACCESS_KEY] = "abcdefghijklmnopqrstuvwxyz0123456789ABCD",
        });
        var text = settings.Describe();
        Assert.Contains("admin key set", text);
        Assert.DoesNotContain(kKEY, text);
        Assert.DoesNotContain("AKIAABCDEFGHIJKLMNOP", text);
        Assert.DoesNotContain("abcdefghijklmnopqrstuvwxyz", text);
    }

    private const string kSERVER_DATA = """
        {"DT": 1, "PLATFORM": {"AOS": {"ESSENTIAL_VERSION": 14, "REVIEW_VERSION": 16, "URL": "https://store.example/app",
          "VERSION": {"1.0.14": {"BUNDLE_VERSION": 1, "SERVER_VERSION": 1, "STATE": "Release", "VERSION_CODE": 14},
                      "1.0.15": {"BUNDLE_VERSION": 2, "SERVER_VERSION": 2, "STATE": "Strange", "VERSION_CODE": 15}}}}}
        """;

    [Fact]
    public void The_platform_node_is_rebuilt_in_its_fixed_key_order_with_state_names()
    {
        var setting = PlatformVersionSetting.Load(JsonNode.Parse(kSERVER_DATA), strict: false);
        Assert.Equal(new[] { "AOS" }, setting.Platforms);
        Assert.Equal(new[] { "1.0.14", "1.0.15" }, setting.m_ListOfAosVersionData.Select(v => v.VERSION_NAME));
        Assert.Equal(0, setting.m_ListOfAosVersionData[1].STATE);

        var node = setting.BuildNode("AOS");
        Assert.Equal(new[] { "CHECK_SERVER", "ESSENTIAL_VERSION", "REVIEW_VERSION", "URL", "VERSION" }, node.Select(p => p.Key));
        Assert.Equal("{\"EDDT\":0,\"FORMAT\":\"yy-dd HH:MM\",\"STDT\":0,\"TYPE\":0}", node["CHECK_SERVER"]!.ToJsonString());
        Assert.Equal("{\"BUNDLE_VERSION\":2,\"SERVER_VERSION\":2,\"STATE\":\"Release\",\"VERSION_CODE\":15}", node["VERSION"]!["1.0.15"]!.ToJsonString());

        var warnings = setting.Check();
        var warning = Assert.Single(warnings);
        Assert.Contains("AOS", warning);
        Assert.Contains("review version code 16", warning);
    }

    [Fact]
    public void An_authors_file_with_an_unknown_state_is_refused()
    {
        Assert.Throws<UploadException>(() => PlatformVersionSetting.Load(JsonNode.Parse(kSERVER_DATA), strict: true));
    }
}
