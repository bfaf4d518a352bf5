/*
 * Checks the pictures and sprite atlases that the art generator writes, reading most of them back
 * from the folders and report of one shared fixture. Two data methods list the sprites and
 * textures that must exist, and the theories test one row at a time. Other tests decode the
 * generated files and sample pixels to check layout, transparency, masks and colour variety. A few
 * paint again in this process through ArtContext, ArtPlan and ArtGenerator, then compare the
 * result with the files or with another painting. ReadAtlas, Near and IsPowerOfTwo are the helpers
 * behind these checks.
 */
using System.Text.Json;
using SkiaSharp;
using Velloran.Content.Art;

namespace Velloran.Content.Tests.Art;

/// <summary>
/// xUnit makes a new instance of this class for each test case but hands them all the same fixture,
/// so the generated art is shared. A test that changed files under OutRoot or ShippedRoot, or
/// altered the report, could make another test fail depending on the order they run in.
/// </summary>
public sealed class ArtGeneratorTests : IClassFixture<GeneratedArtFixture>
{
    private readonly GeneratedArtFixture m_Art;

    public ArtGeneratorTests(GeneratedArtFixture art)
    {
        m_Art = art;
    }

    /// <summary>Sprite names the screens build (atlas, name), from the naming rules of the sprite manager.</summary>
    public static TheoryData<string, string> RequiredSprites()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[]
        {
            "bt_red", "bt_gray", "bt_purple", "bt_s_purple", "bt_s_gray", "tab_on", "tab_off", "episode_jem", "select_jem",
            "episode_ticket", "select_hint", "log_box_1", "log_box_2", "flag_what", "flag_check", "flag_x",
        })
        {
            data.Add("Common32", name);
        }

        // The digits are separate sprites, imagefont_0 to imagefont_9, so a missing digit shows up
        // as its own failed case.
        for (var d = 0; d <= 9; d++)
        {
            data.Add("Common32", $"imagefont_{d}");
        }

        foreach (var code in new[] { 200, 201, 202, 211 })
        {
            data.Add("Item", code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Each character needs two sprites in this atlas, one named by the bare number and one
        // with a prefix: 99 gives both "99" and "MAP_FACE_99".
        foreach (var c in new[] { 1, 2, 3, 4, 5, 6, 99 })
        {
            data.Add("FaceChip", c.ToString(System.Globalization.CultureInfo.InvariantCulture));
            data.Add("FaceChip", $"MAP_FACE_{c}");
        }

        // The zero in the tab names is literal, and the other names have none: 2 gives
        // DIARY_TAB_02_ON but DIARY_PROFILE_2 and DIARY_2_OPEN. The names are compared exactly,
        // including case, so the lower-case story names further down are not interchangeable with
        // this style.
        foreach (var c in new[] { 2, 3, 4, 5 })
        {
            data.Add("Diary", $"DIARY_TAB_0{c}_ON");
            data.Add("Diary", $"DIARY_TAB_0{c}_OFF");
            data.Add("Diary", $"DIARY_PROFILE_{c}");
            data.Add("Diary", $"DIARY_{c}_OPEN");
            data.Add("Diary", $"DIARY_{c}_CLOSE");
        }

        data.Add("Diary", "story_401_open");
        data.Add("Diary", "story_406_close");
        for (var e = 1; e <= 10; e++)
        {
            data.Add("Emotion", $"Emotion{e}");
        }

        foreach (var ending in new[] { "END_NORMAL", "END_REN", "END_HIDDEN" })
        {
            data.Add("Ending", ending);
            data.Add("Ending", ending + "_ON");
            data.Add("Ending", ending + "_OFF");
        }

        data.Add("Shop", "311");
        data.Add("Shop", "Lobby_322");
        data.Add("Shop_English", "301");
        data.Add("Shop_Korean", "323");
        data.Add("Shop_English", "sale_festival");
        data.Add("Shop_Korean", "sale_festival");
        foreach (var code in new[] { 220, 229, 250, 0, 260, 264, 270, 278, 280, 291, 401, 406 })
        {
            data.Add("Item", code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RequiredSprites))]
    public void AtlasHasEverySpriteTheScreensName(string atlas, string sprite)
    {
        // Only the name of each sprite entry is looked at here; rectangles, borders and the
        // sheet's size are left to EveryAtlasAssetDescribesItsSheetExactly.
        var names = ReadAtlas(m_Art.OutRoot, atlas).GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString());
        Assert.Contains(sprite, names);
    }

    [Fact]
    public void EveryAtlasAssetDescribesItsSheetExactly()
    {
        var assets = Directory.GetFiles(Path.Combine(m_Art.OutRoot, "Atlas"), "*.asset");
        // Nine is also the number of different atlases named in RequiredSprites. Adding or
        // removing an atlas means changing this count, which keeps an unlisted atlas from slipping
        // in.
        Assert.Equal(9, assets.Length);
        foreach (var asset in assets)
        {
            var name = Path.GetFileNameWithoutExtension(asset);
            var json = ReadAtlas(m_Art.OutRoot, name);
            Assert.Equal($"Atlas/{name}.png", json.GetProperty("texture").GetString());
            var width = json.GetProperty("width").GetInt32();
            var height = json.GetProperty("height").GetInt32();
            // The two sides follow different rules: the width must be a power of two, while the
            // height need only be a multiple of 4, so 1024 x 1028 passes and 1028 x 1024 does not.
            // Neither may exceed 2048.
            Assert.True(IsPowerOfTwo(width) && height % 4 == 0 && width <= 2048 && height <= 2048, $"{name}: {width} x {height}");
            // No empty rows below the lowest sprite beyond its spacing and the rounding.
            int lowest = json.GetProperty("sprites").EnumerateArray().Max(s => s.GetProperty("y").GetInt32() + s.GetProperty("h").GetInt32());
            // The slack is 2 rows of spacing plus at most 3 rows of rounding up to a multiple of
            // 4. If the lowest sprite ends at 1023, spacing gives 1025 and rounding gives 1028, a
            // difference of 5, which is the largest that passes.
            Assert.True(height - lowest < 2 + 4, $"{name}: {height} rows for sprites that end at {lowest}");
            using (var png = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, "Atlas", name + ".png")))
            {
                Assert.Equal((width, height), (png.Width, png.Height));
            }

            var rects = new List<SKRectI>();
            foreach (var s in json.GetProperty("sprites").EnumerateArray())
            {
                var r = SKRectI.Create(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
                Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= width && r.Bottom <= height, $"{name}/{s.GetProperty("name")} lies outside the sheet");
                Assert.Equal(4, s.GetProperty("border").GetArrayLength());
                Assert.Equal(4, s.GetProperty("padding").GetArrayLength());
                var border = s.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray();
                // Entries 0 and 2 are the two horizontal borders and entries 1 and 3 the two
                // vertical ones. Opposite borders may meet but not overlap, so a sprite 20 wide
                // can have 10 + 10 but not 10 + 11.
                Assert.True(border[0] + border[2] <= r.Width && border[1] + border[3] <= r.Height, $"{name}/{s.GetProperty("name")} border larger than the sprite");
                rects.Add(r);
            }

            // Sprites keep at least the 2 px spacing from one another.
            for (var i = 0; i < rects.Count; i++)
            {
                var grown = SKRectI.Inflate(rects[i], 1, 1);
                for (var j = i + 1; j < rects.Count; j++)
                {
                    Assert.False(grown.IntersectsWith(rects[j]), $"{name}: sprites {i} and {j} touch");
                }
            }
        }
    }

    /// <summary>
    /// Each row holds a path relative to OutRoot and the exact pixel size. Paths use forward
    /// slashes because TextureExistsAtItsResourcePath also looks them up as plain strings in the
    /// report.
    /// </summary>
    public static TheoryData<string, int, int> RequiredTextures()
    {
        var data = new TheoryData<string, int, int>();
        // Backgrounds are 1440 wide, twice the 720 of the full-screen pictures below, because a
        // pan needs spare picture on both sides.
        foreach (var place in new[] { "harbour", "hall", "workshop", "archive", "clinic", "rooftops", "festival", "ferry" })
        {
            data.Add($"Textures/BG/{place}_night.png", 1440, 1280);
            data.Add($"Textures/BG/{place}_dawn.png", 1440, 1280);
        }

        data.Add("Textures/BG/black.png", 1440, 1280);
        data.Add("Textures/BG/white.png", 1440, 1280);
        foreach (var c in new[] { 1, 2, 3, 4, 5, 6, 99 })
        {
            for (var b = 0; b <= 2; b++)
            {
                data.Add($"Textures/Character/Char_{c}/body_{b}.png", 600, 1200);
            }

            for (var f = 0; f <= 5; f++)
            {
                data.Add($"Textures/Character/Char_{c}/face_{f}.png", 240, 240);
            }

            data.Add($"Textures/Character/Char_{c}/eyes_1.png", 240, 240);
            data.Add($"Textures/Character/Char_{c}/mouth_3.png", 240, 240);
        }

        for (var c = 2; c <= 5; c++)
        {
            for (var n = 1; n <= 4; n++)
            {
                data.Add($"Textures/Illust/illust_{c}_{n}.png", 720, 1280);
            }
        }

        foreach (var name in new[] { "illust_6_1", "illust_6_2", "cut_1", "cut_6", "ending_normal", "ending_2", "ending_5", "ending_hidden" })
        {
            data.Add($"Textures/Illust/{name}.png", 720, 1280);
        }

        data.Add("Textures/Illust/Puzzle.png", 1280, 720);
        foreach (var fx in new[] { "fx_rain", "fx_snow", "fx_lanterns", "fx_vignette" })
        {
            data.Add($"Textures/ScreenEffect/{fx}.png", 720, 1280);
        }

        foreach (var costume in new[] { 0, 260, 261, 262, 263, 264 })
        {
            data.Add($"Textures/LobbyCharacter/{costume}.png", 600, 1200);
            data.Add($"Textures/Lobby/{costume}.png", 720, 1280);
        }
        data.Add("Textures/Mission/mission_harbour.png", 480, 270);
        data.Add("Textures/TitleCharacter/2.png", 600, 1200);
        return data;
    }

    [Theory]
    [MemberData(nameof(RequiredTextures))]
    public void TextureExistsAtItsResourcePath(string path, int width, int height)
    {
        using var png = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, path));
        // A null bitmap is allowed in a using declaration, so a picture that decodes to null fails
        // here with a clear assertion instead of a null reference when its size is read.
        Assert.NotNull(png);
        Assert.Equal((width, height), (png.Width, png.Height));
        // The file on disk is not enough: the report must list it too, since other tests here
        // choose the pictures they check from that list.
        Assert.Contains(path, m_Art.Report.Files);
    }

    [Theory]
    [InlineData("Atlas/Emotion.asset")]
    [InlineData("Atlas/Emotion.png")]
    [InlineData("Textures/Title/logo.png")]
    [InlineData("Textures/BG/ferry_night.png")]
    [InlineData("Textures/Character/Char_99/face_1.png")]
    [InlineData("Textures/Character/Char_2/mouth_2.png")]
    [InlineData("Textures/ScreenEffect/fx_vignette.png")]
    public void ShippedResourcesHaveTheirOwnRoot(string path)
    {
        Assert.True(File.Exists(Path.Combine(m_Art.ShippedRoot, path)), path);
    }

    [Fact]
    public void TheHarbourWithItsLampsOutIsMadeForTheHarbourOnlyAndItsLanternsGiveNoLight()
    {
        Assert.Contains("Textures/BG/harbour_dark.png", m_Art.Report.Files);
        Assert.True(File.Exists(Path.Combine(m_Art.ShippedRoot, "Textures/BG/harbour_dark.png")), "the built-in prologue shows the harbour going dark");
        // Matching on the end of the path also covers report entries that carry the "shipped:"
        // prefix, so the harbour may be listed under both roots while a dark version of another
        // place fails under either.
        Assert.DoesNotContain(m_Art.Report.Files, f => f.EndsWith("_dark.png", StringComparison.Ordinal) && !f.EndsWith("harbour_dark.png", StringComparison.Ordinal));

        // The string of lanterns over the roofs: lit, their glow brightens the band; out, it is no brighter than the night.
        var art = ArtContext.Load(m_Art.ContentRoot);
        // Paints the named scene at screen size and returns the mean brightness of rows 540 to 658
        // across the full width. Taking every second pixel both ways gives 60 x 360 = 21,600
        // samples. The colour weights add up to 1, so the result stays between 0 and 255.
        float Band(string name)
        {
            using var bmp = ArtGenerator.NewBitmap(720, 1280);
            using (var canvas = new SKCanvas(bmp))
            {
                art.PaintPicture(canvas, name, 720, 1280);
            }

            float sum = 0;
            int n = 0;
            for (var y = 540; y < 660; y += 2)
            {
                for (var x = 0; x < 720; x += 2)
                {
                    var p = bmp.GetPixel(x, y);
                    sum += (0.2126f * p.Red) + (0.7152f * p.Green) + (0.0722f * p.Blue);
                    n++;
                }
            }

            return sum / n;
        }

        // The limit is relative, so it holds however bright the night scene is painted: if the lit
        // band averages 50, the dark one must stay below 40.
        Assert.True(Band("harbour_dark") < Band("harbour_night") * 0.8f, "the lanterns of the dark harbour still shine");
    }

    [Fact]
    public void FigurePicturesAreClearAtTheirSides()
    {
        // A figure stands on the stage over the background: anything drawn up to its picture's left or right edge
        // (a glow too wide for it) is cut there, and the cut shows as a lit rectangle around the character.
        var bodies = m_Art.Report.Files.Where(f => f.StartsWith("Textures/Character/", StringComparison.Ordinal) && f.Contains("/body_", StringComparison.Ordinal)).ToList();
        // Without this, a changed folder or file name would leave the list empty and the loop
        // below would pass without checking a single picture.
        Assert.NotEmpty(bodies);
        foreach (var path in bodies)
        {
            using var png = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, path));
            for (var y = 0; y < png.Height; y += 3)
            {
                foreach (var x in new[] { 0, png.Width - 1 })
                {
                    // Alpha runs from 0 to 255, so below 8 is practically invisible; a faint trace
                    // at the edge is accepted, a visible cut is not.
                    Assert.True(png.GetPixel(x, y).Alpha < 8, $"{path} is drawn up to its side at ({x}, {y})");
                }
            }
        }
    }

    [Fact]
    public void TheMaskedKeeperAlsoHasFacesAndBlinksWithTheMaskOffAndNobodyElseDoes()
    {
        // The face overlay is transparent where it draws nothing: beside the eye, the mask paints gold and a bare face
        // leaves the head's skin to the body picture. Points are in the 240-px face square (head radius 86, centre 120).
        using var masked = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, "Textures/Character/Char_6/face_0.png"));
        // The point (64, 124) lies 56 px left of the centre and 4 px below it, well inside the
        // head's radius of 86. An opaque pixel there must therefore come from the mask.
        Assert.True(masked.GetPixel(64, 124).Alpha > 200, "the masked face has no mask beside its eye");
        // Faces 0 to 5 exist for each listed character; 6 to 11 are the additional ones with the
        // mask off, and each must leave the probed point clear.
        for (var f = 6; f <= 11; f++)
        {
            using var bare = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, $"Textures/Character/Char_6/face_{f}.png"));
            Assert.True(bare.GetPixel(64, 124).Alpha < 8, $"face_{f} still wears the mask");
        }

        // A blink shuts the eyes the face shows: dark lids inside the mask's eye holes, skin-coloured ones on the bare face.
        using var maskedLid = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, "Textures/Character/Char_6/eyes_1.png"));
        using var bareLid = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, "Textures/Character/Char_6/eyes_1_1.png"));
        static int Brightness(SKColor c) => c.Red + c.Green + c.Blue;
        // This is (89, 125), a point on the left eye of the face square. Both lids must be nearly
        // opaque there before their brightness is compared, because Brightness ignores alpha and a
        // clear pixel's colour would mean nothing.
        var (x, y) = (120 - 31, 120 + 10 - 5);
        Assert.True(maskedLid.GetPixel(x, y).Alpha > 200 && bareLid.GetPixel(x, y).Alpha > 200, "a blink frame leaves the eye open");
        Assert.True(Brightness(bareLid.GetPixel(x, y)) > Brightness(maskedLid.GetPixel(x, y)) + 200, "the bare face blinks with the mask's dark lids");

        foreach (var c in new[] { 1, 2, 3, 4, 5, 99 })
        {
            Assert.DoesNotContain($"Textures/Character/Char_{c}/face_6.png", m_Art.Report.Files);
        }
    }

    /// <summary>
    /// Entries starting with "shipped:" are left out because the remaining paths are joined to
    /// OutRoot, and a prefixed entry is not a path under it.
    /// </summary>
    [Fact]
    public void PicturesAreNotBlankOrFlat()
    {
        // A picture made of one colour would be a placeholder; the plain black and white backgrounds are meant to be.
        foreach (var path in m_Art.Report.Files.Where(f => f.EndsWith(".png", StringComparison.Ordinal) && !f.StartsWith("shipped:", StringComparison.Ordinal) && !f.Contains("/black", StringComparison.Ordinal) && !f.Contains("/white", StringComparison.Ordinal)))
        {
            using var png = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, path));
            var colours = new HashSet<uint>();
            // Sampling scales with the shorter side: a 720 x 1280 picture is read every 6 px,
            // giving 120 columns. Below 120 px the division gives 0, and Math.Max raises it to 1
            // so that the loops still advance.
            var stride = Math.Max(1, Math.Min(png.Width, png.Height) / 120);
            for (var y = 0; y < png.Height; y += stride)
            {
                for (var x = 0; x < png.Width; x += stride)
                {
                    // The packed value includes alpha, so the same colour at two opacities counts
                    // as two.
                    colours.Add((uint)png.GetPixel(x, y));
                }
            }

            Assert.True(colours.Count >= 4, $"{path} has only {colours.Count} colours");
        }
    }

    [Fact]
    public void SameSourcesGiveTheSameBytes()
    {
        // A subset: one of each painter (scene, character body and face, illustration, overlay), redrawn in this process.
        var art = ArtContext.Load(m_Art.ContentRoot);
        // Building the plan with a fresh report leaves the fixture's report as the generation run
        // filled it.
        var plan = ArtPlan.Build(art, new GenerationReport());
        var subset = plan.Pictures.Where(p => !p.Shipped && p.RelativePath is "Textures/BG/festival_night.png" or "Textures/Character/Char_4/body_0.png"
            or "Textures/Character/Char_6/face_4.png" or "Textures/Illust/cut_5.png" or "Textures/ScreenEffect/fx_rain.png" or "Textures/Lobby/260.png").ToList();
        // The count guards the name list above: a renamed picture would otherwise just drop out of
        // the comparison unnoticed.
        Assert.Equal(6, subset.Count);
        foreach (var job in subset)
        {
            using var bitmap = ArtGenerator.NewBitmap(job.Width, job.Height);
            using (var canvas = new SKCanvas(bitmap))
            {
                job.Paint(canvas);
            }

            // Encoded bytes are compared rather than pixels, so a change in the PNG encoding fails
            // this test as well as a change in the painting.
            Assert.Equal(File.ReadAllBytes(Path.Combine(m_Art.OutRoot, job.RelativePath)), ArtGenerator.Encode(bitmap));
        }
    }

    [Theory]
    [InlineData("festival_night")]
    [InlineData("workshop_dawn")]
    [InlineData("harbour_night")]
    public void WideBackgroundShowsTheStillShotInItsMiddleAndMirrorsItWithoutItsMoonAtTheSides(string name)
    {
        // Pans move a background by a quarter of its width: only a picture twice the screen's width keeps the
        // screen covered, and a still shot (centred) must still show the scene as composed for the screen.
        var art = ArtContext.Load(m_Art.ContentRoot);
        using var wide = ArtGenerator.NewBitmap(ArtPlan.BackgroundWidth, ArtPlan.BackgroundHeight);
        using (var canvas = new SKCanvas(wide))
        {
            ArtPlan.PaintWideBackground(canvas, art, name);
        }

        using var still = ArtGenerator.NewBitmap(720, 1280);
        using (var canvas = new SKCanvas(still))
        {
            art.PaintPicture(canvas, name, 720, 1280);
        }

        // The sides mirror the scene without its moon, so the wide sky holds one moon, not two.
        using var moonless = ArtGenerator.NewBitmap(720, 1280);
        using (var canvas = new SKCanvas(moonless))
        {
            art.PaintPicture(canvas, name, 720, 1280, withoutSkyBody: true);
        }

        // With a width of 1440 this is 360: the still scene fills columns 360 to 1079 of the wide
        // picture, with a mirrored strip of 360 on each side.
        var side = (ArtPlan.BackgroundWidth - 720) / 2;
        Assert.Equal(2 * 720, ArtPlan.BackgroundWidth);
        int mismatches = 0, samples = 0;
        for (var y = 0; y < 1280; y += 7)
        {
            for (var x = 0; x < 720; x += 3)
            {
                if (!Near(still.GetPixel(x, y), wide.GetPixel(side + x, y))) mismatches++;
                samples++;
            }

            // Here d counts outward from the two seams. At d = 0, scene column 0 is compared with
            // wide column 359 and scene column 719 with wide column 1080; at d = 355 the pairs are
            // 355 with 4 and 364 with 1435.
            for (var d = 0; d < side; d += 5)
            {
                if (!Near(moonless.GetPixel(d, y), wide.GetPixel(side - 1 - d, y))) mismatches++;
                if (!Near(moonless.GetPixel(719 - d, y), wide.GetPixel(side + 720 + d, y))) mismatches++;
                samples += 2;
            }
        }

        // The scene is replayed from a recording, which may round a few anti-aliased edge pixels differently;
        // a misplaced or stretched middle, or a side that is not its mirror, differs almost everywhere.
        Assert.True(mismatches * 500 < samples, $"{mismatches} of {samples} sampled pixels differ");
        // The comparison above used pictures painted in memory; this checks that the generated
        // file on disk has the same wide format.
        using var shipped = SKBitmap.Decode(Path.Combine(m_Art.OutRoot, $"Textures/BG/{name}.png"));
        Assert.Equal((ArtPlan.BackgroundWidth, ArtPlan.BackgroundHeight), (shipped.Width, shipped.Height));
    }

    /// <summary>
    /// Allows each channel, alpha included, to differ by up to 2 of 255, which absorbs rounding but
    /// not a different colour.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 2 && Math.Abs(a.Green - b.Green) <= 2 && Math.Abs(a.Blue - b.Blue) <= 2 && Math.Abs(a.Alpha - b.Alpha) <= 2;

    [Fact]
    public void ContactSheetShowsEveryPicture()
    {
        var file = Path.Combine(m_Art.Root, "sheet.png");
        ArtGenerator.WriteContactSheet(m_Art.OutRoot, m_Art.ShippedRoot, file);
        using var png = SKBitmap.Decode(file);
        // The count is taken after the sheet has been written, so the sheet must lie outside both
        // folders or it would count itself.
        var pictures = Directory.EnumerateFiles(m_Art.OutRoot, "*.png", SearchOption.AllDirectories).Count()
            + Directory.EnumerateFiles(m_Art.ShippedRoot, "*.png", SearchOption.AllDirectories).Count();
        // Adding 11 rounds the division up, so a part-filled row still counts: 24 pictures need 2
        // rows and 25 need 3, which makes the sheet 3 x 230 + 80 = 770 px high.
        var rows = (pictures + 11) / 12;
        Assert.Equal(12 * 200, png.Width);
        Assert.Equal((rows * 230) + 80, png.Height);
    }

    /// <summary>
    /// A power of two has a single bit set, so clearing the lowest set bit leaves zero: 1024 &amp;
    /// 1023 is 0, but 1536 &amp; 1535 is 1024. The v &gt; 0 test is needed because zero would pass
    /// the bit test.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    private static JsonElement ReadAtlas(string root, string atlas)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, "Atlas", atlas + ".asset")));
        // The element reads from the document's memory, which is released when the method returns.
        // Clone gives the caller a copy that stays usable afterwards.
        return doc.RootElement.Clone();
    }
}
