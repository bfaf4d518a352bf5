using Velloran.Engine;
using Velloran.Engine.Desktop;
using Velloran.Game.Tests.Content;

namespace Velloran.Game.Tests.Room;

/// <summary>Writes what the headless host drew last as a PNG, with the content's own fonts, through the window's renderer off screen.</summary>
internal static class RoomScreenshots
{
    private static readonly Lazy<(OffscreenRenderer Renderer, FontStashTextMeasurer Measurer)> s_Renderer = new(static () =>
    {
        var fonts = new FontLibrary();
        fonts.AddFolder(Path.Combine(TestContentVersion.RepoContent, "fonts"));
        return (new OffscreenRenderer(fonts), new FontStashTextMeasurer(fonts));
    });

    public static void Save(HeadlessHost host, string file)
    {
        var (renderer, measurer) = s_Renderer.Value;
        var before = TextMetrics.Measurer;
        TextMetrics.Measurer = measurer;
        try
        {
            host.Frame();
            renderer.RenderToPng(host.LastDrawList, Screen.width, Screen.height, file);
        }
        finally
        {
            TextMetrics.Measurer = before;
        }
    }
}
