using Velloran.Content.Build;
using Velloran.Content.Tests.Build;

namespace Velloran.Content.Tests.Upload;

/// <summary>Versions 1 and 2 of the fixture content, built once for a test class (2 differs in one table).</summary>
public sealed class BuiltVersions : IDisposable
{
    private readonly TempFolder m_Temp = new();

    public BuiltVersions()
    {
        var content = FixtureContent.Write(m_Temp.Combine("content"));
        Build(content, 1);
        FixtureContent.WriteFile(Path.Combine(content, "Scripts", "ITEM.json"), "[{\"INDEX\": 211}]");
        Build(content, 2);
    }

    /// <summary>The build output folder (holds AOS/1 and AOS/2).</summary>
    public string OutRoot => m_Temp.Combine("out");

    public string VersionFolder(int version) => Path.Combine(OutRoot, "AOS", version.ToString());

    private void Build(string content, int version) =>
        ContentBuilder.Build(new BuildOptions { ContentRoot = content, Version = version, OutRoot = OutRoot, Generate = FixtureContent.Generate });

    public void Dispose() => m_Temp.Dispose();
}
