/*
 * Runs the art generator once into one temporary folder, with the bundle output and the shipped
 * output in separate subfolders, so tests that share the fixture read the same finished files and
 * report.
 */
using Velloran.Content.Art;

namespace Velloran.Content.Tests.Art;

/// <summary>Generates the sample content's art once for the whole test class (a few seconds).</summary>
public sealed class GeneratedArtFixture : IDisposable
{
    public GeneratedArtFixture()
    {
        ContentRoot = ContentPaths.Find();
        Root = Directory.CreateTempSubdirectory("velloran-art-").FullName;
        OutRoot = Path.Combine(Root, "bundle");
        ShippedRoot = Path.Combine(Root, "shipped");
        Report = ArtGenerator.GenerateAll(ContentRoot, OutRoot, ShippedRoot);
    }

    public string ContentRoot { get; }

    public string Root { get; }

    public string OutRoot { get; }

    public string ShippedRoot { get; }

    public GenerationReport Report { get; }

    public void Dispose()
    {
        // Both output folders lie under Root, so this one delete removes them too.
        Directory.Delete(Root, recursive: true);
    }
}
