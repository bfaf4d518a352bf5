namespace Velloran.Content.Script;

/// <summary>The choice layer of the authors' player: reports the options and takes the one the plan names.</summary>
public sealed class ScriptPlayerSelect : UIBaseSelect
{
    private readonly List<VNSelectData> m_Options = new();
    private int m_ChoiceRow;

    /// <summary>The options on screen, in table order; empty when no choice is open.</summary>
    public IReadOnlyList<VNSelectData> Options => m_Options;

    public override void UpdateUI(List<VNSelectData> options, float timeLimit)
    {
        m_Options.Clear();
        m_Options.AddRange(options);
        m_ChoiceRow = ScriptPlayerDriver.Instance.GetCurrentIndex();
        base.UpdateUI(options, timeLimit);
        ScriptPlayerDriver.Instance.Player?.OnChoices(options);
    }

    /// <summary>Takes an option: the layer closes and the story continues in its branch.</summary>
    public bool Choose(VNSelectData option)
    {
        m_Options.Clear();
        EnableDirection = false;
        Hide();
        return ScriptPlayerDriver.Instance.MoveToSelect(m_ChoiceRow, option.BUTTON_INDEX + 1);
    }
}
