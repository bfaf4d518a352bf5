/*
 * Runs the game client against a backend it reaches by address, with the server check switched on.
 * A test sets the address or key fields, hands the result of ClientSettings to
 * BackendManager.Configure, and only then boots the game, since the settings are built from the
 * fields at the moment of that call. The wrong-server cases put a small web server or a closed
 * port behind the address and expect a popup and no further progress. The other tests keep the
 * fixture's own backend and look at which sign-in the title offers or performs, depending on
 * whether the platform key was given.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Velloran.Engine;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// The game pointed at a server by address, as --server does: what it says when the address
/// is wrong or the server of another version, and what the sign-in screen offers.
/// </summary>
public sealed class RemoteServerTests : EndToEndFixture
{
    /// <summary>
    /// Null means the fixture's own backend; only the wrong-server cases set it.
    /// </summary>
    private Uri? m_Address;
    private bool m_WithPlatformKey = true;
    private WebApplication? m_Other;

    protected override BackendSettings ClientSettings() => new(m_Address ?? m_Backend.BaseAddress)
    {
        PlatformSigningKeyFile = m_WithPlatformKey ? m_Backend.PlatformSigningKeyPath : null,
        AdCompletionKeyFile = m_Backend.AdCompletionKeyPath,
        DataDirectory = AppPaths.DataDir,
        CheckServer = true,
    };

    public override async Task DisposeAsync()
    {
        // Null unless a case went through OtherServerAsync, which leaves its server running for
        // the test to use.
        if (m_Other is not null) await m_Other.DisposeAsync();
        await base.DisposeAsync();
    }

    /// <summary>Another program on loopback that answers the first look with this status and text.</summary>
    private async Task<Uri> OtherServerAsync(int status, string contentType, string body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // server has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        m_Other = builder.Build();
        // A terminal handler without routes: whatever path the game asks for, it gets this same
        // answer.
        m_Other.Run(ctx =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            return ctx.Response.WriteAsync(body);
        });
        await m_Other.StartAsync();
        var address = m_Other.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new Uri(address + "/");
    }

    /// <summary>
    /// An address whose port was just free: the listener gets a port from the system, and the
    /// address is put together before the listener is disposed on return.
    /// </summary>
    private static Uri NothingListening()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)probe.LocalEndpoint).Port}/");
    }

    /// <summary>
    /// Each row holds a description for failure messages, the HTTP status, content type and body to
    /// answer with, and the id of the text the popup must show. Status 0 marks the row for which no
    /// server is started. The cut-off JSON still comes with status 200 and a JSON content type, so
    /// only its body gives it away.
    /// </summary>
    public static TheoryData<string, int, string, string, int> kWRONG_SERVERS => new()
    {
        { "a newer server that no longer talks to this game", 200, "application/json", "{\"PROTOCOL_VERSION\": 7, \"MIN_CLIENT_PROTOCOL_VERSION\": 5}", Initialization.kSTRING_INCOMPATIBLE_SERVER },
        { "an older server this game no longer talks to", 200, "application/json", "{\"PROTOCOL_VERSION\": 0, \"MIN_CLIENT_PROTOCOL_VERSION\": 0}", Initialization.kSTRING_INCOMPATIBLE_SERVER },
        { "a web site", 404, "text/html", "<html><body>Not here</body></html>", Initialization.kSTRING_NOT_A_SERVER },
        { "JSON without a protocol version", 200, "application/json", "{\"STATUS\": \"OK\"}", Initialization.kSTRING_NOT_A_SERVER },
        { "a text that is not JSON", 200, "application/json", "{\"PROTOCOL_VERSION\": ", Initialization.kSTRING_NOT_A_SERVER },
        { "nothing listening", 0, "", "", Initialization.kSTRING_NETWORK_ERROR_CODE },
    };

    [Theory]
    [MemberData(nameof(kWRONG_SERVERS))]
    public async Task A_wrong_address_or_a_server_of_another_version_is_said_in_a_popup_and_the_game_goes_no_further(string what, int status, string type, string body, int text)
    {
        m_Address = status == 0 ? NothingListening() : await OtherServerAsync(status, type, body);
        BackendManager.Configure(ClientSettings());
        Boot();
        UIPopUp? popup = null;
        AddUntilStep($"{what}: popup {text}", () => (popup = OpenPopup()) is not null, 20);
        Assert.Equal(Local(text), popup!.Message);
        // The checks below are for things that must not appear, so the game first gets 30 more
        // frames in which it could wrongly go on.
        m_Host.Frames(30);
        Assert.False(Layers.HasKey<UITitle>(), what + ": the title came up");
        Assert.False(Layers.HasKey<UIBundle>(), what + ": the download started");
        Assert.Equal(0, m_QuitCount);
    }

    [Fact]
    public void Without_the_platform_key_only_guest_sign_in_is_offered_and_it_works()
    {
        m_WithPlatformKey = false;
        BackendManager.Configure(ClientSettings());
        Boot();
        var title = WaitForLayer<UITitle>(60);
        AddUntilStep("the download finishes", () => title.IsBundleComplete, 60);
        Tap(WaitForTop<UIPermissionPopup>(), "BtnConfirm");
        // Waiting for the buttons shows that the title stopped to ask; IsSignedIn is checked
        // below, before anything is tapped.
        AddUntilStep("the sign-in buttons are offered", () => title.m_RootOfSignInButtons!.activeInHierarchy);
        // activeSelf shows that this button itself is switched off, not merely hidden by a parent;
        // the guest button must have its parents active too.
        Assert.False(title.m_RootOfBtnGoogle!.activeSelf, "games-platform sign-in is offered without its key");
        Assert.True(title.m_RootOfBtnGuest!.activeInHierarchy);
        Assert.False(title.IsSignedIn);

        Tap(title, "BtnGuest");
        // The adviser warns that a guest's progress stays on this device; going on as a guest is the first button.
        var adviser = WaitForTop<UICharacterPopup>();
        // The count is tested first, so the first button is not indexed before the list is filled.
        AddUntilStep("the adviser's buttons", () => adviser.Buttons.Count == 2 && adviser.Buttons[0].CacheGameObject.activeInHierarchy);
        // The tap goes to the object carrying the button's first enabled collider, which may be a
        // child of the button.
        TapObject(adviser.Buttons[0].CacheGameObject.GetComponentsInChildren<BoxCollider>().First(c => c.enabled).gameObject);
        AddUntilStep("signed in as a guest", () => title.IsSignedIn);
        Assert.NotEmpty(Uuid);
        Assert.Equal(SettingData.kLOGIN_TYPE.Guest, Data.m_SettingData.LOGIN_TYPE);
    }

    [Fact]
    public void A_server_that_trusts_the_platform_key_signs_the_player_in_by_itself_as_the_embedded_one_does()
    {
        // Both fields keep their defaults here: the fixture's backend, with the platform key.
        BackendManager.Configure(ClientSettings());
        FirstStartToSignedInTitle();
        Assert.True(BackendManager.Instance.IsPlatformSignInAvailable);
        Assert.Equal(ServerCheck.kRESULT.Compatible, BackendManager.Instance.ServerCheck.Result);
        Assert.Equal(SettingData.kLOGIN_TYPE.Google, Data.m_SettingData.LOGIN_TYPE);
    }
}
