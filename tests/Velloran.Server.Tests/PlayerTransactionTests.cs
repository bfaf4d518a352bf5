/*
 * Tests ExecutePlayerAsync directly on a store, without the HTTP layer. OpenAsync makes a fresh
 * database holding user u1 and session s1, and each test then passes its own rules as a delegate
 * that returns a PlayerMutation built by Grant or WithView. The tests look at the outcome kind,
 * the ledger and the document to see what was written. The numbers passed as times are small and
 * rising, so no real clock is involved.
 */
using Velloran.Server.Storage;

namespace Velloran.Server.Tests;

/// <summary>The player transaction on each database, driven through the store with rules of the test's own.</summary>
public class PlayerTransactionTests
{
    private static async Task<(IBackendStore Store, string Dir)> OpenAsync(string kind)
    {
        // The directory is made for PostgreSQL as well, though only the other kind keeps its
        // database file there, so callers can delete it without asking which kind ran.
        var dir = Path.Combine(Path.GetTempPath(), "velloran-tx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var store = StoreFactory.Create(kind == "postgresql" ? await TestBackend.NewPostgresSchemaAsync() : Path.Combine(dir, "t.db"));
        await store.InitializeAsync(default);
        // The document starts at N = 0, so a later N of 5 or 10 tells which grant was written.
        await store.CreateUserAsync("u1", "anonymous", "h1", "{\"N\":0}", "{}", 1, default);
        await store.StartSessionAsync("s1", "u1", "r1", 1000, 1, default);
        return (store, dir);
    }

    /// <summary>
    /// A mutation that writes the given document and one ledger entry, and claims an offerwall
    /// transaction only when one is named.
    /// </summary>
    private static PlayerMutation Grant(string doc, string? claim = null) => new()
    {
        Answer = "{\"OK\":1}",
        DocumentJson = doc,
        PrivateJson = "{}",
        Ledger = [new LedgerEntry(200, 5, 5, "credit")],
        ClaimedOfferwallTransactions = claim == null ? [] : [claim],
        Function = "shop",
        ApiType = 1,
    };

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_credit_claimed_before_is_never_granted_again_and_nothing_of_its_request_is_written(string kind)
    {
        var (store, dir) = await OpenAsync(kind);
        await using var _ = store;
        Assert.True(await store.AddOfferwallCreditAsync("tx1", "u1", "wall", 5, 2, default));
        // The rules take the transaction id from the pending read, as real rules would, and
        // Assert.Single also proves that exactly one credit is waiting.
        var first = await store.ExecutePlayerAsync("u1", "s1", "k1", "h", async (_, reads) =>
            Grant("{\"N\":5}", Assert.Single(await reads.GetPendingOfferwallAsync("wall")).TransactionId), 3, default);
        Assert.Equal(kPLAYER_OUTCOME.Done, first.Kind);

        // Rules that claim the spent credit anyway (as a stale read would): each attempt meets the
        // claim's guard, runs again from the read, and the request fails without a write.
        var runs = 0;
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.ExecutePlayerAsync("u1", "s1", "k2", "h", (_, _) =>
        {
            runs++;
            return Task.FromResult(Grant("{\"N\":10}", "tx1"));
        }, 4, default));
        // More than one run shows that the store retried the rules before giving up, not that it
        // failed at the first conflict.
        Assert.True(runs > 1);

        var ledger = await store.ReadLedgerAsync("u1", default);
        Assert.Equal("k1", Assert.Single(ledger).IdempotencyKey);
        var doc = "";
        // Sends k2 again with the same hash. Done, and not Replayed, shows that the failed request
        // stored no answer under its key, and the snapshot still reads N = 5 from k1, not 10.
        var replay = await store.ExecutePlayerAsync("u1", "s1", "k2", "h", (snapshot, _) =>
        {
            doc = snapshot.DocumentJson;
            return Task.FromResult(PlayerMutation.Refuse("{}"));
        }, 5, default);
        Assert.Equal("{\"N\":5}", doc);
        Assert.Equal(kPLAYER_OUTCOME.Done, replay.Kind);
        // The store is still open here and may hold its file, so a failed delete is ignored; the
        // directory name is unique and cannot disturb another run.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task A_posted_advert_view_spent_before_never_pays_again_and_nothing_of_its_request_is_written(string kind)
    {
        var (store, dir) = await OpenAsync(kind);
        await using var _ = store;
        Assert.True(await store.AddAdViewAsync("v1", "u1", "lantern_rewarded", 2, 2, default));
        // The id alone makes a view a duplicate: the second add differs in player, placement and
        // times and is still turned away. The read in the rules below then finds the first one's
        // values unchanged.
        Assert.False(await store.AddAdViewAsync("v1", "u2", "elsewhere", 9, 9, default));
        var first = await store.ExecutePlayerAsync("u1", "s1", "k1", "h", async (_, reads) =>
        {
            Assert.Equal(new PostedAdView("v1", "u1", "lantern_rewarded", 2, false), await reads.GetPostedAdViewAsync("v1"));
            return WithView(Grant("{\"N\":5}"), "v1");
        }, 3, default);
        Assert.Equal(kPLAYER_OUTCOME.Done, first.Kind);

        // Rules that spend the view anyway (as a stale read would): each attempt meets the spend's
        // guard, runs again from the read, and the request fails without a write.
        PostedAdView? seen = null;
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.ExecutePlayerAsync("u1", "s1", "k2", "h", async (_, reads) =>
        {
            seen = await reads.GetPostedAdViewAsync("v1");
            return WithView(Grant("{\"N\":10}"), "v1");
        }, 4, default));
        // The last attempt read the view as spent and claimed it regardless, so it was the store
        // that stopped the payment and not the rules.
        Assert.True(seen?.Spent);
        Assert.Equal("k1", Assert.Single(await store.ReadLedgerAsync("u1", default)).IdempotencyKey);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Copies a mutation and adds the spent view. Claimed offerwall transactions are not carried
    /// over, so pass a Grant made without a claim.
    /// </summary>
    private static PlayerMutation WithView(PlayerMutation m, string viewId) => new()
    {
        Answer = m.Answer,
        DocumentJson = m.DocumentJson,
        PrivateJson = m.PrivateJson,
        Ledger = m.Ledger,
        SpentAdViews = [viewId],
        Function = m.Function,
        ApiType = m.ApiType,
    };

    [Theory]
    [MemberData(nameof(Stores.Kinds), MemberType = typeof(Stores))]
    public async Task The_session_and_the_key_are_checked_before_the_rules_and_a_key_replays_its_answer(string kind)
    {
        var (store, dir) = await OpenAsync(kind);
        await using var _ = store;
        // Counts how often the rules run. Of the six calls below only the first with k1 may reach
        // them, so the count must end at 1.
        var ran = 0;
        Task<PlayerMutation> Rules(PlayerSnapshot s, IPlayerReads r)
        {
            ran++;
            return Task.FromResult(Grant("{\"N\":1}"));
        }
        Assert.Equal(kPLAYER_OUTCOME.NoUser, (await store.ExecutePlayerAsync("nobody", "s1", null, "h", Rules, 2, default)).Kind);
        Assert.Equal(kPLAYER_OUTCOME.SessionRevoked, (await store.ExecutePlayerAsync("u1", "other", null, "h", Rules, 2, default)).Kind);
        var done = await store.ExecutePlayerAsync("u1", "s1", "k1", "h", Rules, 2, default);
        Assert.Equal((kPLAYER_OUTCOME.Done, "{\"OK\":1}"), (done.Kind, done.Answer));
        Assert.Equal((kPLAYER_OUTCOME.Replayed, "{\"OK\":1}"), ((await store.ExecutePlayerAsync("u1", "s1", "k1", "h", Rules, 3, default)) is var r ? (r.Kind, r.Answer) : default));
        // The same key with another request hash is a conflict, not a replay.
        Assert.Equal(kPLAYER_OUTCOME.KeyConflict, (await store.ExecutePlayerAsync("u1", "s1", "k1", "other body", Rules, 3, default)).Kind);
        // Starting s2 for the same user ends s1. The outcome is SessionSuperseded, distinct from
        // the SessionRevoked given above for a session id the store does not know.
        await store.StartSessionAsync("s2", "u1", "r2", 1000, 4, default);
        Assert.Equal(kPLAYER_OUTCOME.SessionSuperseded, (await store.ExecutePlayerAsync("u1", "s1", "k9", "h", Rules, 5, default)).Kind);
        Assert.Equal(1, ran);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
