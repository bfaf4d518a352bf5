using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The first look at a remote backend: does something answer at the address, is it a game
/// server, does it speak a protocol version this game understands, which sign-ins it offers.
/// </summary>
public sealed class ServerCheck
{
    public enum kRESULT
    {
        /// <summary>Not asked (the embedded backend, or no settings).</summary>
        NotChecked = 0,
        Compatible = 1,
        /// <summary>Nothing answered: no network, nothing listening, a time-out.</summary>
        Unreachable = 2,
        /// <summary>Something answered, but not as a game server does.</summary>
        NotAServer = 3,
        /// <summary>A game server of a protocol version this game cannot talk to.</summary>
        Incompatible = 4,
    }

    public static readonly TimeSpan kTIMEOUT = TimeSpan.FromSeconds(10);

    public kRESULT Result { get; private init; }
    public int ServerVersion { get; private init; }
    public bool OffersPlatformSignIn { get; private init; }

    public static ServerCheck NotChecked { get; } = new() { Result = kRESULT.NotChecked, OffersPlatformSignIn = true };

    /// <summary>Asks GET v1/info of the backend; never throws.</summary>
    public static async Task<ServerCheck> RunAsync(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        var root = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        // The system's certificate store decides https, as for every other call of the game.
        using var http = handler is null ? new HttpClient() : new HttpClient(handler, false);
        http.Timeout = kTIMEOUT;
        string text;
        int status;
        try
        {
            using var response = await http.GetAsync(new Uri(root, ProtocolVersion.kINFO_PATH)).ConfigureAwait(false);
            status = (int)response.StatusCode;
            text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            EngineLog.Warning($"The backend at {root} cannot be reached: {ex.Message}");
            return new ServerCheck { Result = kRESULT.Unreachable };
        }
        var info = status == 200 ? BackendTransport.ParseObject(text) : null;
        if (info?[ProtocolVersion.kKEY_VERSION] is not JsonValue v || !v.TryGetValue<int>(out var version))
        {
            EngineLog.Warning($"The address {root} answered HTTP {status} without the game server's protocol version: not a game server");
            return new ServerCheck { Result = kRESULT.NotAServer };
        }
        var minimum = info[ProtocolVersion.kKEY_MIN_CLIENT] is JsonValue m && m.TryGetValue<int>(out var min) ? min : version;
        if (!ProtocolVersion.IsCompatible(version, minimum))
        {
            EngineLog.Warning($"The backend at {root} speaks protocol {version} (clients from {minimum}); this game speaks {ProtocolVersion.kCURRENT} (servers from {ProtocolVersion.kMIN_COMPATIBLE})");
            return new ServerCheck { Result = kRESULT.Incompatible, ServerVersion = version };
        }
        var platform = info[ProtocolVersion.kKEY_SIGN_IN] is JsonArray offered
            && offered.Any(static o => o is JsonValue s && s.TryGetValue<string>(out var name) && name == ProtocolVersion.kSIGN_IN_PLATFORM);
        return new ServerCheck { Result = kRESULT.Compatible, ServerVersion = version, OffersPlatformSignIn = platform };
    }
}
