using System.Net;
using System.Text;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One HTTP request of a packet, run on a worker thread: the main thread polls its progress
/// and outcome each frame and never waits on it. A transfer that connects too slowly, or
/// whose answer stops arriving for <see cref="StallTimeout"/>, fails instead of hanging.
/// </summary>
internal sealed class HttpTransfer : IDisposable
{
    private const int kBUFFER_SIZE = 64 * 1024;

    private static readonly Lazy<HttpClient> s_Http = new(static () => new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Large bundles may take long in all; the stall watchdog below bounds each wait instead.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    public static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Caps the speed of all transfers together in bytes per second (0: no cap), to see the
    /// game as a player on a slow connection does; the app sets it from VELLORAN_DOWNLOAD_LIMIT_KBPS.
    /// </summary>
    public static long BytesPerSecondLimit
    {
        get => Interlocked.Read(ref s_Limit);
        set
        {
            Interlocked.Exchange(ref s_Limit, value);
            // A new cap holds from now on: waits planned under the old one end at once.
            CancellationTokenSource old;
            lock (s_PaceLock)
            {
                s_PaceNext = 0;
                old = s_PaceReset;
                s_PaceReset = new CancellationTokenSource();
            }
            old.Cancel();
            old.Dispose();
        }
    }

    // One timeline for every transfer: the pace is the connection's, however many share it.
    private static readonly object s_PaceLock = new();
    private static long s_Limit;
    private static long s_PaceNext;
    private static CancellationTokenSource s_PaceReset = new();

    private readonly CancellationTokenSource m_Cancel = new();
    private readonly ITransferSink? m_Sink;
    private readonly Action<HttpTransfer>? m_OnDone;
    private Action<byte[]>? m_OnArrived;
    private volatile bool m_IsDone;
    private float m_Progress;
    private long m_BytesReceived;
    private int m_Finished;
    private string m_Error = "";
    private byte[]? m_Data;

    private HttpTransfer(ITransferSink? sink = null, Action<HttpTransfer>? onDone = null)
    {
        m_Sink = sink;
        m_OnDone = onDone;
    }

    public bool IsDone => m_IsDone;
    public float Progress => Volatile.Read(ref m_Progress);
    /// <summary>Bytes of the answer received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref m_BytesReceived);
    /// <summary>Empty on success; read only once <see cref="IsDone"/> is true.</summary>
    public string Error => m_Error;
    public byte[]? Data => m_Data;

    /// <summary>A form posts the form; else no body gets; else the body is posted as JSON.</summary>
    /// <param name="onArrived">Told on the worker with the whole answer of a request that
    /// succeeded, before <see cref="IsDone"/> turns true: work that can start early starts there.</param>
    public static HttpTransfer Start(string url, PacketForm? form, string? body, Action<byte[]>? onArrived = null)
    {
        var transfer = new HttpTransfer { m_OnArrived = onArrived };
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            transfer.Finish($"not an http or https address: '{url}'", null);
            return transfer;
        }
        var request = new HttpRequestMessage(form is null && body is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (form is not null)
        {
            request.Content = new FormUrlEncodedContent(form.Fields);
            foreach (var (k, v) in form.Headers)
                if (!request.Headers.TryAddWithoutValidation(k, v)) request.Content.Headers.TryAddWithoutValidation(k, v);
        }
        else if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        _ = Task.Run(() => transfer.RunAsync(request));
        return transfer;
    }

    /// <summary>
    /// A GET whose answer streams into <paramref name="sink"/> rather than memory;
    /// <paramref name="onDone"/> is told on the worker once the outcome is known, so nobody has
    /// to poll for it.
    /// </summary>
    public static HttpTransfer StartDownload(string url, ITransferSink sink, Action<HttpTransfer>? onDone)
    {
        var transfer = new HttpTransfer(sink, onDone);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            transfer.Finish($"not an http or https address: '{url}'", null);
            return transfer;
        }
        _ = Task.Run(() => transfer.RunAsync(new HttpRequestMessage(HttpMethod.Get, uri)));
        return transfer;
    }

    /// <summary>Waits as long as the shared pace asks for after <paramref name="bytes"/> more bytes.</summary>
    private static async Task PaceAsync(int bytes, CancellationToken ct)
    {
        long limit = BytesPerSecondLimit;
        if (limit <= 0) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long due;
        CancellationToken reset;
        lock (s_PaceLock)
        {
            // A pause in the traffic earns no burst later: the timeline starts again from now.
            long start = Math.Max(now, s_PaceNext);
            due = start + (long)((double)bytes / limit * System.Diagnostics.Stopwatch.Frequency);
            s_PaceNext = due;
            reset = s_PaceReset.Token;
        }
        var wait = System.Diagnostics.Stopwatch.GetElapsedTime(now, due);
        if (wait <= TimeSpan.Zero) return;
        using var either = CancellationTokenSource.CreateLinkedTokenSource(ct, reset);
        try
        {
            await Task.Delay(wait, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // The cap changed meanwhile; the next chunk is paced by the new one.
        }
    }

    private async Task RunAsync(HttpRequestMessage request)
    {
        using var _ = request;
        var ct = m_Cancel.Token;
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(ct);
        try
        {
            stall.CancelAfter(StallTimeout);
            using var response = await s_Http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Finish($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", null);
                return;
            }
            var length = response.Content.Headers.ContentLength;
            await using var stream = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            using var buffer = m_Sink is not null ? null : length is > 0 and < int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
            var chunk = new byte[kBUFFER_SIZE];
            long received = 0;
            while (true)
            {
                stall.CancelAfter(StallTimeout);
                int read = await stream.ReadAsync(chunk, stall.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (m_Sink is not null) m_Sink.Write(chunk.AsSpan(0, read));
                else buffer!.Write(chunk, 0, read);
                received += read;
                Interlocked.Exchange(ref m_BytesReceived, received);
                if (length is > 0) Volatile.Write(ref m_Progress, Math.Min(1f, (float)received / length.Value));
                await PaceAsync(read, ct).ConfigureAwait(false);
            }
            if (length is { } expected && received != expected)
            {
                Finish($"the answer ended after {received} of {expected} bytes", null);
                return;
            }
            if (m_Sink is not null)
            {
                var refused = m_Sink.Complete();
                if (refused is not null)
                {
                    Finish(refused, null);
                    return;
                }
            }
            Volatile.Write(ref m_Progress, 1f);
            var data = buffer?.ToArray();
            if (data is not null && m_OnArrived is { } arrived)
            {
                try { arrived(data); }
                catch (Exception ex) { EngineLog.Error($"Early work on an HTTP answer failed: {ex}"); }
            }
            Finish("", data);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            Finish("cancelled", null);
        }
        catch (OperationCanceledException)
        {
            Finish($"no answer for {StallTimeout.TotalSeconds:0} seconds", null);
        }
        catch (HttpRequestException ex)
        {
            Finish(ex.Message, null);
        }
        catch (IOException ex)
        {
            Finish(ex.Message, null);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"HTTP transfer failed unexpectedly: {ex}");
            Finish(ex.Message, null);
        }
    }

    private void Finish(string error, byte[]? data)
    {
        // The outcome is told once, whatever fails after it.
        if (Interlocked.Exchange(ref m_Finished, 1) != 0) return;
        if (!string.IsNullOrEmpty(error)) m_Sink?.Abort();
        if (string.IsNullOrEmpty(error))
        {
            m_Data = data ?? Array.Empty<byte>();
            m_Error = "";
        }
        else
        {
            m_Data = null;
            m_Error = error;
        }
        m_IsDone = true;
        m_OnDone?.Invoke(this);
    }

    /// <summary>Stops a transfer still running; its worker ends on its own.</summary>
    public void Dispose()
    {
        if (!m_IsDone) m_Cancel.Cancel();
    }
}
