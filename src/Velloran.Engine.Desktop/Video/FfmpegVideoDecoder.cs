/*
 * Plays one video per instance by running two child processes: a first one reports the video's
 * facts as JSON, a second writes raw frames to a pipe. Both Open overloads settle on a single
 * input and hand it to Start, which probes, fixes the output size, launches ffmpeg and starts the
 * reader thread. That thread fills buffers in ReadLoop and queues them, while TryReadFrame takes
 * them out in order and returns each buffer for reuse. The two sides share the queue, the free
 * stack and the end flags under one lock and wake each other through it. Open must succeed before
 * frames can be read, and Dispose ends the process, the thread and any temporary file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Decodes video with the system's ffmpeg program: ffprobe reads the size, rate and length,
/// ffmpeg pipes raw RGBA frames to standard output, and a background thread keeps a few frames
/// ahead in a small ring. Without ffmpeg on the PATH there is no decoder and videos play as
/// timers (one warning in the log).
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    /// <summary>
    /// Caps the queued frames. With one thread calling TryReadFrame, at most five buffers exist:
    /// four queued or being filled, and one being copied out.
    /// </summary>
    private const int kRING = 4;
    /// <summary>Frames larger than this on either side are scaled down (keeps memory and upload time bounded).</summary>
    private const int kMAX_SIDE = 1280;
    private static readonly TimeSpan kFRAME_WAIT = TimeSpan.FromSeconds(5);

    private readonly string m_Ffmpeg, m_Ffprobe;
    private Process? m_Process;
    private Thread? m_Reader;
    private string? m_TempFile;
    /// <summary>
    /// Each buffer has one holder at a time: this queue, the free stack, the reader while filling
    /// it, or TryReadFrame while copying it.
    /// </summary>
    private readonly Queue<byte[]> m_Ready = new();
    private readonly Stack<byte[]> m_Free = new();
    private readonly object m_Lock = new();
    /// <summary>
    /// Read and written only under m_Lock; every change is followed by a pulse so a waiting thread
    /// sees it.
    /// </summary>
    private bool m_Ended, m_Disposed;
    /// <summary>
    /// Set before the reader thread starts and left alone afterwards, so both threads use it
    /// without the lock.
    /// </summary>
    private int m_FrameBytes;

    /// <summary>
    /// After a successful Open these are the size of the delivered frames, which for a large video
    /// is smaller than the source.
    /// </summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; }
    public double Length { get; private set; }

    private FfmpegVideoDecoder(string ffmpeg, string ffprobe)
    {
        m_Ffmpeg = ffmpeg;
        m_Ffprobe = ffprobe;
    }

    /// <summary>Plugs the decoder into the video player when ffmpeg and ffprobe are installed; false (and one warning) when not.</summary>
    public static bool Install()
    {
        var ffmpeg = FindOnPath("ffmpeg");
        var ffprobe = FindOnPath("ffprobe");
        // Both programs are needed, since no frame can be cut from the pipe without the size
        // ffprobe gives. On failure the factory is cleared, even if one was set before.
        if (ffmpeg is null || ffprobe is null)
        {
            EngineLog.WarningOnce("video:ffmpeg", "ffmpeg/ffprobe not found on PATH: videos play without pictures");
            VideoPlayer.DecoderFactory = null;
            return false;
        }
        VideoPlayer.DecoderFactory = () => new FfmpegVideoDecoder(ffmpeg, ffprobe);
        return true;
    }

    /// <summary>A decoder if ffmpeg is installed; null otherwise.</summary>
    public static FfmpegVideoDecoder? TryCreate()
        => FindOnPath("ffmpeg") is { } f && FindOnPath("ffprobe") is { } p ? new FfmpegVideoDecoder(f, p) : null;

    /// <summary>The full path of an executable found on PATH, like the shell would, or null.</summary>
    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe", program } : new[] { program };
        // Directory order wins over name order: both Windows names are tried in one directory
        // before the next is searched.
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var n in names)
            {
                var full = Path.Combine(dir, n);
                if (!File.Exists(full)) continue;
                if (OperatingSystem.IsWindows()) return full;
                try
                {
                    // One execute bit of the three is enough. A file whose mode can't be read for
                    // an I/O reason is passed over and the search goes on.
                    if ((File.GetUnixFileMode(full) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0) return full;
                }
                catch (IOException) { }
            }
        return null;
    }

    public bool Open(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        // ffmpeg is given a file to read, so the bytes go to disk first. Process id and GUID keep
        // decoders from sharing a name; Dispose deletes the file.
        m_TempFile = Path.Combine(Path.GetTempPath(), $"velloran-video-{Environment.ProcessId}-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(m_TempFile, data);
        return Start(m_TempFile);
    }

    public bool Open(string pathOrUrl)
    {
        if (string.IsNullOrWhiteSpace(pathOrUrl)) return false;
        string? input;
        if (Uri.TryCreate(pathOrUrl, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            // Only web addresses: ffmpeg's other protocols (concat, subfile, pipes) are no business of content.
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                EngineLog.Warning($"Video address {pathOrUrl} is not http or https");
                return false;
            }
            input = uri.AbsoluteUri;
        }
        else
        {
            // A file URL is turned into a plain path, and a relative path, for which uri is null,
            // is resolved against the current directory.
            var full = Path.GetFullPath(uri?.IsFile == true ? uri.LocalPath : pathOrUrl);
            if (!File.Exists(full)) return false;
            input = full;
        }
        return Start(input);
    }

    /// <summary>ffmpeg's name for an input: files by the "file:" protocol, so a name is never read as an option or another protocol.</summary>
    private static string InputName(string input) => input.StartsWith("http://", StringComparison.Ordinal) || input.StartsWith("https://", StringComparison.Ordinal) ? input : "file:" + input;

    private bool Start(string input)
    {
        if (!Probe(input)) return false;
        int outW = Width, outH = Height;
        if (outW > kMAX_SIDE || outH > kMAX_SIDE)
        {
            // The smaller ratio keeps the shape and fits both sides; clearing the low bit makes
            // each side even, with 2 as the least. A 2560x1438 video gives k = 0.5, so 1280 by
            // 719, which becomes 718, and a frame takes 1280 * 718 * 4 = 3,676,160 bytes.
            double k = Math.Min(kMAX_SIDE / (double)outW, kMAX_SIDE / (double)outH);
            outW = Math.Max(2, (int)(outW * k) & ~1);
            outH = Math.Max(2, (int)(outH * k) & ~1);
        }
        Width = outW;
        Height = outH;
        m_FrameBytes = Width * Height * 4;

        var psi = new ProcessStartInfo(m_Ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // The pipe carries bare pixels with no headers, so the scale filter and rgba format must
        // match m_FrameBytes exactly or each later frame would be cut at the wrong place.
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file,http,https,tcp,tls", "-i", InputName(input),
                     "-an", "-sn", "-vf", $"scale={Width}:{Height}", "-f", "rawvideo", "-pix_fmt", "rgba", "-" })
            psi.ArgumentList.Add(a);
        try
        {
            m_Process = Process.Start(psi);
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"ffmpeg could not be started: {ex.Message}");
            return false;
        }
        if (m_Process is null) return false;
        // The thread captures this local rather than the field, which Dispose sets to null.
        var proc = m_Process;
        proc.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) EngineLog.Debug("ffmpeg: " + e.Data); };
        // Error output has to be drained all the time; a full pipe would block ffmpeg and stop the
        // frames.
        proc.BeginErrorReadLine();
        m_Reader = new Thread(() => ReadLoop(proc.StandardOutput.BaseStream)) { IsBackground = true, Name = "Velloran video" };
        m_Reader.Start();
        return true;
    }

    private bool Probe(string input)
    {
        var psi = new ProcessStartInfo(m_Ffprobe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in new[] { "-v", "error", "-protocol_whitelist", "file,http,https,tcp,tls", "-select_streams", "v:0",
                     "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,duration:format=duration", "-of", "json", InputName(input) })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return false;
            // Read alongside standard output, so ffprobe can't block on a full error pipe while
            // ReadToEnd waits for it.
            var errTask = p.StandardError.ReadToEndAsync();
            var json = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(15000)) { try { p.Kill(true); } catch { } return false; }
            if (p.ExitCode != 0)
            {
                EngineLog.Warning($"ffprobe could not read the video: {errTask.Result.Trim()}");
                return false;
            }
            // Parsed inside the try, so malformed JSON or a size that isn't an integer ends as a
            // warning and false.
            return ParseProbe(json);
        }
        catch (Exception ex)
        {
            EngineLog.Warning($"ffprobe failed: {ex.Message}");
            return false;
        }
    }

    internal bool ParseProbe(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // No entry here means the input has no video stream, as with a sound-only file.
        if (!doc.RootElement.TryGetProperty("streams", out var streams) || streams.GetArrayLength() == 0) return false;
        var s = streams[0];
        Width = s.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
        Height = s.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
        double rate = Rate(s, "avg_frame_rate");
        // An average of "0/0" counts as 0 and falls to the second rate, then to 30; "30000/1001"
        // gives about 29.97.
        if (rate <= 0 || rate > 240) rate = Rate(s, "r_frame_rate");
        FrameRate = rate is > 0 and <= 240 ? rate : 30;
        double len = Seconds(s, "duration");
        // Some streams carry no length of their own, so the container's is used; 0 is left when
        // neither has one.
        if (len <= 0 && doc.RootElement.TryGetProperty("format", out var fmt)) len = Seconds(fmt, "duration");
        Length = Math.Max(0, len);
        return Width > 0 && Height > 0;

        static double Rate(JsonElement e, string key)
        {
            if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return 0;
            var parts = (v.GetString() ?? "").Split('/');
            if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b > 0) return a / b;
            return parts.Length == 1 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
        }

        static double Seconds(JsonElement e, string key)
            => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
               && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
    }

    private void ReadLoop(Stream stdout)
    {
        try
        {
            while (true)
            {
                byte[] buf;
                lock (m_Lock)
                {
                    while (!m_Disposed && m_Ready.Count >= kRING) Monitor.Wait(m_Lock);
                    if (m_Disposed) return;
                    buf = m_Free.Count > 0 ? m_Free.Pop() : new byte[m_FrameBytes];
                }
                int got = 0;
                // A pipe hands over a frame in pieces, so reading goes on until the buffer is
                // full. This runs outside the lock, leaving TryReadFrame free to take queued
                // frames.
                while (got < m_FrameBytes)
                {
                    int n = stdout.Read(buf, got, m_FrameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                lock (m_Lock)
                {
                    // The stream has ended; a partly filled last buffer is dropped, but frames
                    // already queued are still delivered.
                    if (got < m_FrameBytes) { m_Ended = true; Monitor.PulseAll(m_Lock); return; }
                    m_Ready.Enqueue(buf);
                    Monitor.PulseAll(m_Lock);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            lock (m_Lock) { m_Ended = true; Monitor.PulseAll(m_Lock); }
        }
    }

    public bool TryReadFrame(byte[] rgba)
    {
        if (m_Process is null || rgba.Length < m_FrameBytes) return false;
        byte[] frame;
        lock (m_Lock)
        {
            // Fixed once, so being woken early doesn't lengthen the wait beyond five seconds in
            // total.
            var deadline = DateTime.UtcNow + kFRAME_WAIT;
            while (m_Ready.Count == 0 && !m_Ended && !m_Disposed)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) { EngineLog.Warning("Video decoding stalled; ending the clip"); return false; }
                Monitor.Wait(m_Lock, left);
            }
            if (m_Ready.Count == 0) return false;
            frame = m_Ready.Dequeue();
        }
        Buffer.BlockCopy(frame, 0, rgba, 0, m_FrameBytes);
        // Video has no transparency; force opaque so straight and premultiplied agree.
        for (int i = 3; i < m_FrameBytes; i += 4) rgba[i] = 255;
        lock (m_Lock)
        {
            m_Free.Push(frame);
            // Wakes a reader that found the queue full. Dequeuing alone doesn't signal it, so by
            // now the buffer is back for it to reuse.
            Monitor.PulseAll(m_Lock);
        }
        return true;
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            if (m_Disposed) return;
            m_Disposed = true;
            Monitor.PulseAll(m_Lock);
        }
        try
        {
            // Killing ffmpeg closes its end of the pipe, which releases a reader blocked in Read;
            // the pulse above releases one waiting for room.
            if (m_Process is { HasExited: false }) m_Process.Kill(entireProcessTree: true);
        }
        catch (Exception) { /* already gone */ }
        // Waits for the reader before its process object goes, but no longer than two seconds.
        m_Reader?.Join(TimeSpan.FromSeconds(2));
        m_Process?.Dispose();
        m_Process = null;
        if (m_TempFile is not null)
        {
            // Comes after the kill because Windows may refuse to delete a file that ffmpeg still
            // holds open.
            try { File.Delete(m_TempFile); } catch (IOException) { }
            m_TempFile = null;
        }
    }
}
