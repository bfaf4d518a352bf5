using System.Globalization;
using System.Text;

namespace Velloran.Bench.Startup;

/// <summary>
/// Where a process's resident memory lies, by mapping (/proc/PID/smaps), grouped into what the
/// game can act on: the software renderer's code, the malloc heap (the main heap and the thread
/// arenas), the managed heap's reservation, JIT code, assemblies, native libraries, other
/// anonymous memory (stacks, the runtime's own). A sampler keeps the breakdown taken closest to
/// the peak, so the moment the peak happens is seen and not only where the process settles.
/// </summary>
internal sealed class MemoryBreakdown
{
    // Libraries of the software renderer (the code generator and its dependencies).
    private static readonly string[] kRENDERER = { "libLLVM", "swrast_dri", "libgallium", "libz3", "libGLX_mesa", "libglapi", "libdrm", "libxml2", "libedit", "libelf", "libsensors" };
    private const long kARENA = 64L << 20;          // glibc's thread arenas reserve 64 MB aligned heaps
    private const long kGC_RESERVE = 1L << 30;      // the collector reserves far more than this up front

    public required double TotalMb { get; init; }
    public required IReadOnlyList<(string what, double mb)> Groups { get; init; }
    public required IReadOnlyList<(string what, double mb)> Largest { get; init; }

    private sealed record Vma(ulong Start, ulong End, string Perms, string Name, long RssKb);

    public static MemoryBreakdown? Read(int pid)
    {
        List<Vma> maps;
        string? program = null;
        try
        {
            maps = Parse(File.ReadLines($"/proc/{pid}/smaps"));
            program = new FileInfo($"/proc/{pid}/exe").LinkTarget;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }

        var groups = new Dictionary<string, long>();
        var byName = new Dictionary<string, long>();
        void Add(string group, string name, long kb)
        {
            groups[group] = groups.GetValueOrDefault(group) + kb;
            byName[name] = byName.GetValueOrDefault(name) + kb;
        }
        // Anonymous mappings are judged by the run of adjacent anonymous mappings they lie in:
        // the collector's reservation is one huge run, a thread arena a 64 MB aligned one.
        for (int i = 0; i < maps.Count; i++)
        {
            var m = maps[i];
            if (m.Name.Length > 0)
            {
                var file = m.Name[(m.Name.LastIndexOf('/') + 1)..];
                Add(m.Name == program ? kPROGRAM : Classify(m.Name, file), file, m.RssKb);
                continue;
            }
            int j = i;
            while (j + 1 < maps.Count && maps[j + 1].Name.Length == 0 && maps[j + 1].Start == maps[j].End) j++;
            ulong runStart = maps[i].Start, runEnd = maps[j].End;
            long runSize = (long)(runEnd - runStart);
            string group = runSize >= kGC_RESERVE ? "managed heap (collector's reservation)"
                : runSize == kARENA && runStart % kARENA == 0 ? "malloc heap"
                : "other anonymous (malloc blocks of their own: the software renderer's textures; thread arenas, stacks, the runtime's own)";
            string name = group.StartsWith("malloc", StringComparison.Ordinal) ? "[thread arenas]" : group.StartsWith("managed", StringComparison.Ordinal) ? "[GC heap]" : "[anon]";
            for (int k = i; k <= j; k++) Add(group, name, maps[k].RssKb);
            i = j;
        }
        return new MemoryBreakdown
        {
            TotalMb = groups.Values.Sum() / 1024.0,
            Groups = groups.OrderByDescending(g => g.Value).Select(g => (g.Key, g.Value / 1024.0)).ToList(),
            Largest = byName.OrderByDescending(g => g.Value).Take(14).Select(g => (g.Key, g.Value / 1024.0)).ToList(),
        };
    }

    // A natively compiled release is one program file: its code, its data and the runtime's own.
    private const string kPROGRAM = "the program itself (natively compiled code and data)";

    private static string Classify(string path, string file)
    {
        if (path == "[heap]") return "malloc heap";
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "JIT code and stubs (W^X double mapping)";
        if (path.StartsWith('[')) return "other anonymous (malloc blocks of their own: the software renderer's textures; thread arenas, stacks, the runtime's own)";
        if (kRENDERER.Any(r => file.StartsWith(r, StringComparison.Ordinal))) return "software renderer's libraries";
        if (file.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return "managed assemblies";
        if (file.Contains(".so", StringComparison.Ordinal)) return "other native libraries";
        return "other files";
    }

    private static List<Vma> Parse(IEnumerable<string> lines)
    {
        var maps = new List<Vma>();
        Vma? cur = null;
        foreach (var line in lines)
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.IndexOf('-') is > 0 and var dash && dash < line.IndexOf(' '))
            {
                if (cur is not null) maps.Add(cur);
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                ulong start = ulong.Parse(parts[0][..dash], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                ulong end = ulong.Parse(parts[0][(dash + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                cur = new Vma(start, end, parts[1], parts.Length > 5 ? parts[5].Trim() : "", 0);
            }
            else if (cur is not null && line.StartsWith("Rss:", StringComparison.Ordinal))
                cur = cur with { RssKb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) };
        }
        if (cur is not null) maps.Add(cur);
        return maps;
    }

    public string Format(string indent)
    {
        var sb = new StringBuilder();
        sb.Append(indent).Append(string.Create(CultureInfo.InvariantCulture, $"{TotalMb:0} MB: "));
        sb.AppendJoin(", ", Groups.Where(g => g.mb >= 0.5).Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.what} {g.mb:0.0}")));
        sb.AppendLine();
        sb.Append(indent).Append("  largest: ");
        sb.AppendJoin(", ", Largest.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.what} {g.mb:0.0}")));
        return sb.ToString();
    }

    /// <summary>
    /// Polls a process's resident size on a thread of its own and keeps the breakdown read
    /// nearest the highest resident size seen (a new one each time the size passes the last by 1 MB).
    /// </summary>
    public sealed class Sampler : IDisposable
    {
        private readonly int m_Pid;
        private readonly Thread m_Thread;
        private volatile bool m_Stop;
        private long m_PeakKb;
        private MemoryBreakdown? m_AtPeak;
        private TimeSpan m_PeakAt;
        private readonly DateTime m_Started = DateTime.UtcNow;

        public Sampler(int pid)
        {
            m_Pid = pid;
            m_Thread = new Thread(Run) { IsBackground = true, Name = "resident sampler" };
            m_Thread.Start();
        }

        public (MemoryBreakdown? breakdown, TimeSpan at) AtPeak { get { lock (this) return (m_AtPeak, m_PeakAt); } }

        private void Run()
        {
            long snappedKb = 0;
            while (!m_Stop)
            {
                long kb = ResidentKb(m_Pid);
                if (kb < 0) return;
                if (kb > m_PeakKb) m_PeakKb = kb;
                if (kb > snappedKb + 1024 && Read(m_Pid) is { } b)
                {
                    snappedKb = kb;
                    lock (this) { m_AtPeak = b; m_PeakAt = DateTime.UtcNow - m_Started; }
                }
                Thread.Sleep(20);
            }
        }

        private static long ResidentKb(int pid)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return -1;
        }

        public void Dispose()
        {
            m_Stop = true;
            m_Thread.Join(1000);
        }
    }
}
