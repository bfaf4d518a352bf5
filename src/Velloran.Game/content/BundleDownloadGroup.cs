using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The downloads of one check, as one entry of the packet queue: several bundles are in flight
/// at once over the transfer client's kept-alive connections, and each one that ends makes
/// room for the next at once, on the main thread's work queue. The first failure gives up the
/// others still running and stops the queue as a single failed download does.
/// </summary>
public sealed class BundleDownloadGroup : BasedPacket
{
    /// <summary>How many bundles are fetched at the same time by default.</summary>
    public const int kMAX_IN_FLIGHT = 4;

    private readonly List<BundleDownloadPacket> m_Packets;
    private readonly List<BundleDownloadPacket> m_InFlight = new();
    private readonly long m_TotalBytes;
    private Action? m_Completion;
    private int m_Next;
    private long m_FinishedBytes;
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
            long sum = m_FinishedBytes;
            foreach (var p in m_InFlight) sum += p.BytesReceived;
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
        // Frames only carry the progress display; transfers start and end on the work queue.
        while (!m_IsOver)
        {
            ReportProgress();
            Application.KeepAwake();
            yield return null;
        }
    }

    private void ReportProgress()
        => InvokeProgress(m_TotalBytes > 0 ? (float)Math.Clamp((double)BytesReceived / m_TotalBytes, 0, 1) : 0f);

    private void StartMore()
    {
        while (!m_IsOver && m_InFlight.Count < Math.Max(1, MaxInFlight) && m_Next < m_Packets.Count)
        {
            var packet = m_Packets[m_Next++];
            m_InFlight.Add(packet);
            PeakInFlight = Math.Max(PeakInFlight, m_InFlight.Count);
            packet.Begin(OnPacketFinished);
        }
    }

    private void OnPacketFinished(BundleDownloadPacket packet, bool isError, AssetBundle? bundle)
    {
        if (m_IsOver || !m_InFlight.Remove(packet))
        {
            bundle?.Unload(true);
            return;
        }
        m_FinishedBytes += packet.BytesReceived;
        if (isError)
        {
            Fail(packet);
            return;
        }
        packet.ReportSuccess(bundle);
        StartMore();
        if (m_InFlight.Count == 0 && m_Next >= m_Packets.Count) Over();
        else ReportProgress();
    }

    private void Fail(BundleDownloadPacket failed)
    {
        m_IsOver = true;
        foreach (var p in m_InFlight) p.Cancel();
        m_InFlight.Clear();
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
        m_IsOver = true;
        foreach (var p in m_Packets) p.DisposePacket();
        m_InFlight.Clear();
        base.DisposePacket();
    }
}
