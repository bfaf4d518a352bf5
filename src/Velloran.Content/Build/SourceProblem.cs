namespace Velloran.Content.Build;

/// <summary>One unreadable source: the file, where in it ("line 4, position 17"), and why.</summary>
public sealed record SourceProblem(string File, string? Position, string Reason)
{
    public override string ToString() => Position == null ? $"{File}: {Reason}" : $"{File}: {Position}: {Reason}";
}
