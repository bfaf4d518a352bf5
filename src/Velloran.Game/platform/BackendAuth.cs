using System.Text.Json.Nodes;

namespace Velloran;

/// <summary>
/// The accounts side of the backend SDK: the current user, guest and credential sign-in,
/// account links, user reload, token refresh and sign-out. The session lives in memory only:
/// a new start signs in again (a guest with the same device secret, the platform account
/// with a fresh id token), so no token is ever written to disk. Thread-safe; tasks complete
/// on worker threads.
/// </summary>
public sealed class BackendAuth
{
    // A token this close to its end is refreshed before use rather than sent to be refused.
    private static readonly TimeSpan kREFRESH_MARGIN = TimeSpan.FromSeconds(60);

    private readonly BackendTransport m_Transport;
    private readonly string m_DataDirectory;
    private readonly object m_Lock = new();
    private readonly SemaphoreSlim m_RefreshGate = new(1, 1);
    private Session? m_Session;

    private sealed record Session(string UserId, string IdToken, string RefreshToken, DateTimeOffset ExpiresAt, IReadOnlyList<string> Providers, bool IsNew);

    internal BackendAuth(BackendTransport transport, string dataDirectory, TimeProvider? clock = null)
    {
        m_Transport = transport;
        m_DataDirectory = dataDirectory;
        Clock = clock ?? TimeProvider.System;
    }

    internal TimeProvider Clock { get; }

    /// <summary>The signed-in user, or none.</summary>
    public BackendUser? CurrentUser
    {
        get
        {
            lock (m_Lock) return m_Session is { } s ? new BackendUser(s.UserId, s.Providers, s.IsNew) : null;
        }
    }

    /// <summary>Asks the service whether the current session still holds; fails when there is none or it ended.</summary>
    public async Task ReloadUserAsync(CancellationToken ct = default)
    {
        var body = await SendAuthorizedAsync(HttpMethod.Get, "v1/auth/user", null, ct).ConfigureAwait(false);
        UpdateProviders(body);
    }

    public async Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default)
    {
        var secret = DeviceSecretStore.LoadOrCreate(m_DataDirectory);
        var (status, body) = await m_Transport.SendJsonAsync(HttpMethod.Post, "v1/auth/anonymous", new JsonObject { ["DEVICE_SECRET"] = secret }, null, ct).ConfigureAwait(false);
        return Adopt(status, body, "guest sign-in");
    }

    public async Task<BackendUser> SignInWithCredentialAsync(BackendCredential credential, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(credential);
        var (status, body) = await m_Transport.SendJsonAsync(HttpMethod.Post, "v1/auth/" + credential.Provider, CredentialBody(credential), null, ct).ConfigureAwait(false);
        return Adopt(status, body, credential.Provider + " sign-in");
    }

    /// <summary>Links the signed-in user with the credential's account; the user stays the same.</summary>
    public async Task<BackendUser> LinkWithCredentialAsync(BackendCredential credential, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(credential);
        if (credential.Provider != BackendCredential.kPROVIDER_PLATFORM)
            throw new BackendException($"accounts of kind {credential.Provider} cannot be linked on the desktop", ErrorCode.kERROR_SIGN_IN_CANCELLED);
        var body = await SendAuthorizedAsync(HttpMethod.Post, "v1/auth/link", CredentialBody(credential), ct).ConfigureAwait(false);
        UpdateProviders(body);
        return CurrentUser ?? throw new BackendException("signed out while linking");
    }

    /// <summary>Forgets the session at once and revokes it on the service in the background.</summary>
    public void SignOut()
    {
        Session? old;
        lock (m_Lock)
        {
            old = m_Session;
            m_Session = null;
        }
        if (old is null) return;
        _ = Task.Run(async () =>
        {
            try { await m_Transport.SendJsonAsync(HttpMethod.Post, "v1/auth/signout", new JsonObject(), old.IdToken).ConfigureAwait(false); }
            catch (BackendException) { /* the session expires on its own */ }
        });
    }

    /// <summary>The id token to call with, refreshed first when it is about to expire; none when signed out.</summary>
    internal async Task<string?> GetIdTokenAsync(CancellationToken ct = default)
    {
        Session? s;
        lock (m_Lock) s = m_Session;
        if (s is null) return null;
        if (s.ExpiresAt - kREFRESH_MARGIN > Clock.GetUtcNow()) return s.IdToken;
        await RefreshAsync(s.IdToken, ct).ConfigureAwait(false);
        lock (m_Lock) return m_Session?.IdToken;
    }

    /// <summary>
    /// Trades the refresh token for new tokens, once for all callers that saw the same stale
    /// id token: the service revokes a session whose used refresh token is shown again, so two
    /// racing refreshes would end it. Answers none on success (or when another caller already
    /// refreshed), else the service's error answer; a refused refresh ends the local session.
    /// </summary>
    internal async Task<JsonObject?> RefreshAsync(string staleIdToken, CancellationToken ct = default)
    {
        await m_RefreshGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            Session? s;
            lock (m_Lock) s = m_Session;
            if (s is null) return BackendTransport.ErrorAnswer(ErrorCode.kERROR_UNAUTHORIZED, "signed out");
            if (s.IdToken != staleIdToken) return null;
            var (status, body) = await m_Transport.SendJsonAsync(HttpMethod.Post, "v1/auth/refresh", new JsonObject { ["REFRESH_TOKEN"] = s.RefreshToken }, null, ct).ConfigureAwait(false);
            if (status == 200 && ReadSession(body, s.IsNew) is { } fresh && fresh.UserId == s.UserId)
            {
                lock (m_Lock) if (ReferenceEquals(m_Session, s)) m_Session = fresh;
                return null;
            }
            lock (m_Lock) if (ReferenceEquals(m_Session, s)) m_Session = null;
            return body is not null && BackendTransport.ErrorCodeOf(body) != 0 ? body : BackendTransport.ErrorAnswer(ErrorCode.kERROR_UNAUTHORIZED, $"refresh answered HTTP {status}");
        }
        finally
        {
            m_RefreshGate.Release();
        }
    }

    private async Task<JsonObject?> SendAuthorizedAsync(HttpMethod method, string path, JsonObject? body, CancellationToken ct)
    {
        for (int attempt = 0; ; attempt++)
        {
            var token = await GetIdTokenAsync(ct).ConfigureAwait(false) ?? throw new BackendException("nobody is signed in", ErrorCode.kERROR_UNAUTHORIZED);
            var (status, answer) = await m_Transport.SendJsonAsync(method, path, body, token, ct).ConfigureAwait(false);
            if (status == 200 && answer is not null) return answer;
            var code = BackendTransport.ErrorCodeOf(answer);
            if (code == ErrorCode.kERROR_TOKEN_EXPIRED && attempt == 0)
            {
                if (await RefreshAsync(token, ct).ConfigureAwait(false) is { } refused)
                    throw new BackendException(BackendTransport.ErrorMessageOf(refused), BackendTransport.ErrorCodeOf(refused));
                continue;
            }
            throw new BackendException(Describe(path, status, answer), code);
        }
    }

    private BackendUser Adopt(int status, JsonObject? body, string what)
    {
        if (status != 200)
            throw new BackendException(Describe(what, status, body), BackendTransport.ErrorCodeOf(body));
        var session = ReadSession(body, body?["IS_NEW"] is JsonValue n && n.TryGetValue<bool>(out var isNew) && isNew)
            ?? throw new BackendException($"{what}: the answer is not a session");
        lock (m_Lock) m_Session = session;
        return new BackendUser(session.UserId, session.Providers, session.IsNew);
    }

    private Session? ReadSession(JsonObject? body, bool isNew)
    {
        if (body is null) return null;
        var uuid = Text(body, "UUID");
        var idToken = Text(body, "ID_TOKEN");
        var refresh = Text(body, "REFRESH_TOKEN");
        if (string.IsNullOrEmpty(uuid) || string.IsNullOrEmpty(idToken) || string.IsNullOrEmpty(refresh)) return null;
        var seconds = body["EXPIRES_IN"] is JsonValue e && e.TryGetValue<int>(out var s) ? s : 3600;
        return new Session(uuid, idToken, refresh, Clock.GetUtcNow().AddSeconds(Math.Max(1, seconds)), Providers(body), isNew);
    }

    private void UpdateProviders(JsonObject? body)
    {
        if (body?["PROVIDERS"] is not JsonArray) return;
        var providers = Providers(body);
        lock (m_Lock)
            if (m_Session is { } s && Text(body, "UUID") == s.UserId) m_Session = s with { Providers = providers };
    }

    private static JsonObject CredentialBody(BackendCredential credential) => credential.Provider switch
    {
        BackendCredential.kPROVIDER_SOCIAL => new JsonObject { ["ACCESS_TOKEN"] = credential.Token },
        BackendCredential.kPROVIDER_VENDOR => new JsonObject { ["ID_TOKEN"] = credential.Token, ["RAW_NONCE"] = credential.RawNonce, ["ACCESS_TOKEN"] = credential.AccessToken },
        _ => new JsonObject { ["ID_TOKEN"] = credential.Token },
    };

    private static IReadOnlyList<string> Providers(JsonObject body)
    {
        var list = new List<string>();
        if (body["PROVIDERS"] is JsonArray array)
            foreach (var p in array)
                if (p is JsonValue v && v.TryGetValue<string>(out var name)) list.Add(name);
        return list;
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static string Describe(string what, int status, JsonObject? body)
    {
        var message = BackendTransport.ErrorMessageOf(body);
        return string.IsNullOrEmpty(message) ? $"{what}: HTTP {status}" : $"{what}: {message}";
    }
}
