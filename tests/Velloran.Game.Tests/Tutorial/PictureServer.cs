/*
 * Serves PNG bytes over loopback HTTP and records each requested path, and also builds the
 * one-colour PNGs that tests serve or cache. The constructor starts a background loop that runs
 * until Dispose stops the listener. Tests call Add and Requests from their own thread while the
 * loop reads and writes the same collections, so both are guarded by locks.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velloran.Game.Tests.Tutorial;

/// <summary>A loopback web server of PNG pictures by file name, counting what it is asked for.</summary>
internal sealed class PictureServer : IDisposable
{
    private readonly HttpListener m_Listener = new();
    private readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);
    private readonly List<string> m_Requests = new();

    public PictureServer()
    {
        // The listener's prefix needs a definite port, so a socket bound to port 0 gets a free one
        // from the system and releases it for the listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        m_Listener.Prefixes.Add(BaseAddress);
        m_Listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress { get; }

    /// <summary>
    /// A copy is returned, so a caller can enumerate it while the loop goes on adding.
    /// </summary>
    public IReadOnlyList<string> Requests { get { lock (m_Requests) return m_Requests.ToList(); } }

    public void Add(string path, byte[] bytes) { lock (m_Files) m_Files[path] = bytes; }

    private async Task Serve()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes this pending wait throw, which is how the loop normally
            // ends.
            try { context = await m_Listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            // Noted before the answer is sent, so a client that has its reply will find its
            // request in the list.
            lock (m_Requests) m_Requests.Add(path);
            byte[]? bytes;
            lock (m_Files) m_Files.TryGetValue(path, out bytes);
            context.Response.StatusCode = bytes is null ? 404 : 200;
            if (bytes is not null) await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        m_Listener.Stop();
        m_Listener.Close();
    }

    /// <summary>An opaque PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r, byte g, byte b)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG scanline starts with a filter byte; 0 means the pixels are stored
            // unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var packed = new MemoryStream();
        // Disposing the compressor writes out its remaining data, so this must end before packed
        // is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        // Eight bits per channel and colour type 6, which is RGBA, matching the four bytes written
        // per pixel.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// PNG integers are big-endian: 720 is written as 0, 0, 2, 208.
    /// </summary>
    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
