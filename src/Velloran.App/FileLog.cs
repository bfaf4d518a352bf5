using Velloran.Engine;

namespace Velloran.App;

/// <summary>Writes the engine log to a file in the log folder and warnings to standard error.</summary>
public sealed class FileLog : IDisposable
{
    private readonly StreamWriter m_Writer;
    private readonly object m_Lock = new();

    public string FilePath { get; }

    public FileLog(string dir)
    {
        Directory.CreateDirectory(dir);
        FilePath = Path.Combine(dir, "velloran.log");
        // The previous run's log is kept one generation back for bug reports.
        try { if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true); } catch (IOException) { }
        m_Writer = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        EngineLog.AddSink(Write);
    }

    private void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (m_Lock) m_Writer.WriteLine(line);
        if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(Write);
        lock (m_Lock) m_Writer.Dispose();
    }
}
