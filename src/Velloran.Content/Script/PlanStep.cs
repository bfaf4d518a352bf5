namespace Velloran.Content.Script;

/// <summary>One step of a play plan, with the line it came from.</summary>
public sealed record PlanStep(int Line, PlanStep.kKIND Kind, float Seconds = 0f, int Index = 0, IReadOnlyList<int>? Options = null)
{
    public enum kKIND
    {
        Touch,
        Skip,
        AutoOn,
        AutoOff,
        Wait,
        Choose,
        Resume,
    }
}
