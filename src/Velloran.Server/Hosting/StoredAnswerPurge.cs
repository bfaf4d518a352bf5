using Microsoft.Extensions.Logging;
using Velloran.Server.Storage;

namespace Velloran.Server;

/// <summary>
/// Removes what is kept only for a while: the answers stored under idempotency keys (whole user
/// documents among them) once their retention has passed, and used refresh tokens once no refresh
/// token of their age could still be valid. It runs beside the requests in small batches, each its
/// own short transaction, so a request waits at most for one batch, never for the whole purge.
/// </summary>
internal sealed class StoredAnswerPurge : IAsyncDisposable
{
    private readonly IBackendStore m_Store;
    private readonly BackendOptions m_Options;
    private readonly ILogger? m_Log;
    private readonly CancellationTokenSource m_Stop = new();
    private Task? m_Loop;

    public StoredAnswerPurge(IBackendStore store, BackendOptions options, ILogger? log)
    {
        m_Store = store;
        m_Options = options;
        m_Log = log;
    }

    public void Start() => m_Loop ??= Task.Run(LoopAsync);

    /// <summary>Purges everything that is due now, batch after batch; the totals.</summary>
    public async Task<(int Answers, int RefreshTokens)> RunOnceAsync(CancellationToken ct)
    {
        var now = m_Options.Clock.GetUtcNow();
        var answersBefore = (now - m_Options.AnswerRetention).ToUnixTimeMilliseconds();
        var refreshBefore = (now - m_Options.UsedRefreshRetention).ToUnixTimeMilliseconds();
        var total = (Answers: 0, RefreshTokens: 0);
        while (true)
        {
            var (answers, refresh) = await m_Store.PurgeAsync(answersBefore, refreshBefore, m_Options.PurgeBatch, ct);
            total = (total.Answers + answers, total.RefreshTokens + refresh);
            if (answers < m_Options.PurgeBatch && refresh < m_Options.PurgeBatch)
                return total;
            // Requests that queued behind this batch go first.
            await Task.Delay(m_Options.PurgePause, ct);
        }
    }

    private async Task LoopAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            try
            {
                var (answers, refresh) = await RunOnceAsync(m_Stop.Token);
                if (answers + refresh > 0)
                    m_Log?.LogInformation("purged {Answers} stored answers and {Refresh} used refresh tokens", answers, refresh);
                await Task.Delay(m_Options.PurgeInterval, m_Stop.Token);
            }
            catch (OperationCanceledException) when (m_Stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The database is away for a moment: the next round tries again.
                m_Log?.LogWarning("purge failed: {Type}: {Message}", e.GetType().Name, e.Message);
                try
                {
                    await Task.Delay(m_Options.PurgeInterval, m_Stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await m_Stop.CancelAsync();
        if (m_Loop != null)
            await m_Loop;
        m_Stop.Dispose();
    }
}
