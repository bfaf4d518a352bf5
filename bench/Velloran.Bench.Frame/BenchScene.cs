/*
 * Builds a fixed UI scene whose state depends on the frame number and not on a clock. MakeAtlas
 * supplies the sprites that Build places by name, and Build hangs a Mover on each sprite and a
 * Typer on each label. In Update these pass Time.frameCount to Motion and Visible, which keep no
 * state, so another caller using the same numbers gets the same scene.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Bench.Frame;

/// <summary>
/// The measured scene: 200 sprites from one atlas in 4 panels (50 each), every sprite turning
/// and drifting each frame, and 10 labels typing one character per frame. The same motion is
/// computed by <see cref="Motion"/> for the bare loop, so both draw the same quads.
/// </summary>
internal static class BenchScene
{
    public const int kPANELS = 4;
    public const int kSPRITES_PER_PANEL = 50;
    public const int kLABELS = 10;
    public const int kSPRITE_SIZE = 48;
    public const int kCELLS = 4;   // atlas of 4 x 4 cells
    public const int kCELL = 64;
    public const string kTEXT = "안녕하세요, Velloran. The lantern house waits at the end of the lane.";

    public static UIAtlas MakeAtlas()
    {
        int size = kCELLS * kCELL;
        // Four bytes a pixel, all starting at zero: 256 x 256 pixels take 262144 bytes.
        var px = new byte[size * size * 4];
        for (int cy = 0; cy < kCELLS; cy++)
            for (int cx = 0; cx < kCELLS; cx++)
            {
                // Stays within a byte: at index 3, red and green reach 240 and blue falls to 110.
                byte r = (byte)(60 + cx * 60), g = (byte)(60 + cy * 60), b = (byte)(200 - cx * 30);
                // Leaves a transparent border of 2 pixels in each cell, which separates the
                // coloured squares of neighbouring cells.
                for (int y = 2; y < kCELL - 2; y++)
                    for (int x = 2; x < kCELL - 2; x++)
                    {
                        // Row first, then column, then 4 bytes a pixel: cell (1, 2), pixel (2, 2)
                        // is (130 * 256 + 66) * 4 = 133384.
                        int i = (((cy * kCELL) + y) * size + cx * kCELL + x) * 4;
                        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                    }
            }
        var atlas = new UIAtlas { name = "bench", texture = new Texture2D(size, size, px) { name = "bench" } };
        // Cell 6 lies at x = 128, y = 64. Build relies on the names cell0 to cell15.
        for (int c = 0; c < kCELLS * kCELLS; c++)
            atlas.AddSprite(new UISpriteData { name = "cell" + c, x = (c % kCELLS) * kCELL, y = (c / kCELLS) * kCELL, width = kCELL, height = kCELL });
        return atlas;
    }

    /// <summary>Where sprite i of panel p is at frame f: position in design units and rotation in radians.</summary>
    public static (Vector2 pos, float angle) Motion(int panel, int i, long frame)
    {
        // Ten sprites to a row, with integer division choosing the row: sprite 23 of panel 1 rests
        // at x = -90, y = 148.
        float baseX = -270 + (i % 10) * 60;
        float baseY = 560 - panel * 300 - (i / 10) * 56;
        float t = frame * (1f / 60f);
        return (new Vector2(baseX + MathF.Sin(t * 2f + i) * 8f, baseY + MathF.Cos(t * 1.5f + panel) * 6f), t * 0.8f + i * 0.1f);
    }

    /// <summary>
    /// Runs from 0 to the full length and wraps; labels are 7 characters apart.
    /// </summary>
    public static int Visible(int label, long frame) => (int)((frame + label * 7) % (kTEXT.Length + 1));

    public static void Build(UIAtlas atlas)
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        for (int p = 0; p < kPANELS; p++)
        {
            var panelGo = new GameObject("Panel" + p, root.transform);
            var panel = panelGo.AddComponent<UIPanel>();
            panel.depth = p;
            panel.clipping = UIClipping.SoftClip;
            // Uses the same 560 and 300 as Motion, so the clip region follows its panel's sprites;
            // change them together.
            panel.baseClipRegion = new Vector4(0, 560 - p * 300 - 130, 700, 290);
            for (int i = 0; i < kSPRITES_PER_PANEL; i++)
            {
                var go = new GameObject($"Sprite{p}_{i}", panelGo.transform);
                var s = go.AddComponent<UISprite>();
                s.atlas = atlas;
                // Numbers sprites across panels, so panel 1 starts at 50 % 16, cell2.
                s.spriteName = "cell" + ((p * kSPRITES_PER_PANEL + i) % (kCELLS * kCELLS));
                s.SetDimensions(kSPRITE_SIZE, kSPRITE_SIZE);
                s.depth = i;
                var m = go.AddComponent<Mover>();
                m.Panel = p; m.Index = i;
            }
        }
        var labelPanel = new GameObject("Labels", root.transform).AddComponent<UIPanel>();
        labelPanel.depth = kPANELS;
        for (int l = 0; l < kLABELS; l++)
        {
            var go = new GameObject("Label" + l, labelPanel.transform);
            go.transform.localPosition = new Vector3(-340, 600 - l * 120, 0);
            var label = go.AddComponent<UILabel>();
            label.pivot = UIWidget.Pivot.TopLeft;
            label.SetDimensions(680, 110);
            label.fontSize = 28;
            label.text = kTEXT;
            label.color = Color.white;
            go.AddComponent<Typer>().Index = l;
        }
    }

    /// <summary>
    /// Panel and Index must be set by whoever adds it, since they select the path.
    /// </summary>
    internal sealed class Mover : Behaviour
    {
        public int Panel, Index;
        protected override void Update()
        {
            var (pos, angle) = Motion(Panel, Index, Time.frameCount);
            transform.localPosition = new Vector3(pos, 0);
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }

    internal sealed class Typer : Behaviour
    {
        public int Index;
        private UILabel? m_Label;
        /// <summary>
        /// Finds the label because Build adds UILabel before Typer.
        /// </summary>
        protected override void Awake() => m_Label = GetComponent<UILabel>();
        protected override void Update() { if (m_Label is not null) m_Label.visibleCharacters = Visible(Index, Time.frameCount); }
    }
}
