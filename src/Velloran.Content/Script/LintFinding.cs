namespace Velloran.Content.Script;

/// <summary>One problem the linter found: the row it concerns (0 for the whole file) and what is wrong.</summary>
public sealed record LintFinding(int Index, string Message);
