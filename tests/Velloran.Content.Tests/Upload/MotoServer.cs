using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velloran.Content.Tests.Upload;

/// <summary>
/// A local S3-compatible server (moto_server from the Python package moto) on a free loopback port,
/// started once for a test class when the program is on PATH, stopped at disposal.
/// </summary>
public sealed class MotoServer : IDisposable
{
    private readonly Process? m_Process;

    public MotoServer()
    {
        var program = FindOnPath("moto_server");
        if (program == null)
        {
            WhyNot = "moto_server is not on PATH (pip install 'moto[server]' to run the bucket tests)";
            return;
        }
        var port = FreePort();
        var info = new ProcessStartInfo(program)
        {
            ArgumentList = { "-H", "127.0.0.1", "-p", port.ToString() },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        m_Process = Process.Start(info);
        if (m_Process == null)
        {
            WhyNot = "moto_server could not be started";
            return;
        }
        m_Process.OutputDataReceived += (_, _) => { };
        m_Process.ErrorDataReceived += (_, _) => { };
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
        Endpoint = $"http://127.0.0.1:{port}";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !m_Process.HasExited)
        {
            try
            {
                using var response = http.GetAsync(Endpoint + "/").GetAwaiter().GetResult();
                return;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                Thread.Sleep(200);
            }
        }
        WhyNot = m_Process.HasExited ? $"moto_server exited at start (code {m_Process.ExitCode})" : "moto_server did not answer within 60 s";
        Endpoint = null;
    }

    /// <summary>The server's address, or null when it is not running.</summary>
    public string? Endpoint { get; }

    /// <summary>Why there is no server, for the skip message.</summary>
    public string WhyNot { get; } = "";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (m_Process == null)
            return;
        try
        {
            if (!m_Process.HasExited)
            {
                m_Process.Kill(true);
                m_Process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        m_Process.Dispose();
    }
}
