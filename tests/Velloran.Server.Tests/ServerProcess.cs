/*
 * Runs the server executable from the test output directory as a child process. `StartAsync`
 * collects its output and returns once a line names the listening address, while `RunAsync` waits
 * for the program to end and returns what it wrote. Both take their start settings from `Info`.
 * Whoever calls `StartAsync` owns the process and has to dispose it, which kills it if it is still
 * running.
 */
using System.Diagnostics;

namespace Velloran.Server.Tests;

/// <summary>The real server program as a child process, as an operator starts it.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process m_Process;
    /// <summary>
    /// Filled by the output callbacks on other threads and read through `Output`, so every access
    /// locks the list.
    /// </summary>
    private readonly List<string> m_Output = new();

    private ServerProcess(Process process) => m_Process = process;

    public Uri BaseAddress { get; private set; } = null!;

    public string Output
    {
        get
        {
            lock (m_Output)
                return string.Join("\n", m_Output);
        }
    }

    private static ProcessStartInfo Info(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Velloran.Server.exe" : "Velloran.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // The test's own settings must not leak into the child's.
        foreach (var name in new[] { "VELLORAN_DB", "VELLORAN_DB_FILE", "VELLORAN_DB_POOL", "VELLORAN_ADMIN_KEY", "VELLORAN_ADMIN_KEY_FILE", "VELLORAN_TOKEN_KEY_FILE", "VELLORAN_OFFERWALL_KEY_FILE", "VELLORAN_AD_COMPLETION_KEY_FILE" })
            info.Environment.Remove(name);
        // Applied after the removal, so a caller can still set one of these names on purpose, as
        // the kill test does with `VELLORAN_DB`.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            info.Environment[k] = v;
        return info;
    }

    /// <summary>Starts the server and waits for the line that says where it listens.</summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var process = Process.Start(Info(args, environment))!;
        var server = new ServerProcess(process);
        // Continuations run asynchronously so that the waiting test does not continue on the
        // callback that delivers the output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of standard output. If the address was already found,
            // `TrySetException` has no effect.
            if (e.Data == null)
            {
                listening.TrySetException(new InvalidOperationException("the server ended before it listened:\n" + server.Output));
                return;
            }
            lock (server.m_Output)
                server.m_Output.Add(e.Data);
            const string kON = "Velloran backend on ";
            // The address is the text between this prefix and the next space; anything after it on
            // the line is ignored.
            if (e.Data.StartsWith(kON, StringComparison.Ordinal))
                listening.TrySetResult(new Uri(e.Data[kON.Length..].Split(' ')[0]));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (server.m_Output)
                    server.m_Output.Add(e.Data);
        };
        // Reading starts after both handlers are attached, so no early line is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        server.BaseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return server;
    }

    /// <summary>Runs the program to its end: its exit code, standard output and standard error.</summary>
    public static async Task<(int Exit, string Out, string Err)> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Process.Start(Info(args, environment))!;
        // Both streams are read while the program runs; a full pipe would block it, and the wait
        // below would run into its 60 second limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public async Task KillAsync()
    {
        m_Process.Kill(entireProcessTree: true);
        // Waits for the actual end, so a caller can start another server on the same data right
        // afterwards.
        await m_Process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!m_Process.HasExited)
            await KillAsync();
        m_Process.Dispose();
    }
}
