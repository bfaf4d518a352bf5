namespace Velloran.Content.Script;

/// <summary>The talk layer of the authors' player: the driver's language column.</summary>
public sealed class ScriptPlayerTalk : UIBaseScript
{
    public override string GetText() => m_Data is null ? "" : ScriptPlayerDriver.Instance.GetText(m_Data);
}
