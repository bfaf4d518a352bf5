using System.Security.Cryptography;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The desktop's games-platform account: a local platform account id (made once, kept in the
/// data folder) and id tokens for it signed with the key the backend trusts. Authenticating
/// the local user succeeds when that key can be read; without it the platform refuses, as a
/// platform without a signed-in player would.
/// </summary>
public sealed class DesktopPlatformAccount
{
    public const string kACCOUNT_FILE_NAME = "platform-account";
    // Minted tokens are short-lived; one is reused until it is this close to its end.
    private const int kTOKEN_LIFETIME_SECONDS = 600;
    private static readonly TimeSpan kTOKEN_REUSE_MARGIN = TimeSpan.FromSeconds(120);

    private readonly string? m_KeyFile;
    private readonly string m_DataDirectory;
    private readonly object m_Lock = new();
    private ECDsa? m_Key;
    private string? m_AccountId;
    private string? m_Token;
    private DateTimeOffset m_TokenExpires;

    public DesktopPlatformAccount(string? signingKeyFile, string dataDirectory, TimeProvider? clock = null)
    {
        m_KeyFile = signingKeyFile;
        m_DataDirectory = dataDirectory;
        Clock = clock ?? TimeProvider.System;
    }

    public TimeProvider Clock { get; }
    public bool IsConfigured { get; private set; }
    public bool RequestsIdToken { get; private set; }
    public bool RequestsEmail { get; private set; }
    public bool IsDebugLogEnabled { get; set; }
    public bool IsActivated { get; private set; }

    public bool IsAuthenticated
    {
        get { lock (m_Lock) return m_Key is not null && m_AccountId is not null; }
    }

    /// <summary>The client configuration: whether id tokens and the e-mail address are asked for.</summary>
    public void Initialize(bool requestIdToken, bool requestEmail)
    {
        RequestsIdToken = requestIdToken;
        RequestsEmail = requestEmail;
        IsConfigured = true;
    }

    public void Activate() => IsActivated = true;

    /// <summary>Authenticates the local user on a worker thread: true when the signing key and the account id are at hand.</summary>
    public Task<bool> AuthenticateAsync() => Task.Run(() =>
    {
        if (string.IsNullOrEmpty(m_KeyFile))
        {
            EngineLog.Info("Platform sign-in: no platform signing key is configured");
            return false;
        }
        try
        {
            var key = ECDsa.Create();
            key.ImportFromPem(File.ReadAllText(m_KeyFile));
            var accountId = LoadOrCreateAccountId();
            lock (m_Lock)
            {
                m_Key?.Dispose();
                m_Key = key;
                m_AccountId = accountId;
                m_Token = null;
            }
            if (IsDebugLogEnabled) EngineLog.Debug("Platform sign-in: local user authenticated");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            EngineLog.Warning($"Platform sign-in refused: the signing key cannot be used ({ex.GetType().Name})");
            return false;
        }
    });

    /// <summary>The local user's id token; empty while nobody is authenticated.</summary>
    public string GetLocalUserIdToken()
    {
        lock (m_Lock)
        {
            if (m_Key is null || m_AccountId is null || !RequestsIdToken) return "";
            var now = Clock.GetUtcNow();
            if (m_Token is null || m_TokenExpires - kTOKEN_REUSE_MARGIN <= now)
            {
                m_Token = PlatformIdToken.Create(m_Key, m_AccountId, now, kTOKEN_LIFETIME_SECONDS);
                m_TokenExpires = now.AddSeconds(kTOKEN_LIFETIME_SECONDS);
            }
            return m_Token;
        }
    }

    /// <summary>The platform instance's id token: the same account's, as the desktop has one platform user.</summary>
    public string GetIdToken() => GetLocalUserIdToken();

    public string GetAccountId()
    {
        lock (m_Lock) return m_AccountId ?? "";
    }

    public void SignOut()
    {
        lock (m_Lock)
        {
            m_Key?.Dispose();
            m_Key = null;
            m_AccountId = null;
            m_Token = null;
        }
    }

    private string LoadOrCreateAccountId()
    {
        var path = Path.Combine(m_DataDirectory, kACCOUNT_FILE_NAME);
        if (File.Exists(path))
        {
            var id = File.ReadAllText(path).Trim();
            if (id.Length is < 1 or > PlatformIdToken.kMAX_SUBJECT_LENGTH || !id.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                throw new IOException($"the platform account id in {path} is damaged");
            return id;
        }
        Directory.CreateDirectory(m_DataDirectory);
        var created = "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        PlatformIdToken.WriteSecretFile(path, created);
        return created;
    }
}
