namespace Velloran;

/// <summary>One utterance being spoken.</summary>
public interface ISpeechUtterance
{
    bool HasEnded { get; }
    /// <summary>Cuts the utterance off (the player moved on).</summary>
    void Stop();
}
