/*
 * Sends one HTTP request over a plain TCP socket and reads the answer while the body is still
 * being written. SendAsync writes the head, starts ReadAnswerAsync and then lets the caller's
 * delegate write the body, for which WriteChunkedAsync can be used. ReadAnswerAsync finds the end
 * of the answer from its headers and passes a chunked body through Unchunk.
 */
using System.Net.Sockets;
using System.Text;

namespace Velloran.Server.Tests;

/// <summary>
/// HTTP/1.1 over a bare socket, for what a client library will not send: a body that stops
/// half way, or a chunked body of any size written while the answer is read.
/// </summary>
public static class RawHttp
{
    public static async Task<(int Status, string Body)> SendAsync(Uri baseAddress, string method, string path, IReadOnlyDictionary<string, string> headers,
        Func<Stream, Task> writeBody, CancellationToken ct)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(baseAddress.Host, baseAddress.Port, ct);
        var stream = client.GetStream();
        // Only Host is added here. The caller's headers must say how the body is framed, by
        // Content-Length or Transfer-Encoding.
        var head = new StringBuilder($"{method} {path} HTTP/1.1\r\nHost: {baseAddress.Authority}\r\n");
        foreach (var (k, v) in headers)
            head.Append(k).Append(": ").Append(v).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), ct);
        // Started before the body is written, so an answer the server gives early, such as a
        // refusal of a large body, is read even if the writing then fails.
        var reading = ReadAnswerAsync(stream, ct);
        try
        {
            await writeBody(stream);
        }
        catch (IOException)
        {
            // The server answered and closed before the whole body went: the answer is what counts.
        }
        return await reading;
    }

    private static async Task<(int Status, string Body)> ReadAnswerAsync(Stream stream, CancellationToken ct)
    {
        var received = new MemoryStream();
        var buffer = new byte[8192];
        int headerEnd;
        // Searches all the bytes so far after each read, because the blank line that ends the head
        // may be split between two reads.
        while ((headerEnd = IndexOf(received, "\r\n\r\n"u8)) < 0)
        {
            var n = await stream.ReadAsync(buffer, ct);
            if (n == 0)
                throw new IOException("the connection closed before an answer");
            received.Write(buffer, 0, n);
        }
        var head = Encoding.ASCII.GetString(received.GetBuffer(), 0, headerEnd);
        var status = int.Parse(head.Split(' ')[1]);
        var lines = head.Split("\r\n");
        var lengthLine = lines.FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var chunked = lines.Any(l => l.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase) && l.Contains("chunked", StringComparison.OrdinalIgnoreCase));
        // With neither a length nor chunks, the body counts as empty and reading stops after the
        // head.
        var length = lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim());
        while (chunked ? IndexOf(received, "\r\n0\r\n\r\n"u8) < 0 : received.Length < headerEnd + 4 + length)
        {
            var n = await stream.ReadAsync(buffer, ct);
            // A close in the middle of the body ends the reading without an error; only a close
            // before the full head throws.
            if (n == 0)
                break;
            received.Write(buffer, 0, n);
        }
        var body = Encoding.UTF8.GetString(received.GetBuffer(), headerEnd + 4, (int)received.Length - headerEnd - 4);
        return (status, chunked ? Unchunk(body) : body);
    }

    /// <summary>
    /// Expects the closing zero chunk to be there. For "5\r\nhello\r\n0\r\n\r\n" the size line ends
    /// at 1, the data starts at 3, and the next size line is at 1 + 2 + 5 + 2 = 10, where 0 ends
    /// the loop.
    /// </summary>
    private static string Unchunk(string text)
    {
        var body = new StringBuilder();
        var at = 0;
        while (true)
        {
            var end = text.IndexOf("\r\n", at, StringComparison.Ordinal);
            var size = Convert.ToInt32(text[at..end], 16);
            if (size == 0)
                return body.ToString();
            body.Append(text, end + 2, size);
            at = end + 2 + size + 2;
        }
    }

    /// <summary>
    /// Limited to Length because GetBuffer returns the whole allocated array, which can be longer
    /// than what was received.
    /// </summary>
    private static int IndexOf(MemoryStream ms, ReadOnlySpan<byte> what) => ms.GetBuffer().AsSpan(0, (int)ms.Length).IndexOf(what);

    /// <summary>Writes <paramref name="total"/> bytes of JSON-ish filler as chunks of 64 KiB.</summary>
    public static async Task WriteChunkedAsync(Stream stream, long total)
    {
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        for (long sent = 0; sent < total; sent += chunk.Length)
        {
            // The last chunk may be shorter: a total of 100000 goes out as 65536 (hex 10000) and
            // 34464 (hex 86a0). A total of 0 sends only the closing chunk.
            var n = (int)Math.Min(chunk.Length, total - sent);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("x") + "\r\n"));
            await stream.WriteAsync(chunk.AsMemory(0, n));
            await stream.WriteAsync("\r\n"u8.ToArray());
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
    }
}
