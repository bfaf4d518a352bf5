using System.Runtime.CompilerServices;

namespace Velloran.Content.Tests.Art;

/// <summary>Finds the repository's content folder from the test's working directory.</summary>
public static class ContentPaths
{
    /// <summary>The content folder above the test binaries or, when they are built elsewhere, above this source file.</summary>
    public static string Find([CallerFilePath] string sourceFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? "" })
        {
            var dir = new DirectoryInfo(start);
            while (dir is not null)
            {
                if (File.Exists(Path.Combine(dir.FullName, "content", "art", "palette.json")))
                {
                    return Path.Combine(dir.FullName, "content");
                }

                dir = dir.Parent;
            }
        }

        throw new DirectoryNotFoundException("content/art/palette.json not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A throw-away copy of the content folder that a test may break.</summary>
    public static string CopyContent(string contentRoot) => CopyContent(contentRoot, "art", "sound", "fonts");

    /// <summary>A throw-away copy of the named folders of the content folder.</summary>
    public static string CopyContent(string contentRoot, params string[] folders)
    {
        var target = Directory.CreateTempSubdirectory("velloran-content-").FullName;
        foreach (var folder in folders)
        {
            var source = Path.Combine(contentRoot, folder);
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var dest = Path.Combine(target, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(file, dest);
            }
        }

        return target;
    }
}
