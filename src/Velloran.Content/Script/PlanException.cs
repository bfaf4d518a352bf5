namespace Velloran.Content.Script;

/// <summary>A plan line that cannot be read or a step that cannot apply; carries the plan's line number.</summary>
public sealed class PlanException : Exception
{
    public int Line { get; }

    public PlanException(int line, string message) : base(message) => Line = line;
}
