using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Velloran.App.Tests;

/// <summary>The real program in its own process, with a private data folder, its log read as it grows.</summary>
public sealed partial class AppProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly string m_Log;

    public string DataDir { get; }
    public string WindowId { get; private set; } = "";

    private AppProcess(Process process, string dataDir)
    {
        m_Process = process;
        DataDir = dataDir;
        m_Log = Path.Combine(dataDir, "logs", "velloran.log");
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "app", "Velloran.dll");

    public static AppProcess Start(int width, int height) => Start(width, height, NewDataDir());

    /// <summary>A fresh private data folder (removed when the process object is disposed, unless kept).</summary>
    public static string NewDataDir()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "velloran-app-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        return dataDir;
    }

    /// <summary>The built app on a given data folder; <paramref name="windowArgs"/> false lets it choose its window itself.</summary>
    public static AppProcess Start(int width, int height, string dataDir, bool windowArgs = true, bool keepData = false)
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { "exec", AppDll }) psi.ArgumentList.Add(a);
        return Launch(psi, dataDir, windowArgs ? (width, height) : null, keepData);
    }

    /// <summary>
    /// A published folder's own program, started as a player would: with a PATH that holds no
    /// .NET SDK or host, so it can only run on what its folder carries.
    /// </summary>
    public static AppProcess StartPublished(string folder, int width, int height)
    {
        var psi = new ProcessStartInfo(Path.Combine(folder, "Velloran")) { WorkingDirectory = Path.GetTempPath() };
        psi.Environment["PATH"] = string.Join(Path.PathSeparator, PathWithoutDotnet());
        psi.Environment.Remove("DOTNET_ROOT");
        psi.Environment.Remove("DOTNET_HOST_PATH");
        psi.Environment.Remove("MSBuildExtensionsPath");
        psi.Environment.Remove("MSBuildSDKsPath");
        return Launch(psi, NewDataDir(), (width, height), keepData: false);
    }

    /// <summary>The PATH entries that do not hold a dotnet program.</summary>
    public static IEnumerable<string> PathWithoutDotnet()
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(static d => !File.Exists(Path.Combine(d, "dotnet")));

    private static AppProcess Launch(ProcessStartInfo psi, string dataDir, (int w, int h)? window, bool keepData)
    {
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        if (window is { } size)
        {
            psi.ArgumentList.Add("--window");
            psi.ArgumentList.Add($"{size.w}x{size.h}");
        }
        psi.Environment["VELLORAN_LOG_LEVEL"] = "Debug";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Screenshots land in the test's own folder, not the pictures of whoever runs the tests.
        psi.Environment["XDG_PICTURES_DIR"] = Path.Combine(dataDir, "pictures");
        // The content download takes seconds as over a real connection, so the screens it shows
        // (and the prologue offered meanwhile) can be reached by clicks whatever the machine's speed.
        psi.Environment["VELLORAN_DOWNLOAD_LIMIT_KBPS"] = "6000";
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var app = new AppProcess(p, dataDir) { m_KeepData = keepData };
        try { app.WindowId = app.WaitForWindow(TimeSpan.FromSeconds(60)); }
        catch { app.Dispose(); throw; }
        return app;
    }

    private bool m_KeepData;

    /// <summary>Asks the program to close as the desktop does (SIGTERM) and waits for it to end; its exit code.</summary>
    public int Stop(TimeSpan timeout)
    {
        Tools.Run("kill", "-TERM", m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!m_Process.WaitForExit((int)timeout.TotalMilliseconds)) throw new TimeoutException("the app did not close after SIGTERM:\n" + LogText());
        return m_Process.ExitCode;
    }

    private string WaitForWindow(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (m_Process.HasExited) throw new InvalidOperationException($"the app exited with {m_Process.ExitCode}:\n{LogText()}");
            // This process's window only: other test projects may show a window of the same name on the display.
            var ids = Tools.Run("xdotool", "search", "--onlyvisible", "--pid", m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Velloran$").Trim();
            if (ids.Length > 0) return ids.Split('\n')[0].Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException("no Velloran window appeared:\n" + LogText());
    }

    /// <summary>
    /// The window's place and size once it has the expected size: a window that has just been
    /// mapped may not answer yet, or may still have the size it was created with.
    /// </summary>
    public (int x, int y, int w, int h) Geometry(int expectedWidth, int expectedHeight)
    {
        (int x, int y, int w, int h) last = default;
        for (int attempt = 0; attempt < 100; attempt++)
        {
            var text = Tools.Run("xdotool", "getwindowgeometry", "--shell", WindowId);
            var values = new Dictionary<string, int>();
            foreach (Match m in Regex.Matches(text, @"(\w+)=(-?\d+)")) values[m.Groups[1].Value] = int.Parse(m.Groups[2].Value);
            if (values.ContainsKey("X") && values.ContainsKey("WIDTH"))
            {
                last = (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
                Window = last;
                if (last.w == expectedWidth && last.h == expectedHeight) return last;
            }
            Thread.Sleep(100);
        }
        return last;
    }

    /// <summary>The window's place and size as last read by <see cref="Geometry"/>.</summary>
    public (int x, int y, int w, int h) Window { get; private set; }

    /// <summary>
    /// Clicks a point given in design units (720 x 1280, origin at the centre, y up), mapped
    /// onto the window as the host fits the design into it.
    /// </summary>
    public void ClickDesign(float x, float y)
    {
        var (wx, wy, w, h) = Window;
        float scale = Math.Min(w / 720f, h / 1280f);
        Tools.Click(wx + (int)MathF.Round(w / 2f + x * scale), wy + (int)MathF.Round(h / 2f - y * scale));
    }

    /// <summary>How much log there is now: a mark for <see cref="WaitForLogAfter"/>.</summary>
    public int LogMark => LogText().Length;

    /// <summary>
    /// Waits for a log line after <paramref name="mark"/>, calling <paramref name="whileWaiting"/>
    /// between looks; returns the match and the mark just after it.
    /// </summary>
    public (Match match, int next) WaitForLogAfter(int mark, string pattern, TimeSpan timeout, Action? whileWaiting = null)
    {
        var re = new Regex(pattern);
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var text = LogText();
            var m = mark < text.Length ? re.Match(text, mark) : Match.Empty;
            if (m.Success) return (m, m.Index + m.Length);
            if (m_Process.HasExited) break;
            whileWaiting?.Invoke();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no log line /{pattern}/ within {timeout.TotalSeconds:0} s:\n{LogText()}");
    }

    public string LogText()
    {
        try
        {
            using var fs = new FileStream(m_Log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(fs).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>Waits for a log line matching the pattern; returns the match.</summary>
    public Match WaitForLog(string pattern, TimeSpan timeout)
    {
        var re = new Regex(pattern);
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var m = re.Match(LogText());
            if (m.Success) return m;
            if (m_Process.HasExited) break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no log line /{pattern}/ within {timeout.TotalSeconds:0} s:\n{LogText()}");
    }

    public void Dispose()
    {
        try { if (!m_Process.HasExited) { m_Process.Kill(entireProcessTree: true); m_Process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        m_Process.Dispose();
        if (m_KeepData) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
