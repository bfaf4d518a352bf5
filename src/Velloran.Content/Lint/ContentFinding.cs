namespace Velloran.Content.Lint;

/// <summary>
/// One problem in the content: the file (relative to the content folder, with '/'), the row it concerns
/// (a script row's INDEX, a table row's key, 0 for the whole file) and what is wrong.
/// </summary>
public sealed record ContentFinding(string File, int Index, string Message)
{
    public override string ToString() => $"{File}:{Index}: {Message}";
}
