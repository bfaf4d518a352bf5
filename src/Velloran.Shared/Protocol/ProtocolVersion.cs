namespace Velloran;

/// <summary>
/// The version of the wire between the game and the backend, answered by GET /v1/info.
/// Bump <see cref="kCURRENT"/> when a change breaks a client of the version before (a path,
/// header, envelope or key it relies on changes meaning or goes away); raise
/// <see cref="kMIN_COMPATIBLE"/> to the oldest version this side can still talk to. Additions
/// that old clients ignore bump neither.
/// </summary>
public static class ProtocolVersion
{
    public const int kCURRENT = 1;
    public const int kMIN_COMPATIBLE = 1;

    public const string kINFO_PATH = "v1/info";
    public const string kKEY_VERSION = "PROTOCOL_VERSION";
    public const string kKEY_MIN_CLIENT = "MIN_CLIENT_PROTOCOL_VERSION";
    public const string kKEY_SIGN_IN = "SIGN_IN";
    public const string kSIGN_IN_GUEST = "anonymous";
    public const string kSIGN_IN_PLATFORM = "platform";

    /// <summary>Whether a peer of these versions and this side can talk to each other.</summary>
    public static bool IsCompatible(int peerVersion, int peerMinimum)
        => peerVersion >= kMIN_COMPATIBLE && peerMinimum <= kCURRENT;
}
