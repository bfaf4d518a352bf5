using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The downloads of one check, as one entry of the packet queue: several bundles are in flight
/// at once over the transfer client's kept-alive connections. A transfer that ends makes room
/// for the next one right there on its worker, so the wire never waits for a frame; the
/// outcomes reach the main thread through its work queue. The first failure gives up the
/// others still running and stops the queue as a single failed download does.
/// </summary>
public sealed class BundleDownloadGroup : BasedPacket
{
    /// <summary>How many bundles are fetched at the same time by default.</summary>
    public const int kMAX_IN_FLIGHT = 4;

    private readonly List<BundleDownloadPacket> m_Packets;
    private readonly List<BundleDownloadPacket> m_Started = new();
    private readonly long m_TotalBytes;
    private readonly object m_Lock = new();
    private Action? m_Completion;
    private int m_Next;
    private int m_Running;
    private int m_Finished;
    private int m_Concluded;
    private BundleDownloadPacket? m_Failed;
    private bool m_IsStopped;
    private bool m_IsOver;

    /// <param name="packets">The downloads in the order they are started.</param>
    /// <param name="totalBytes">What they weigh together, for the progress fraction (0: unknown).</param>
    public BundleDownloadGroup(IEnumerable<BundleDownloadPacket> packets, long totalBytes)
    {
        m_Packets = packets.ToList();
        m_TotalBytes = totalBytes;
    }

    public int MaxInFlight { get; set; } = kMAX_IN_FLIGHT;

    /// <summary>The most downloads that ran at the same time.</summary>
    public int PeakInFlight { get; private set; }

    /// <summary>Bytes received by all downloads of the group so far: exact, and only ever growing.</summary>
    public long BytesReceived
    {
        get
        {
            BundleDownloadPacket[] started;
            lock (m_Lock) started = m_Started.ToArray();
            long sum = 0;
            foreach (var p in started) sum += p.BytesReceived;
            return sum;
        }
    }

    public bool IsOver => m_IsOver;

    public override IEnumerator Execute(Action completion)
    {
        m_Completion = completion;
        if (m_Packets.Count == 0)
        {
            Over();
            yield break;
        }
        StartMore();
        // Frames only carry the progress display; transfers start and end without them.
        while (!m_IsOver)
        {
            ReportProgress();
            Application.KeepAwake();
            yield return null;
        }
    }

    private void ReportProgress()
        => InvokeProgress(m_TotalBytes > 0 ? (float)Math.Clamp((double)BytesReceived / m_TotalBytes, 0, 1) : 0f);

    // Called on the main thread at the start and on a worker each time a transfer ends.
    private void StartMore()
    {
        lock (m_Lock)
        {
            while (!m_IsStopped && m_Running < Math.Max(1, MaxInFlight) && m_Next < m_Packets.Count)
            {
                var packet = m_Packets[m_Next++];
                m_Started.Add(packet);
                m_Running++;
                PeakInFlight = Math.Max(PeakInFlight, m_Running);
                packet.Begin(OnPacketFinished, OnTransferEnded);
            }
        }
    }

    private void OnTransferEnded(bool isError)
    {
        lock (m_Lock)
        {
            m_Running--;
            // A failure stops the starts here already, not only when the main thread hears of it.
            if (isError) m_IsStopped = true;
        }
        StartMore();
    }

    private void OnPacketFinished(BundleDownloadPacket packet, bool isError, AssetBundle? bundle)
    {
        if (m_IsOver)
        {
            bundle?.Unload(true);
            return;
        }
        m_Concluded++;
        if (isError)
        {
            // Nothing new starts; what is already on the wire still lands in the cache, so a
            // fresh check does not fetch it again.
            lock (m_Lock) m_IsStopped = true;
            m_Failed ??= packet;
        }
        else
        {
            m_Finished++;
            packet.ReportSuccess(bundle);
        }
        if (m_IsOver) return;
        if (m_Failed is not null)
        {
            int started;
            lock (m_Lock) started = m_Started.Count;
            if (m_Concluded >= started) Fail(m_Failed);
        }
        else if (m_Finished >= m_Packets.Count) Over();
        else ReportProgress();
    }

    /// <summary>Whether a download failed: no further one starts, and the failure is reported once the others on the wire have landed.</summary>
    public bool IsStopping => m_Failed is not null;

    private void Fail(BundleDownloadPacket failed)
    {
        m_IsOver = true;
        failed.ReportFailure();
        Finish();
    }

    private void Over()
    {
        m_IsOver = true;
        ReportProgress();
        Finish();
    }

    private void Finish()
    {
        var completion = m_Completion;
        m_Completion = null;
        completion?.Invoke();
    }

    public override void DisposePacket()
    {
        lock (m_Lock) m_IsStopped = true;
        m_IsOver = true;
        foreach (var p in m_Packets) p.DisposePacket();
        base.DisposePacket();
    }
}
