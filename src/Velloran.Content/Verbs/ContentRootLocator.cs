/*
 * Finds the content folder for the verbs as an absolute path, or throws a UsageException. A given
 * folder is final: if it does not exist, no search follows.
 */
namespace Velloran.Content.Verbs;

/// <summary>Resolves the --content option: the given folder, else "content" here or in a parent folder of the repository.</summary>
public static class ContentRootLocator
{
    public static string Resolve(string? given)
    {
        if (given != null)
        {
            if (!Directory.Exists(given))
                throw new UsageException($"The content folder '{given}' does not exist.");
            return Path.GetFullPath(given);
        }
        // The nearest match wins. From /repo/src/tool, with Velloran.slnx and content in /repo,
        // this gives /repo/content; a content folder without the solution file beside it is passed
        // over.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Velloran.slnx")))
                return candidate;
        }
        if (Directory.Exists("content"))
            return Path.GetFullPath("content");
        throw new UsageException("No content folder here or above: give --content DIR.");
    }
}
