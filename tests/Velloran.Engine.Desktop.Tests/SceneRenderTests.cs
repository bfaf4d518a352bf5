using System.Numerics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>
/// A real layer through the headless host and the off-screen renderer: a sprite from a small
/// atlas, a Korean label, and a clipped panel whose content is larger than its clip.
/// </summary>
public sealed class SceneRenderTests : IDisposable
{
    private const int kW = 360, kH = 640;
    private static readonly Lazy<OffscreenRenderer> s_Renderer = new(() => new OffscreenRenderer(TestFonts.Library));
    private readonly ITextMeasurer m_OldMeasurer = TextMetrics.Measurer;
    private readonly HeadlessHost m_Host;

    public SceneRenderTests()
    {
        TextMetrics.Measurer = new FontStashTextMeasurer(TestFonts.Library);
        m_Host = new HeadlessHost(kW, kH) { Renderer = s_Renderer.Value };
    }

    public void Dispose()
    {
        TextMetrics.Measurer = m_OldMeasurer;
        World.Reset();
    }

    /// <summary>
    /// Atlas of 8 x 4 pixels: a red block on the left, a green one on the right. "ruby" and "leaf"
    /// are the 2 x 2 centres of the blocks, so the block around each is the padding that keeps
    /// linear filtering from bleeding the neighbour in, as in any real atlas.
    /// </summary>
    private static UIAtlas Atlas()
    {
        var px = new byte[8 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
            {
                int i = (y * 8 + x) * 4;
                if (x < 4) { px[i] = 230; px[i + 1] = 20; px[i + 2] = 40; }
                else { px[i] = 30; px[i + 1] = 200; px[i + 2] = 60; }
                px[i + 3] = 255;
            }
        var atlas = new UIAtlas { name = "test", texture = new Texture2D(8, 4, px) { name = "test" } };
        atlas.AddSprite(new UISpriteData { name = "ruby", x = 1, y = 1, width = 2, height = 2 });
        atlas.AddSprite(new UISpriteData { name = "leaf", x = 5, y = 1, width = 2, height = 2 });
        return atlas;
    }

    private static UISprite Sprite(Transform parent, UIAtlas atlas, string name, Vector2 at, int w, int h)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        var s = go.AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = name;
        s.SetDimensions(w, h);
        return s;
    }

    private GameObject Layer(UIAtlas atlas)
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var layer = new GameObject("Layer", root.transform);
        layer.AddComponent<UIPanel>().depth = 1;
        Sprite(layer.transform, atlas, "ruby", new Vector2(-200, 400), 160, 160);

        var labelGo = new GameObject("Greeting", layer.transform);
        labelGo.transform.localPosition = new Vector3(-300, 100, 0);
        var label = labelGo.AddComponent<UILabel>();
        label.pivot = UIWidget.Pivot.TopLeft;
        label.SetDimensions(600, 80);
        label.fontSize = 48;
        label.color = Color.white;
        label.text = "안녕하세요 Velloran";

        var clipGo = new GameObject("Clipped", layer.transform);
        clipGo.transform.localPosition = new Vector3(150, -300, 0);
        var clip = clipGo.AddComponent<UIPanel>();
        clip.depth = 2;
        clip.clipping = UIClipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, 0, 200, 200);
        Sprite(clipGo.transform, atlas, "leaf", Vector2.Zero, 500, 500);

        // Content of a panel clipped to a rectangle beyond the right edge of the screen.
        var offGo = new GameObject("Off screen", layer.transform);
        offGo.transform.localPosition = new Vector3(600, 0, 0);
        var off = offGo.AddComponent<UIPanel>();
        off.depth = 3;
        off.clipping = UIClipping.SoftClip;
        off.baseClipRegion = new Vector4(0, 0, 200, 200);
        Sprite(offGo.transform, atlas, "ruby", new Vector2(-400, -500), 1200, 300);
        return root;
    }

    [Fact]
    public void A_layer_with_a_sprite_korean_text_and_clipped_panels_renders_where_it_should()
    {
        Layer(Atlas());
        m_Host.Frame();
        var file = Path.Combine(Path.GetTempPath(), $"velloran-scene-{Guid.NewGuid():N}.png");
        try
        {
            m_Host.SaveScreenshot(file);
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var px = new Pixels(img.Data, img.Width, img.Height);

            // The sprite: its whole rectangle is the atlas colour.
            Assert.Equal(0, px.CountDiffering(-270, 340, -130, 470, (230, 20, 40), 10));
            Assert.True(Pixels.Near(px.AtDesign(-200, 200), 0, 0, 0));

            // The label: ink in its line box, the Hangul part included.
            Assert.True(px.CountDiffering(-300, 40, -200, 100, (0, 0, 0), 60) > 150, "no Hangul ink");
            Assert.True(px.CountDiffering(-300, 40, 300, 100, (0, 0, 0), 60) > 400, "too little text ink");
            Assert.Equal(0, px.CountDiffering(-360, 110, 360, 300, (0, 0, 0), 60));

            // The clipped panel: green inside its 200 x 200 clip, nothing of its 500 x 500 sprite outside.
            Assert.Equal(0, px.CountDiffering(55, -395, 245, -205, (30, 200, 60), 10));
            Assert.Equal(0, px.CountDiffering(-360, -640, 40, -100, (0, 0, 0), 4));
            Assert.Equal(0, px.CountDiffering(40, -640, 360, -410, (0, 0, 0), 4));
            Assert.Equal(0, px.CountDiffering(260, -400, 360, -200, (0, 0, 0), 4));
            // The panel clipped off screen shows nothing of its wide sprite.
            Assert.Equal(0, px.CountDiffering(-360, -600, 40, -420, (0, 0, 0), 4));
        }
        finally { if (Environment.GetEnvironmentVariable("VELLORAN_KEEP_RENDERS") is { Length: > 0 } keep) File.Copy(file, Path.Combine(keep, "scene.png"), true); File.Delete(file); }
    }

    [Fact]
    public void An_unchanged_scene_draws_the_same_picture_twice_and_a_change_shows()
    {
        var root = Layer(Atlas());
        m_Host.Frame();
        var a = s_Renderer.Value.RenderToPixels(m_Host.LastDrawList, kW, kH);
        m_Host.Frame();
        var b = s_Renderer.Value.RenderToPixels(m_Host.LastDrawList, kW, kH);
        Assert.Equal(a, b);

        root.transform.Find("Layer/ruby")!.GetComponent<UISprite>()!.color = new Color(0, 0, 1);
        m_Host.Frame();
        var c = new Pixels(s_Renderer.Value.RenderToPixels(m_Host.LastDrawList, kW, kH), kW, kH);
        // A white tint multiplies the texture; a blue one leaves only its blue channel.
        Assert.True(Pixels.Near(c.AtDesign(-200, 400), 0, 0, 40, 6));
    }
}
