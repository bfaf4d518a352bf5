using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// The proof that one rewarded advert was watched to its end: a compact text
/// <c>base64url(payload) "." base64url(HMAC-SHA256(key, first part))</c> whose payload names a
/// random view id, the player, the placement, and when it was made and stops counting. The
/// advert network signs it with a key it shares with the backend; the backend accepts each
/// view id once.
/// </summary>
public static class AdCompletion
{
    /// <summary>How long a completion counts: long enough for a request's repeats and a retry after its popup.</summary>
    public const long kLIFETIME_MS = 60L * 60 * 1000;
    /// <summary>A completion stamped this far in the backend's future still counts (clocks of two machines).</summary>
    public const long kCLOCK_SKEW_MS = 60_000;
    public const int kMIN_KEY_BYTES = 32;
    private const int kMAX_TOKEN_LENGTH = 2048;
    private const int kMAX_FIELD_LENGTH = 200;

    public const string kID = "ID";
    public const string kUUID = "UUID";
    public const string kPLACEMENT = "PLACEMENT";
    public const string kIAT = "IAT";
    public const string kEXP = "EXP";

    /// <summary>A new key: 32 random bytes as base64, the form of the key file.</summary>
    public static string NewKeyText() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(kMIN_KEY_BYTES));

    /// <summary>The key bytes of a key file's text; refuses keys too short to sign with.</summary>
    public static byte[] ParseKey(string text)
    {
        byte[] key;
        try { key = Convert.FromBase64String((text ?? "").Trim()); }
        catch (FormatException e) { throw new InvalidDataException("the advert completion key is not base64", e); }
        if (key.Length < kMIN_KEY_BYTES)
            throw new InvalidDataException($"the advert completion key must be at least {kMIN_KEY_BYTES} bytes");
        return key;
    }

    /// <summary>Signs a completion of one view by <paramref name="uuid"/> at <paramref name="placement"/>.</summary>
    public static string Create(byte[] key, string uuid, string placement, long nowMs, long lifetimeMs = kLIFETIME_MS)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (string.IsNullOrEmpty(uuid) || uuid.Length > kMAX_FIELD_LENGTH) throw new ArgumentException("uuid must be 1 to 200 characters", nameof(uuid));
        if (string.IsNullOrEmpty(placement) || placement.Length > kMAX_FIELD_LENGTH) throw new ArgumentException("placement must be 1 to 200 characters", nameof(placement));
        var payload = new JsonObject
        {
            [kID] = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant(),
            [kUUID] = uuid,
            [kPLACEMENT] = placement,
            [kIAT] = nowMs,
            [kEXP] = nowMs + Math.Clamp(lifetimeMs, 1, kLIFETIME_MS),
        };
        var body = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url.EncodeToString(Sign(key, body));
    }

    /// <summary>The claims of a completion signed with <paramref name="key"/> and current at <paramref name="nowMs"/>; else null with why.</summary>
    public static AdCompletionClaims? Verify(string? token, byte[] key, long nowMs, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(token) || token.Length > kMAX_TOKEN_LENGTH)
        {
            why = "missing or oversized completion";
            return null;
        }
        var dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.'))
        {
            why = "malformed completion";
            return null;
        }
        var body = token[..dot];
        byte[] signature, payloadBytes;
        try
        {
            signature = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            payloadBytes = Base64Url.DecodeFromChars(body);
        }
        catch (FormatException)
        {
            why = "malformed completion";
            return null;
        }
        // Checked before the payload is read: nothing of an unsigned text is trusted.
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(key, body)))
        {
            why = "the completion's signature does not match";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(payloadBytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryText(root, kID, out var id) || !TryText(root, kUUID, out var uuid) || !TryText(root, kPLACEMENT, out var placement)
                || !root.TryGetProperty(kIAT, out var iat) || !iat.TryGetInt64(out var issued)
                || !root.TryGetProperty(kEXP, out var exp) || !exp.TryGetInt64(out var expires))
            {
                why = "the completion lacks a field";
                return null;
            }
            if (issued > nowMs + kCLOCK_SKEW_MS || expires <= nowMs || expires - issued > kLIFETIME_MS)
            {
                why = "the completion is not current";
                return null;
            }
            return new AdCompletionClaims(id, uuid, placement, issued, expires);
        }
        catch (JsonException)
        {
            why = "malformed completion";
            return null;
        }
    }

    private static bool TryText(JsonElement root, string name, out string value)
    {
        value = "";
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString() ?? "";
        return value.Length is > 0 and <= kMAX_FIELD_LENGTH;
    }

    private static byte[] Sign(byte[] key, string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
}
