namespace Velloran.Content.Script;

/// <summary>
/// The authors' driver over the interpreter: lines in the chosen language with the player's
/// name filled in, one touch or skip finishes everything that runs (as the game's option bar
/// does), and every presented row, choice and ending is reported to the player.
/// </summary>
public sealed class ScriptPlayerDriver : VNScriptManager<ScriptPlayerDriver>
{
    internal ScriptPlayer? Player;
    internal string Language = "English";
    internal string PlayerName = "Player";

    public bool HasEnded { get; private set; }

    public override void UpdateApplicationFocus(bool active) { }

    public override void FinishEpisode(VNStoryData.kESCAPE escapeType, bool giveUp)
    {
        if (HasEnded)
            return;
        HasEnded = true;
        Player?.OnEnd(escapeType);
    }

    public override void PlayBGM(VNSoundData data) { }

    public override void PlayEffect(VNSoundData data) { }

    /// <summary>The closing pause after a line follows auto mode, as in the game's talk layer.</summary>
    public override void UpdateToNext()
    {
        if (m_Script is not null)
            m_Script.IsEndTypingDelay = Auto != kAUTO.None;
    }

    public override string GetText(VNScriptData data)
        => VNScriptLoader.GetLine(data, Language).Replace("{0}", PlayerName, StringComparison.Ordinal);

    public override bool FinishDirection() => FinishDirectionUntilIdle();

    public override void Skip()
    {
        FinishDirectionUntilIdle();
        base.Skip();
    }

    public override void UpdateData(VNStoryData data, bool isSkip)
    {
        Player?.BeginPresent();
        base.UpdateData(data, isSkip);
        Player?.EndPresent(data, State, GetText(data.SCRIPT));
    }

    internal UIBaseSelect? SelectLayer => m_Select;
}
