using System.Diagnostics.Metrics;
using Prometheus;

namespace Velloran.Server;

/// <summary>
/// The instance's metrics in the Prometheus text format: requests and their latency per
/// function, refusals by error code, and the database pool's connections. Each backend has
/// its own registry, so several in one process (the tests, the embedded one) never mix counts.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    private readonly CollectorRegistry m_Registry = Metrics.NewCustomRegistry();
    private readonly Counter m_Requests;
    private readonly Histogram m_Duration;
    private readonly Counter m_Refusals;
    private readonly Gauge m_InFlight;
    private readonly Gauge m_Pool;
    private readonly Gauge m_PoolMax;
    private readonly MeterListener m_Listener = new();
    // Pool readings of the last collection: (state) -> connections, summed over the pools.
    private readonly Dictionary<string, long> m_PoolReading = new(StringComparer.Ordinal);
    private long m_PoolMaxReading;

    public ServerMetrics()
    {
        var f = Metrics.WithCustomRegistry(m_Registry);
        m_Requests = f.CreateCounter("velloran_requests_total", "Requests answered, by function (or route class) and HTTP status.",
            new CounterConfiguration { LabelNames = new[] { "function", "status" } });
        m_Duration = f.CreateHistogram("velloran_request_duration_seconds", "Time from the request's arrival to its answer, by function (or route class).",
            new HistogramConfiguration
            {
                LabelNames = new[] { "function" },
                // 0.5 ms to about 8 s: a cached read is well under a millisecond, a cold database far above.
                Buckets = Histogram.ExponentialBuckets(0.0005, 2, 15),
            });
        m_Refusals = f.CreateCounter("velloran_refusals_total", "Function answers that were refusals, by function and error code.",
            new CounterConfiguration { LabelNames = new[] { "function", "code" } });
        m_InFlight = f.CreateGauge("velloran_requests_in_flight", "Requests being worked on now.");
        m_Pool = f.CreateGauge("velloran_db_pool_connections", "Database pool connections, by state (used, idle).",
            new GaugeConfiguration { LabelNames = new[] { "state" } });
        m_PoolMax = f.CreateGauge("velloran_db_pool_max_connections", "The largest number of connections the database pool may open.");

        // The PostgreSQL driver reports its pool through .NET metrics; read at each scrape.
        m_Listener.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Meter.Name == "Npgsql" && instrument.Name is "db.client.connection.count" or "db.client.connection.max")
                listener.EnableMeasurementEvents(instrument);
        };
        m_Listener.SetMeasurementEventCallback<int>((i, v, tags, _) => OnPool(i, v, tags));
        m_Listener.SetMeasurementEventCallback<long>((i, v, tags, _) => OnPool(i, v, tags));
        m_Listener.Start();
        m_Registry.AddBeforeCollectCallback(CollectPool);
    }

    public void InFlight(int delta) => m_InFlight.Inc(delta);

    public void Observe(string function, int status, double seconds)
    {
        m_Requests.WithLabels(function, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        m_Duration.WithLabels(function).Observe(seconds);
    }

    public void Refused(string function, int code)
        => m_Refusals.WithLabels(function, code.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();

    public Task WriteAsync(Stream to, CancellationToken ct) => m_Registry.CollectAndExportAsTextAsync(to, ct);

    private void CollectPool()
    {
        lock (m_PoolReading)
        {
            m_PoolReading.Clear();
            m_PoolMaxReading = 0;
            m_Listener.RecordObservableInstruments();
            foreach (var state in new[] { "used", "idle" })
                m_Pool.WithLabels(state).Set(m_PoolReading.GetValueOrDefault(state));
            m_PoolMax.Set(m_PoolMaxReading);
        }
    }

    private void OnPool(Instrument instrument, long value, ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        if (instrument.Name == "db.client.connection.max")
        {
            m_PoolMaxReading += value;
            return;
        }
        string? state = null;
        foreach (var (key, v) in tags)
        {
            if (key is "db.client.connection.state" or "state")
                state = v as string;
        }
        if (state != null)
            m_PoolReading[state] = m_PoolReading.GetValueOrDefault(state) + value;
    }

    public void Dispose() => m_Listener.Dispose();
}
