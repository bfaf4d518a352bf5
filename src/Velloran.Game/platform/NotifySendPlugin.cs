using System.Diagnostics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Local notifications through the desktop's <c>notify-send</c>. It can only show a
/// notification now, so the delay is kept here: each order is a timer that runs the program
/// when it is due, and a cancel stops the timer. Orders live as long as the process; the
/// program is started directly with its arguments, never through a shell.
/// </summary>
public sealed class NotifySendPlugin : ILocalPushPlugin, IDisposable
{
    public const string kPROGRAM = "notify-send";

    private readonly string m_Executable;
    private readonly TimeProvider m_Clock;
    private readonly Dictionary<int, ITimer> m_Pending = new();
    private readonly object m_Lock = new();
    private string m_AppName = "Velloran";

    public NotifySendPlugin(string executable, TimeProvider? clock = null)
    {
        m_Executable = executable;
        m_Clock = clock ?? TimeProvider.System;
    }

    /// <summary>The plugin when <c>notify-send</c> is on the PATH; none (logged) otherwise.</summary>
    public static NotifySendPlugin? TryCreate()
    {
        var path = FindOnPath(kPROGRAM);
        if (path is null)
        {
            EngineLog.Info($"{kPROGRAM} was not found: local notifications are off");
            return null;
        }
        return new NotifySendPlugin(path);
    }

    public static string? FindOnPath(string program)
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in dirs)
        {
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (!File.Exists(candidate)) continue;
            if (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return candidate;
        }
        return null;
    }

    /// <summary>Orders waiting for their time.</summary>
    public int PendingCount
    {
        get { lock (m_Lock) return m_Pending.Count; }
    }

    public void Initialization(string packageName)
    {
        if (!string.IsNullOrWhiteSpace(packageName)) m_AppName = packageName;
    }

    public void LocalPushSetting(string title, string text, int id, int seconds)
    {
        lock (m_Lock)
        {
            if (m_Pending.Remove(id, out var old)) old.Dispose();
            if (seconds <= 0) return;
            ITimer? timer = null;
            timer = m_Clock.CreateTimer(_ => Fire(id, timer, title ?? "", text ?? ""), null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
            m_Pending[id] = timer;
        }
    }

    public void LocalPushCancel(int id)
    {
        lock (m_Lock)
            if (m_Pending.Remove(id, out var timer)) timer.Dispose();
    }

    private void Fire(int id, ITimer? timer, string title, string text)
    {
        lock (m_Lock)
        {
            // A cancel or a newer order for the id that came first wins.
            if (timer is null || !m_Pending.TryGetValue(id, out var current) || !ReferenceEquals(current, timer)) return;
            m_Pending.Remove(id);
        }
        timer.Dispose();
        var start = new ProcessStartInfo(m_Executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--app-name=" + m_AppName);
        // Everything after "--" is text, even a title that begins with a dash.
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(text);
        try
        {
            var process = Process.Start(start);
            if (process is null) return;
            _ = Task.Run(async () =>
            {
                using (process)
                {
                    using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                    try
                    {
                        await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                        if (process.ExitCode != 0)
                            EngineLog.Warning($"{kPROGRAM} ended with code {process.ExitCode}: {(await process.StandardError.ReadToEndAsync().ConfigureAwait(false)).Trim()}");
                    }
                    catch (OperationCanceledException)
                    {
                        try { process.Kill(); } catch (InvalidOperationException) { }
                    }
                }
            });
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Cannot run {kPROGRAM}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            foreach (var timer in m_Pending.Values) timer.Dispose();
            m_Pending.Clear();
        }
    }
}
