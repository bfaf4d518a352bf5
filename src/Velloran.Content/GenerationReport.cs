namespace Velloran.Content;

/// <summary>What one generator wrote: resource paths relative to its output root, and what it had to leave out.</summary>
public sealed class GenerationReport
{
    private readonly List<string> m_Files = [];
    private readonly List<string> m_Warnings = [];

    /// <summary>Files written, as relative paths with forward slashes ("Atlas/Common32.png"), sorted.</summary>
    public IReadOnlyList<string> Files => m_Files;

    /// <summary>Things left out or degraded; the build shows them but does not fail.</summary>
    public IReadOnlyList<string> Warnings => m_Warnings;

    public void AddFile(string relativePath)
    {
        lock (m_Files)
        {
            m_Files.Add(relativePath.Replace('\\', '/'));
        }
    }

    public void AddWarning(string warning)
    {
        lock (m_Warnings)
        {
            m_Warnings.Add(warning);
        }
    }

    /// <summary>Sorts the lists so that parallel generation reports in a stable order.</summary>
    public GenerationReport Seal()
    {
        m_Files.Sort(StringComparer.Ordinal);
        return this;
    }
}
