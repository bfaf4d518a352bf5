/*
 * Checks how command-line arguments and a settings file turn into server settings, and which
 * messages come back when they can't be used. The command-line cases go through AppOptions.Parse
 * and touch no file. The file cases write text into a temporary folder and pass that folder to
 * ServerSettingsFile.Load. xUnit builds a new instance for each case, so the constructor and
 * Dispose give every case its own empty folder.
 */
namespace Velloran.App.Tests;

/// <summary>How the game is pointed at an operator's server: --server and server.json.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "velloran-server-settings-" + Guid.NewGuid().ToString("N"));

    public ServerSettingsTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose()
    {
        // An IOException here leaves the folder behind rather than failing a case that has
        // otherwise passed.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row holds the arguments, the expected address and the expected start of the error;
    /// exactly one of the last two is null, and the test branches on that.
    /// </summary>
    public static TheoryData<string[], string?, string?> kCOMMAND_LINES => new()
    {
        { new[] { "--server", "https://play.example.net/" }, "https://play.example.net/", null },
        { new[] { "--server", "http://127.0.0.1:18080" }, "http://127.0.0.1:18080/", null },
        { new[] { "--server" }, null, "--server expects an http or https address" },
        { new[] { "--server", "play.example.net" }, null, "--server expects an http or https address" },
        { new[] { "--server", "ftp://play.example.net/" }, null, "--server expects an http or https address" },
        { new[] { "--server", "file:///etc/passwd" }, null, "--server expects an http or https address" },
    };

    [Theory]
    [MemberData(nameof(kCOMMAND_LINES))]
    public void The_server_option_takes_only_a_web_address(string[] args, string? server, string? error)
    {
        var options = AppOptions.Parse(args, out var why);
        if (error is null)
        {
            Assert.Null(why);
            Assert.Equal(server, options.Server!.AbsoluteUri);
        }
        else
        {
            Assert.NotNull(why);
            Assert.StartsWith(error, why);
        }
    }

    [Fact]
    public void Without_a_settings_file_nothing_is_configured_and_the_embedded_backend_is_used()
    {
        // A missing file yields a settings object with null members and no error, whereas an
        // unusable file yields null and an error.
        var settings = ServerSettingsFile.Load(m_Dir, out var error);
        Assert.Null(error);
        Assert.Null(settings!.Server);
        Assert.Null(settings.Content);
        Assert.Null(settings.PlatformSigningKey);
    }

    [Fact]
    public void A_settings_file_names_the_server_the_content_address_and_key_files_beside_it()
    {
        // The comment line and the trailing comma are not strict JSON, so this also requires Load
        // to accept both.
        File.WriteAllText(Path.Combine(m_Dir, ServerSettingsFile.kFILE_NAME), """
            // handed out by the operator
            { "SERVER": "https://play.example.net/", "CONTENT": "https://cdn.example.net/v/",
              "PLATFORM_SIGNING_KEY": "platform.pem", "AD_COMPLETION_KEY": "/etc/velloran/ad.key", }
            """);
        var settings = ServerSettingsFile.Load(m_Dir, out var error);
        Assert.Null(error);
        Assert.Equal("https://play.example.net/", settings!.Server!.AbsoluteUri);
        Assert.Equal("https://cdn.example.net/v/", settings.Content!.AbsoluteUri);
        // A relative key path is resolved against the settings folder; the rooted one below stays
        // as written.
        Assert.Equal(Path.Combine(m_Dir, "platform.pem"), settings.PlatformSigningKey);
        Assert.Equal("/etc/velloran/ad.key", settings.AdCompletionKey);
    }

    /// <summary>
    /// The CONTENT row has a valid SERVER, so one bad value must refuse the whole file.
    /// </summary>
    public static TheoryData<string, string> kBROKEN_FILES => new()
    {
        { "{ \"SERVER\": ", "cannot be read as JSON" },
        { "[\"https://play.example.net/\"]", "must hold one JSON object" },
        { "{ \"SERVER\": \"play.example.net\" }", "SERVER must be an http or https address" },
        { "{ \"SERVER\": \"https://play.example.net/\", \"CONTENT\": \"javascript:alert(1)\" }", "CONTENT must be an http or https address" },
        { "{ \"SERVER\": 8080 }", "SERVER must be a text" },
    };

    [Theory]
    [MemberData(nameof(kBROKEN_FILES))]
    public void A_settings_file_that_cannot_be_used_is_refused_with_the_reason_rather_than_ignored(string text, string reason)
    {
        File.WriteAllText(Path.Combine(m_Dir, ServerSettingsFile.kFILE_NAME), text);
        Assert.Null(ServerSettingsFile.Load(m_Dir, out var error));
        Assert.Contains(reason, error);
        Assert.Contains(ServerSettingsFile.kFILE_NAME, error);
    }
}
