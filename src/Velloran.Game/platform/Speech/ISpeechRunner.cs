using System.Diagnostics;

namespace Velloran;

/// <summary>Starts the speech program; tests give one that records what it was asked to run.</summary>
public interface ISpeechRunner
{
    /// <summary>The running utterance, or null when the program could not be started.</summary>
    ISpeechUtterance? Start(ProcessStartInfo start);
}
