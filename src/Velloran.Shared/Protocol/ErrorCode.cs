namespace Velloran;

/// <summary>
/// Codes of the "ERROR" answer. Only 9000 has client behaviour; the others tell a developer
/// (and the tests) why a request was refused.
/// </summary>
public static class ErrorCode
{
    /// <summary>The account is in use on another device.</summary>
    public const int kERROR_DUPLICATE_ACCESS = 9000;

    public const int kERROR_BAD_REQUEST = 1000;
    public const int kERROR_NOT_JSON = 1001;
    public const int kERROR_MISSING_KEY = 1002;
    public const int kERROR_WRONG_TYPE = 1003;
    public const int kERROR_BAD_VALUE = 1004;
    public const int kERROR_TOO_LARGE = 1005;
    public const int kERROR_UNKNOWN_FUNCTION = 1006;
    public const int kERROR_UNKNOWN_API_TYPE = 1007;

    public const int kERROR_UNAUTHORIZED = 2000;
    public const int kERROR_TOKEN_EXPIRED = 2001;
    public const int kERROR_FORBIDDEN = 2002;
    public const int kERROR_UUID_MISMATCH = 2003;
    public const int kERROR_SIGN_IN_CANCELLED = 2004;
    public const int kERROR_ACCOUNT_LINKED = 2005;

    public const int kERROR_NOT_FOUND = 3000;
    public const int kERROR_NOT_ENOUGH_ITEM = 3001;
    public const int kERROR_CONDITION = 3002;
    public const int kERROR_ALREADY_DONE = 3003;
    public const int kERROR_COOLDOWN = 3004;
    public const int kERROR_DAILY_LIMIT = 3005;
    public const int kERROR_NO_SERVER_DATA = 3006;
    /// <summary>An advert reward without a valid, unused completion of this player's rewarded advert.</summary>
    public const int kERROR_AD_NOT_VERIFIED = 3007;

    public const int kERROR_IDEMPOTENCY_CONFLICT = 4000;
    public const int kERROR_INTERNAL = 5000;
    /// <summary>The database cannot be reached just now; the same call may be made again later (same idempotency key).</summary>
    public const int kERROR_UNAVAILABLE = 5001;
}
