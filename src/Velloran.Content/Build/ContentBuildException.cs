namespace Velloran.Content.Build;

/// <summary>
/// A source the build cannot use. The message names the file, the position in it (when there is one)
/// and the reason; several problems found in one pass are listed together.
/// </summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(IReadOnlyList<SourceProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public ContentBuildException(string file, string? position, string reason, Exception? inner = null)
        : this(new[] { new SourceProblem(file, position, reason) }, inner)
    {
    }

    private ContentBuildException(IReadOnlyList<SourceProblem> problems, Exception? inner)
        : base(Describe(problems), inner)
    {
        Problems = problems;
    }

    public IReadOnlyList<SourceProblem> Problems { get; }

    private static string Describe(IReadOnlyList<SourceProblem> problems) =>
        problems.Count == 1 ? problems[0].ToString() : string.Join(Environment.NewLine, problems.Select(static p => p.ToString()));
}
