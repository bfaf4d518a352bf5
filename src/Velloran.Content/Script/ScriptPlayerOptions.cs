namespace Velloran.Content.Script;

/// <summary>What to play: the script, the choice table, the plan, the language and the player's name.</summary>
public sealed class ScriptPlayerOptions
{
    public string ScriptPath = "";
    public string? SelectPath;
    public string? PlanPath;
    /// <summary>Plan text given directly (tests); used when no plan file is named.</summary>
    public string? PlanText;
    public string Language = "English";
    public string Name = "Player";
    /// <summary>Taps made without a plan before giving up.</summary>
    public int MaxTaps = 10000;
}
