using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The queue of plain HTTP transfers: exactly one packet runs at a time, in the order they
/// were added. A packet waits for its turn, never for a frame: the next one starts as soon as
/// the one before has finished (a packet added to an idle queue starts on the next frame).
/// Backend calls do not use it. The bundle downloads of one check are a single packet that
/// runs several transfers of its own at once.
/// </summary>
public class PacketManager : SingletonSceneObject<PacketManager>
{
    /// <summary>Caps the speed of every transfer in bytes per second (0: none), to play as on a slow connection.</summary>
    public static long BytesPerSecondLimit
    {
        get => HttpTransfer.BytesPerSecondLimit;
        set => HttpTransfer.BytesPerSecondLimit = Math.Max(0, value);
    }

    public delegate void OnConnectHandler(bool connect);

    /// <summary>True when a packet starts, false when the queue has run empty or was cleared.</summary>
    public static event OnConnectHandler? OnConnect;

    private readonly Queue<BasedPacket> m_Queue = new();
    private bool m_IsDownloading;
    private bool m_IsError;
    private BasedPacket? m_Current;

    static PacketManager() => Singletons.OnReset(static () => OnConnect = null);

    public int Count => m_Queue.Count;

    public bool IsDownloading => m_IsDownloading;

    public void AddPacket(BasedPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        m_Queue.Enqueue(packet);
    }

    protected override void Update() => StartNext();

    private void StartNext()
    {
        if (m_IsDownloading || m_Queue.Count == 0 || m_IsError || !isActiveAndEnabled) return;
        m_IsDownloading = true;
        var head = m_Queue.Peek();
        m_Current = head;
        OnConnect?.Invoke(true);
        StartCoroutine(head.Execute(() => Finished(head)));
    }

    private void Finished(BasedPacket packet)
    {
        // A packet that drained the queue (or was dropped by the drain) finishes without
        // touching whatever runs now.
        if (!ReferenceEquals(packet, m_Current)) return;
        m_Current = null;
        if (m_Queue.Count > 0 && ReferenceEquals(m_Queue.Peek(), packet)) m_Queue.Dequeue();
        packet.DisposePacket();
        if (m_Queue.Count == 0) OnConnect?.Invoke(false);
        m_IsDownloading = false;
        // Each step of a chain (catalogue, manifest, bundles) would otherwise wait out a frame.
        StartNext();
    }

    /// <summary>Stops every transfer after a failure that must stop them all, then calls back.</summary>
    public void ResDownloadError(Action? callback)
    {
        m_IsError = true;
        m_Queue.Clear();
        OnConnect?.Invoke(false);
        m_IsDownloading = false;
        m_Current = null;
        m_IsError = false;
        callback?.Invoke();
    }

    public override void DisposeObject()
    {
        OnConnect?.Invoke(false);
        OnConnect = null;
        m_Queue.Clear();
        m_Current = null;
        m_IsDownloading = false;
        base.DisposeObject();
    }
}
