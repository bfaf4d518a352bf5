/*
 * Starts the speech program from the caller's start info and returns a handle that can be polled
 * or stopped. The process is disposed by its own exit event, so the handle can outlive it and must
 * cope with a disposed process.
 */
using System.Diagnostics;
using Velloran.Engine;

namespace Velloran;

/// <summary>Runs the speech program as a real process (never through a shell).</summary>
public sealed class ProcessSpeechRunner : ISpeechRunner
{
    public ISpeechUtterance? Start(ProcessStartInfo start)
    {
        // Redirecting output requires UseShellExecute to be false; these settings overwrite
        // whatever the caller's start info held.
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        try
        {
            var process = Process.Start(start);
            if (process is null) return null;
            // Nothing is read from the program; draining keeps it from blocking on a full pipe.
            process.OutputDataReceived += static (_, _) => { };
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += static (sender, _) => (sender as Process)?.Dispose();
            return new Utterance(process);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Cannot run {start.FileName}: {ex.Message}");
            return null;
        }
    }

    private sealed class Utterance(Process process) : ISpeechUtterance
    {
        public bool HasEnded
        {
            get
            {
                // After the exit handler disposes the process, HasExited throws
                // InvalidOperationException, which is read as ended.
                try { return process.HasExited; }
                catch (InvalidOperationException) { return true; }
            }
        }

        public void Stop()
        {
            // The process can exit or be disposed between the check and Kill, so those exceptions
            // are swallowed and a late Stop does nothing.
            try { if (!process.HasExited) process.Kill(); }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
    }
}
