using System.Diagnostics;

namespace Velloran.Content.Build;

/// <summary>
/// A folder built beside its final place and moved there only when complete, so that a crash or an
/// error never leaves a target that looks finished. The staging name starts with a dot and carries the
/// builder's process id; a later build removes stagings whose process is gone.
/// </summary>
public sealed class StagedDirectory : IDisposable
{
    private const string kPARTIAL = ".partial-";
    private const string kOLD = ".old-";

    private bool m_IsCommitted;

    public string Target { get; }

    /// <summary>The folder to write into.</summary>
    public string Path { get; }

    private StagedDirectory(string target, string path)
    {
        Target = target;
        Path = path;
    }

    public static StagedDirectory Begin(string target)
    {
        target = System.IO.Path.GetFullPath(target).TrimEnd(System.IO.Path.DirectorySeparatorChar);
        var parent = System.IO.Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{target}' has no parent folder.");
        Directory.CreateDirectory(parent);
        var name = System.IO.Path.GetFileName(target);
        RemoveAbandoned(parent, name);
        var path = System.IO.Path.Combine(parent, $".{name}{kPARTIAL}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return new StagedDirectory(target, path);
    }

    /// <summary>Puts the staged folder in place of the target, replacing an older one.</summary>
    public void Commit()
    {
        if (m_IsCommitted)
            throw new InvalidOperationException("Already committed.");
        string? old = null;
        if (Directory.Exists(Target))
        {
            old = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Target)!, $".{System.IO.Path.GetFileName(Target)}{kOLD}{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.Move(Target, old);
        }
        else if (File.Exists(Target))
        {
            throw new IOException($"'{Target}' is a file, not a folder.");
        }
        try
        {
            Directory.Move(Path, Target);
        }
        catch
        {
            if (old != null && !Directory.Exists(Target))
                Directory.Move(old, Target);
            throw;
        }
        m_IsCommitted = true;
        if (old != null)
            TryDelete(old);
    }

    /// <summary>Without a commit the staged files are removed.</summary>
    public void Dispose()
    {
        if (!m_IsCommitted)
            TryDelete(Path);
    }

    private static void RemoveAbandoned(string parent, string name)
    {
        foreach (var dir in Directory.EnumerateDirectories(parent, $".{name}.*"))
        {
            var tail = System.IO.Path.GetFileName(dir)[(name.Length + 1)..];
            string? rest = tail.StartsWith(kPARTIAL, StringComparison.Ordinal) ? tail[kPARTIAL.Length..]
                : tail.StartsWith(kOLD, StringComparison.Ordinal) ? tail[kOLD.Length..] : null;
            if (rest == null)
                continue;
            var dash = rest.IndexOf('-');
            if (dash > 0 && int.TryParse(rest[..dash], out var pid) && !IsRunning(pid))
                TryDelete(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    internal static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
