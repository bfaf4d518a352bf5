using System.Globalization;

namespace Velloran.Bench.Startup;

/// <summary>A running process's CPU time (all its threads) and its peak resident memory, as the kernel counts them.</summary>
internal static class ProcessCost
{
    // Clock ticks per second of /proc/PID/stat; 100 on every Linux this runs on.
    private const double kTICKS = 100.0;

    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may hold spaces; fields are counted after its closing parenthesis.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / kTICKS;
    }

    /// <summary>Peak resident set (VmHWM) in megabytes.</summary>
    public static double PeakResidentMb(int pid) => StatusKb(pid, "VmHWM:") / 1024.0;

    private static long StatusKb(int pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>CPU seconds the process spends over the given wall time.</summary>
    public static double CpuOver(int pid, TimeSpan span)
    {
        double a = CpuSeconds(pid);
        Thread.Sleep(span);
        return CpuSeconds(pid) - a;
    }
}
