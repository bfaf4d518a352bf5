using System.Buffers;
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velloran.Server.Auth;

/// <summary>
/// Issues and checks the backend's own id tokens: "v1.{payload}.{hmac}" with the user, the
/// session and the expiry, signed with the server's token key (a setting, shared by instances).
/// </summary>
public sealed class TokenService(byte[] key, TimeProvider clock)
{
    public const int kID_TOKEN_SECONDS = 3600;

    /// <summary>What a token that passed its signature check says; only the expiry is looked at again.</summary>
    private sealed record Verified(string Uuid, string SessionId, long Exp);

    // A player sends the same token with every request for an hour: its signature and payload are
    // checked once, not on each request. Bounded by emptying it, since the entries of tokens still
    // in use come back on their next request.
    private const int kMAX_VERIFIED = 16384;
    private readonly ConcurrentDictionary<string, Verified> m_Verified = new(StringComparer.Ordinal);

    public enum kCHECK
    {
        Valid,
        Invalid,
        Expired,
    }

    public string Issue(string uuid, string sessionId)
    {
        var exp = clock.GetUtcNow().ToUnixTimeSeconds() + kID_TOKEN_SECONDS;
        var payload = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(payload))
        {
            w.WriteStartObject();
            w.WriteString("sub", uuid);
            w.WriteString("sid", sessionId);
            w.WriteNumber("exp", exp);
            w.WriteEndObject();
        }
        var body = "v1." + Base64Url.EncodeToString(payload.WrittenSpan);
        return body + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    public kCHECK Check(string? token, out string uuid, out string sessionId)
    {
        uuid = "";
        sessionId = "";
        if (string.IsNullOrEmpty(token) || token.Length > 2048)
            return kCHECK.Invalid;
        if (m_Verified.TryGetValue(token, out var known))
        {
            uuid = known.Uuid;
            sessionId = known.SessionId;
            return known.Exp < clock.GetUtcNow().ToUnixTimeSeconds() ? kCHECK.Expired : kCHECK.Valid;
        }
        var last = token.LastIndexOf('.');
        if (last <= 3 || !token.StartsWith("v1.", StringComparison.Ordinal))
            return kCHECK.Invalid;
        byte[] mac, payload;
        try
        {
            mac = Base64Url.DecodeFromChars(token.AsSpan(last + 1));
            payload = Base64Url.DecodeFromChars(token.AsSpan(3, last - 3));
        }
        catch (FormatException)
        {
            return kCHECK.Invalid;
        }
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(token[..last]));
        if (!CryptographicOperations.FixedTimeEquals(mac, expected))
            return kCHECK.Invalid;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            uuid = root.GetProperty("sub").GetString() ?? "";
            sessionId = root.GetProperty("sid").GetString() ?? "";
            var exp = root.GetProperty("exp").GetInt64();
            if (uuid.Length == 0 || sessionId.Length == 0)
                return kCHECK.Invalid;
            if (m_Verified.Count >= kMAX_VERIFIED)
                m_Verified.Clear();
            m_Verified[token] = new Verified(uuid, sessionId, exp);
            return exp < clock.GetUtcNow().ToUnixTimeSeconds() ? kCHECK.Expired : kCHECK.Valid;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return kCHECK.Invalid;
        }
    }

    public static string NewSecret(int bytes = 32) => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(bytes));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
