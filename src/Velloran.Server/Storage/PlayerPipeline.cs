namespace Velloran.Server.Storage;

/// <summary>
/// A player's request as every database runs it: read the row, refuse by session or replay by
/// key, run the rules, and write what they decided. The statements, the checks and the guards are
/// written here once; a <see cref="PlayerTransaction"/> only decides how they reach its database.
/// </summary>
internal static class PlayerPipeline
{
    /// <summary>
    /// The player's row with the state of the request's own session. Revocation is read whether or
    /// not the session is the current one: a revoked session is refused on every path.
    /// </summary>
    public const string kPLAYER_ROW =
        "SELECT doc, priv, current_session, (SELECT revoked FROM sessions WHERE session_id = @s AND uuid = @u) FROM users WHERE uuid = @u";

    public const string kSTORED_ANSWER = "SELECT request_hash, answer FROM requests WHERE uuid = @u AND idem_key = @k";

    private const string kUPDATE_ROW = "UPDATE users SET doc = @d, priv = @v, updated = @n WHERE uuid = @u";
    private const string kDELETE_ROW = "DELETE FROM users WHERE uuid = @u";
    /// <summary>Where nothing is locked, the row is written only if it is still what the rules were run on.</summary>
    private const string kUNCHANGED = " AND doc = @od AND priv = @op AND current_session = @s";

    /// <summary>Conflicts a request may meet (another writer changed what it read) before it is given up as a fault.</summary>
    public const int kMAX_ATTEMPTS = 8;

    /// <summary>The outcome that ends a request before any rule runs, or null when the rules run.</summary>
    public static PlayerOutcome? Refusal(PlayerRead read, string sessionId, string requestHash)
    {
        if (read.Doc == null || read.Priv == null)
            return new PlayerOutcome(kPLAYER_OUTCOME.NoUser, null);
        if (read.Revoked is null or not 0)
            return new PlayerOutcome(kPLAYER_OUTCOME.SessionRevoked, null);
        if (read.CurrentSession != sessionId)
            return new PlayerOutcome(kPLAYER_OUTCOME.SessionSuperseded, null);
        if (read.StoredHash != null)
        {
            return read.StoredHash == requestHash
                ? new PlayerOutcome(kPLAYER_OUTCOME.Replayed, read.StoredAnswer)
                : new PlayerOutcome(kPLAYER_OUTCOME.KeyConflict, null);
        }
        return null;
    }

    /// <summary>The statements that write a committed change, in the order they run.</summary>
    /// <param name="optimistic">True where the read locked nothing: the row's write then checks it is unchanged.</param>
    public static List<PlayerStatement> Writes(string uuid, string sessionId, string? idempotencyKey, string requestHash, PlayerRead read,
        PlayerMutation mutation, long now, bool optimistic)
    {
        var list = new List<PlayerStatement>(4 + mutation.Ledger.Count + mutation.ClaimedOfferwallTransactions.Count);
        var rowGuard = optimistic ? kPLAYER_GUARD.ChangesOne : kPLAYER_GUARD.None;
        if (mutation.DeleteAccount)
        {
            list.Add(optimistic
                ? new(kDELETE_ROW + kUNCHANGED, [("@u", uuid), ("@od", read.Doc), ("@op", read.Priv), ("@s", sessionId)], rowGuard)
                : new(kDELETE_ROW, [("@u", uuid)]));
            list.Add(new("DELETE FROM credentials WHERE uuid = @u", [("@u", uuid)]));
            list.Add(new("UPDATE sessions SET revoked = 1 WHERE uuid = @u", [("@u", uuid)]));
            list.Add(new("DELETE FROM topics WHERE uuid = @u", [("@u", uuid)]));
        }
        else
        {
            (string, object?)[] values = [("@d", mutation.DocumentJson ?? read.Doc), ("@v", mutation.PrivateJson ?? read.Priv), ("@n", now), ("@u", uuid)];
            list.Add(optimistic
                ? new(kUPDATE_ROW + kUNCHANGED, [.. values, ("@od", read.Doc), ("@op", read.Priv), ("@s", sessionId)], rowGuard)
                : new(kUPDATE_ROW, values));
        }
        foreach (var entry in mutation.Ledger)
        {
            list.Add(new("INSERT INTO ledger (uuid, idem_key, function, api_type, item_code, delta, balance, reason, created) VALUES (@u, @k, @f, @a, @i, @d, @b, @r, @n)",
                [("@u", uuid), ("@k", idempotencyKey ?? ""), ("@f", mutation.Function), ("@a", mutation.ApiType),
                 ("@i", entry.ITEM_CODE), ("@d", entry.DELTA), ("@b", entry.BALANCE), ("@r", entry.REASON), ("@n", now)]));
        }
        // A credit granted twice is money made from nothing: the claim must take the one unclaimed row.
        foreach (var txid in mutation.ClaimedOfferwallTransactions)
        {
            list.Add(new("UPDATE offerwall SET claimed_key = @k WHERE txid = @t AND uuid = @u AND claimed_key IS NULL",
                [("@k", idempotencyKey ?? "-"), ("@t", txid), ("@u", uuid)], kPLAYER_GUARD.ChangesOne));
        }
        // Same as a credit: a view that pays twice is a reward made from nothing.
        foreach (var viewId in mutation.SpentAdViews)
        {
            list.Add(new("UPDATE ad_views SET spent_key = @k WHERE view_id = @t AND uuid = @u AND spent_key IS NULL",
                [("@k", idempotencyKey ?? "-"), ("@t", viewId), ("@u", uuid)], kPLAYER_GUARD.ChangesOne));
        }
        if (idempotencyKey != null)
        {
            list.Add(new("INSERT INTO requests (uuid, idem_key, request_hash, answer, created) VALUES (@u, @k, @h, @a, @n)",
                [("@u", uuid), ("@k", idempotencyKey), ("@h", requestHash), ("@a", mutation.Answer), ("@n", now)], kPLAYER_GUARD.KeyFree));
        }
        return list;
    }

    /// <summary>
    /// Runs one request: the transaction of each attempt comes from <paramref name="begin"/>, and a
    /// write whose guard fails (another writer got there first) starts the request over from its read.
    /// </summary>
    public static async Task<PlayerOutcome> RunAsync(Func<int, CancellationToken, Task<PlayerTransaction>> begin, string uuid, string sessionId,
        string? idempotencyKey, string requestHash, Func<PlayerSnapshot, IPlayerReads, Task<PlayerMutation>> rules, long now, CancellationToken ct)
    {
        for (var attempt = 0; attempt < kMAX_ATTEMPTS; attempt++)
        {
            await using var tx = await begin(attempt, ct);
            var read = await tx.ReadAsync(uuid, sessionId, idempotencyKey, ct);
            var early = Refusal(read, sessionId, requestHash);
            if (early != null)
            {
                await tx.EndAsync();
                return early;
            }
            var mutation = await rules(new PlayerSnapshot(uuid, read.Doc!, read.Priv!), tx.Reads);
            if (!mutation.Commit)
            {
                await tx.EndAsync();
                return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
            }
            if (await tx.WriteAsync(Writes(uuid, sessionId, idempotencyKey, requestHash, read, mutation, now, tx.Optimistic), ct))
                return new PlayerOutcome(kPLAYER_OUTCOME.Done, mutation.Answer);
        }
        throw new InvalidOperationException("the player's row kept changing under the request");
    }
}
