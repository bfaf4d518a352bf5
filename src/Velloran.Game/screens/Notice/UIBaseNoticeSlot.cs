/*
 * Shows one notice's picture and reports to the board once its height is known. UpdateUI takes the
 * picture from NoticeCache or else queues a BytesPacket, whose answer reaches OnDownloaded; both
 * ways end in UsePicture, which sizes the texture and collider and notifies the board. Until then
 * PictureHeight is 0 and the board stops stacking at this slot.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// One announcement of the notice board: its picture, from the device's cache or downloaded
/// (and then cached); touching it opens the notice's link.
/// </summary>
public class UIBaseNoticeSlot : SObject
{
    public BoxCollider? m_BoxCollider;
    public UITexture? m_Texture;
    public NoticeData? m_Data;
    public BytesPacket? m_Packet;

    protected SLayer? m_Board;
    private Texture2D? m_Picture;

    /// <summary>The picture shown, or none while it is missing.</summary>
    public Texture2D? Picture => m_Picture;

    /// <summary>The picture's height in design units; 0 without a picture.</summary>
    public int PictureHeight => m_Picture?.height ?? 0;

    /// <summary>
    /// m_Packet is set only from queueing until the answer or disposal, so it doubles as the
    /// download flag.
    /// </summary>
    public bool IsDownloading => m_Packet is not null;

    /// <summary>
    /// On a cache hit the board is notified before this method returns, so the slot must already be
    /// in the board's list, as UIBaseNotice.UpdateUI ensures.
    /// </summary>
    public virtual void UpdateUI(NoticeData data, SLayer board)
    {
        Show();
        m_Data = data;
        m_Board = board;
        var address = data.IMAGE_PATH ?? "";
        var cached = NoticeCache.Load(address);
        if (cached is not null)
        {
            UsePicture(cached);
            return;
        }
        var url = NoticeCache.ResolveAddress(address, UIBundle.GetContentBaseURL());
        if (url is null)
        {
            SDebug.LogWarning($"Notice picture '{address}' is not a web address; the notice has no picture");
            return;
        }
        var packet = new BytesPacket((error, bytes) => OnDownloaded(address, error, bytes));
        packet.SetPath(url.AbsoluteUri);
        // Stored before the packet is queued, so that even an immediate answer leaves the field
        // null afterwards.
        m_Packet = packet;
        PacketManager.Instance.AddPacket(packet);
    }

    private void OnDownloaded(string address, string error, byte[]? bytes)
    {
        m_Packet = null;
        if (IsDestroyed || m_Data is null) return;
        if (error.Length > 0 || bytes is null || bytes.Length == 0)
        {
            SDebug.LogWarning($"Notice picture {address} was not downloaded: {(error.Length > 0 ? error : "no bytes")}");
            return;
        }
        var picture = NoticeCache.Decode(address, bytes);
        if (picture is null) return;
        // The picture is shown before it is saved, so a failed write to the cache does not keep it
        // off the board.
        UsePicture(picture);
        NoticeCache.Save(address, picture, bytes);
    }

    private void UsePicture(Texture2D picture)
    {
        m_Picture = picture;
        if (m_Texture is not null)
        {
            m_Texture.mainTexture = picture;
            m_Texture.SetDimensions(picture.width, picture.height);
        }
        if (m_BoxCollider is not null)
        {
            m_BoxCollider.size = new Vector3(picture.width, picture.height, 0f);
            // The collider hangs down from the slot's origin, matching the board's top-to-bottom
            // stacking: a picture 300 high gets its centre at y = -150 and covers 0 to -300.
            m_BoxCollider.center = new Vector3(0f, -picture.height / 2f, 0f);
        }
        m_Board?.Notify(UIBaseNotice.kNOTIFY.UpdateHeight);
    }

    public virtual void OnTouch()
    {
        var url = m_Data?.AOS_URL;
        if (!string.IsNullOrWhiteSpace(url)) UtilManager.Instance.OpenURL(url);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_Board = null;
        // Its answer must not land on a slot that is gone.
        m_Packet?.DisposePacket();
        m_Packet = null;
        if (m_Texture is not null) m_Texture.mainTexture = null;
        m_Picture = null;
        // The slot object is destroyed here rather than pushed back to a pool.
        if (!IsDestroyed) GameObject.Destroy(gameObject);
    }
}
