/*
 * Builds and checks compact tokens of the form header.payload.signature, signed with ECDSA over
 * SHA-256. Create writes the issuer, audience, lifetime limit and signature format that Verify
 * later insists on, so a change to the shared constants has to reach signer and verifier together.
 * Verify reads the claims only after one of the given keys has accepted the signature. Key files
 * are handled apart from this: the signing side loads or creates its private key, and the checking
 * side loads public keys to pass in as a list. The class keeps no state between calls.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// The desktop games-platform id token: a compact ES256 JWS naming a platform account.
/// The platform side signs with its private key; the backend verifies with the public key.
/// </summary>
public static class PlatformIdToken
{
    public const string kISSUER = "velloran-desktop-platform";
    public const string kAUDIENCE = "velloran";
    /// <summary>
    /// Create clamps to this span, and Verify refuses a token whose exp lies further than this from
    /// its iat even when the signature is good.
    /// </summary>
    public const int kMAX_LIFETIME_SECONDS = 3600;
    /// <summary>
    /// Allowed at both ends: with now at 1000, Verify accepts an iat up to 1060 and an exp down to
    /// 940.
    /// </summary>
    public const int kCLOCK_SKEW_SECONDS = 60;
    public const int kMAX_SUBJECT_LENGTH = 128;
    /// <summary>
    /// Counted in characters and tested before the token is split or decoded, which bounds the work
    /// spent on unverified input.
    /// </summary>
    private const int kMAX_TOKEN_LENGTH = 4096;

    public static string Create(ECDsa privateKey, string subject, DateTimeOffset now, int lifetimeSeconds = 600, string? email = null)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        if (string.IsNullOrEmpty(subject) || subject.Length > kMAX_SUBJECT_LENGTH)
            throw new ArgumentException("subject must be 1 to 128 characters", nameof(subject));
        var header = new JsonObject { ["alg"] = "ES256", ["typ"] = "JWT" };
        // Times are Unix seconds. A lifetime of 0 becomes 1 and 7200 becomes 3600, so exp follows
        // iat and stays within the span Verify allows.
        var payload = new JsonObject
        {
            ["iss"] = kISSUER,
            ["aud"] = kAUDIENCE,
            ["sub"] = subject,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = now.ToUnixTimeSeconds() + Math.Clamp(lifetimeSeconds, 1, kMAX_LIFETIME_SECONDS),
        };
        if (!string.IsNullOrEmpty(email))
            payload["email"] = email;
        var signingInput = Base64Url.EncodeToString(Encoding.UTF8.GetBytes(header.ToJsonString())) + "."
            + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        // ES256 in a JWS needs r and s as fixed-width fields side by side, not the DER form.
        // Verify names the same format; if the two differed, signatures would stop matching.
        var signature = privateKey.SignData(Encoding.ASCII.GetBytes(signingInput), HashAlgorithmName.SHA256,
            DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return signingInput + "." + Base64Url.EncodeToString(signature);
    }

    /// <summary>The token's subject when it is well formed, signed by one of the keys and current; else null with a reason.</summary>
    public static string? Verify(string? token, IReadOnlyList<ECDsa> trustedKeys, DateTimeOffset now, out string? why)
    {
        why = null;
        if (string.IsNullOrEmpty(token) || token.Length > kMAX_TOKEN_LENGTH)
        {
            why = "missing or oversized token";
            return null;
        }
        var parts = token.Split('.');
        if (parts.Length != 3)
        {
            why = "malformed token";
            return null;
        }
        byte[] headerBytes, payloadBytes, signature;
        try
        {
            headerBytes = Base64Url.DecodeFromChars(parts[0]);
            payloadBytes = Base64Url.DecodeFromChars(parts[1]);
            signature = Base64Url.DecodeFromChars(parts[2]);
        }
        catch (FormatException)
        {
            why = "malformed token";
            return null;
        }
        try
        {
            using var header = JsonDocument.Parse(headerBytes);
            // The header is read before the signature is checked only to pin the algorithm. The
            // match is exact, so "none" or "es256" is refused before any key is tried.
            if (header.RootElement.ValueKind != JsonValueKind.Object
                || !header.RootElement.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String
                || alg.GetString() != "ES256")
            {
                why = "unsupported algorithm";
                return null;
            }
            // The signature covers the encoded text, so the input is rebuilt from the parts as
            // received. Writing the JSON out again could change its bytes and break the check.
            var signed = Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]);
            var valid = false;
            // One accepting key is enough, so old and new keys can be listed together during a key
            // change. An empty list ends in "bad signature".
            foreach (var key in trustedKeys)
            {
                if (key.VerifyData(signed, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
                {
                    valid = true;
                    break;
                }
            }
            if (!valid)
            {
                why = "bad signature";
                return null;
            }
            using var payload = JsonDocument.Parse(payloadBytes);
            var p = payload.RootElement;
            if (p.ValueKind != JsonValueKind.Object)
            {
                why = "malformed payload";
                return null;
            }
            if (!IsString(p, "iss", kISSUER) || !IsString(p, "aud", kAUDIENCE))
            {
                why = "wrong issuer or audience";
                return null;
            }
            if (!p.TryGetProperty("iat", out var iat) || !iat.TryGetInt64(out var issued)
                || !p.TryGetProperty("exp", out var exp) || !exp.TryGetInt64(out var expires))
            {
                why = "missing times";
                return null;
            }
            var nowSeconds = now.ToUnixTimeSeconds();
            if (expires - issued > kMAX_LIFETIME_SECONDS || issued > nowSeconds + kCLOCK_SKEW_SECONDS
                || expires < nowSeconds - kCLOCK_SKEW_SECONDS)
            {
                why = "expired or not yet valid";
                return null;
            }
            if (!p.TryGetProperty("sub", out var sub) || sub.ValueKind != JsonValueKind.String)
            {
                why = "missing subject";
                return null;
            }
            var subject = sub.GetString()!;
            if (subject.Length == 0 || subject.Length > kMAX_SUBJECT_LENGTH)
            {
                why = "bad subject";
                return null;
            }
            return subject;
        }
        catch (JsonException)
        {
            why = "malformed token";
            return null;
        }
        catch (CryptographicException)
        {
            why = "bad signature";
            return null;
        }
    }

    /// <summary>Loads the signing key from a PKCS#8 PEM file, creating the file (owner-only) when absent.</summary>
    public static ECDsa LoadOrCreatePrivateKey(string path)
    {
        // When the file exists, the import replaces this freshly generated key; otherwise this is
        // the key that gets saved and returned.
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(path))
        {
            key.ImportFromPem(File.ReadAllText(path));
            return key;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var pem = key.ExportPkcs8PrivateKeyPem();
        WriteSecretFile(path, pem);
        return key;
    }

    public static ECDsa LoadPublicKey(string path)
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(path));
        return key;
    }

    /// <summary>Writes a file readable only by its owner where the platform supports it.</summary>
    public static void WriteSecretFile(string path, string text)
    {
        // The text goes to a neighbouring temporary file first, so a failed write leaves an
        // existing target as it was.
        var temp = path + ".tmp";
        if (OperatingSystem.IsWindows())
        {
            File.WriteAllText(temp, text);
        }
        else
        {
            // The mode is applied as the file is created, so a new file does not start with wider
            // permissions while the secret is being written.
            var options = new FileStreamOptions
            {
                Mode = FileMode.Create,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            };
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
        }
        File.Move(temp, path, true);
    }

    /// <summary>
    /// An absent key, another JSON type or a difference in case counts as a mismatch, so an "aud"
    /// given as an array is refused.
    /// </summary>
    private static bool IsString(JsonElement obj, string key, string expected)
        => obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() == expected;
}
