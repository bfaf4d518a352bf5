/*
 * Supplies the tests with one shared font library built from the repository's own files. Library
 * loads the regular and bold faces on first use, through FontsFolder, which relies on RepoRoot to
 * find the checkout from wherever the test binaries run.
 */
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>The repository's committed font faces, read straight from content/fonts.</summary>
internal static class TestFonts
{
    /// <summary>
    /// Lazy runs this once; an exception from it is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<FontLibrary> s_Library = new(() =>
    {
        var lib = new FontLibrary();
        var dir = FontsFolder();
        lib.AddFace(FontLibrary.kDEFAULT_FAMILY, false, File.ReadAllBytes(Path.Combine(dir, "NanumSquareRoundR.ttf")));
        lib.AddFace(FontLibrary.kDEFAULT_FAMILY, true, File.ReadAllBytes(Path.Combine(dir, "NanumSquareRoundB.ttf")));
        return lib;
    });

    public static FontLibrary Library => s_Library.Value;

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velloran.slnx"))) return d.FullName;
        // Fallback for binaries run outside the checkout: the RepoRoot value stored in the
        // assembly, accepted only if the solution file is there.
        var built = typeof(TestFonts).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        if (built is not null && File.Exists(Path.Combine(built, "Velloran.slnx"))) return built;
        throw new DirectoryNotFoundException("repository root (Velloran.slnx) not found above " + AppContext.BaseDirectory);
    }

    public static string FontsFolder() => Path.Combine(RepoRoot(), "content", "fonts");
}
