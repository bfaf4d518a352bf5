namespace Velloran;

/// <summary>
/// A credential to sign in or link with: a games-platform id token, a social-network access
/// token, or an OAuth provider's id token. The provider names the accounts endpoint.
/// </summary>
public sealed record BackendCredential
{
    public const string kPROVIDER_PLATFORM = "platform";
    public const string kPROVIDER_SOCIAL = "social";
    public const string kPROVIDER_VENDOR = "vendor";

    private BackendCredential(string provider, string token, string rawNonce = "", string accessToken = "")
    {
        Provider = provider;
        Token = token;
        RawNonce = rawNonce;
        AccessToken = accessToken;
    }

    public string Provider { get; }
    public string Token { get; }
    public string RawNonce { get; }
    public string AccessToken { get; }

    public static BackendCredential GamesPlatform(string idToken) => new(kPROVIDER_PLATFORM, idToken);
    public static BackendCredential Social(string accessToken) => new(kPROVIDER_SOCIAL, accessToken);
    public static BackendCredential OAuth(string idToken, string rawNonce, string accessToken) => new(kPROVIDER_VENDOR, idToken, rawNonce, accessToken);

    // Tokens are secrets: a credential that ends up in a log shows only its provider.
    public override string ToString() => $"BackendCredential({Provider})";
}
