/*
 * Checks how fonts and textures get from their sources to the screen: faces loaded through
 * Resources and measured, and pictures decoded, uploaded by GpuTextureCache and then released from
 * CPU memory. GPU tests run inside OffscreenDevice.Shared.Invoke and count uploads, because a
 * second upload of the same content would be waste, or impossible once its pixels are dropped.
 * Resources is global state, so the font test clears it at the start and Dispose clears it after
 * each test. The memory test measures a child process instead of this one.
 */
using System.Numerics;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

public sealed class FontAndTextureTests : IDisposable
{
    public void Dispose() => Resources.ClearSources();

    [Fact]
    public void Shipped_faces_load_from_the_resources_and_missing_ones_leave_text_undrawn_without_failing()
    {
        Resources.ClearSources();
        var lib = new FontLibrary();
        Assert.False(lib.LoadShipped());
        Assert.False(lib.HasFaces);
        var none = new FontStashTextMeasurer(lib);
        // With no faces the measurer must give the same figures as the estimating one, so that
        // layout still works without fonts.
        Assert.Equal(new EstimatedTextMeasurer().Advance("Regular", 20, false, 'A'), none.Advance("Regular", 20, false, 'A'));

        var src = new MemoryAssetSource();
        src.Add(FontLibrary.kSHIPPED_REGULAR, File.ReadAllBytes(Path.Combine(TestFonts.FontsFolder(), "NanumSquareRoundR.ttf")));
        src.Add(FontLibrary.kSHIPPED_BOLD, File.ReadAllBytes(Path.Combine(TestFonts.FontsFolder(), "NanumSquareRoundB.ttf")));
        Resources.AddSource(src);
        // The same library object failed to load above, so this also shows that a failed load can
        // be tried again once a source is there.
        Assert.True(lib.LoadShipped());
        var m = new FontStashTextMeasurer(lib);
        float regular = m.Advance("Regular", 40, false, 'W'), bold = m.Advance("Regular", 40, true, 'W');
        Assert.True(regular > 10 && regular < 60, $"advance of W at 40: {regular}");
        // Different widths prove that the bold flag picks the second face and not the regular one
        // again.
        Assert.NotEqual(regular, bold);
        // Advance grows in step with size: the width at 80 is twice the width at 40, to two
        // decimals.
        Assert.Equal(regular * 2, m.Advance("Regular", 80, false, 'W'), 2);
        // An unknown family falls back to the default faces.
        Assert.Equal(regular, m.Advance("NoSuchFamily", 40, false, 'W'));
        // Two different Hangul syllables take the same width, to one decimal.
        Assert.Equal(m.Advance("Regular", 40, false, '한'), m.Advance("Regular", 40, false, '국'), 1);
    }

    [Fact]
    public void Characters_no_face_has_do_not_stop_the_rest_of_the_text()
    {
        var m = new FontStashTextMeasurer(TestFonts.Library);
        // Kanji are not in the committed faces (kana are): measured as the blank the renderer draws.
        float blank = m.Advance("Regular", 30, false, '漢');
        Assert.True(blank >= 0 && blank < 30, $"advance {blank}");
        var list = new DrawList();
        list.AddText(Matrix4x4.Identity, -100, 0, new TextDraw("Regular", 30, "漢字 Velloran", false, true), Color.white);
        using var r = new OffscreenRenderer(TestFonts.Library);
        var px = new Pixels(r.RenderToPixels(list, 360, 640), 360, 640);
        // The blanks leave no ink, so the pixels counted here come from the Latin part that
        // follows them.
        Assert.True(px.CountDiffering(-100, -40, 200, 0, (0, 0, 0), 60) > 50);
    }

    [Fact]
    public void Gpu_copies_are_made_once_per_content_version_and_released_when_their_texture_is_gone()
    {
        OffscreenDevice.Shared.Invoke(device =>
        {
            using var cache = new GpuTextureCache(device) { ReleasePixelsAfterUpload = true };
            var kept = new Texture2D(2, 2) { IsReadable = false };
            cache.BeginFrame();
            Assert.NotNull(cache.Get(kept));
            Assert.Null(kept.Pixels);               // the window drops the CPU copy after upload
            // Pixels is null by now, so this can only succeed from the cached copy; the upload
            // count of 1 confirms it.
            Assert.NotNull(cache.Get(kept));         // and keeps drawing the GPU one
            Assert.Equal(1, cache.Uploads);

            MakeGarbage(cache);
            Assert.Equal(2, cache.Count);
            // The copy is gone only after both steps: the unload lets the dead texture go, and the
            // next BeginFrame is when the count is checked again.
            Resources.UnloadUnusedAssets();
            cache.BeginFrame();
            Assert.Equal(1, cache.Count);            // the dropped texture's copy went with it
            // Without this the runtime may treat the texture as dead after its last use above, and
            // its copy could be released too, giving a count of 0.
            GC.KeepAlive(kept);
        });
    }

    [Fact]
    public async Task Pictures_rendered_off_screen_one_after_another_give_their_memory_back()
    {
        // Its own process: this one's other tests would move the figure.
        var psi = new System.Diagnostics.ProcessStartInfo(WindowTests.Probe.Dotnet)
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        // Starts this same test assembly under the dotnet host, with an argument that selects the
        // memory probe.
        foreach (var a in new[] { "exec", typeof(FontAndTextureTests).Assembly.Location, "--offscreen-churn" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read at once. If stdout were left until later, a full pipe could block
        // the child and stderr would never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(120));
        await p.WaitForExitAsync();
        // The figure is read out of the child's stderr. Null means it was not found, and the next
        // assertion then prints the exit code and both outputs.
        var growth = WindowProbe.ChurnGrowthMb(stderr);
        Assert.True(growth is not null, $"exit {p.ExitCode}:\n{stderr}\n{await stdout}");
        long grown = growth.Value;
        long all = WindowProbe.kCHURN_ALL_MB;
        // Had the pictures been kept, growth would be near their full total; a third leaves room
        // for the normal cost of a renderer.
        Assert.True(grown < all / 3, $"resident memory grew by {grown} MB while {WindowProbe.kCHURN_PICTURES} pictures of {all} MB in all were rendered and let go one by one");
    }

    // 2x1: opaque red, then blue at half alpha.
    private const string kTWO_PIXEL_PNG = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=";

    [Fact]
    public void A_decoded_picture_holds_no_pixels_until_drawn_or_read_and_none_after_upload()
    {
        var png = Convert.FromBase64String(kTWO_PIXEL_PNG);
        var read = Texture2D.Decode(png, "read");
        // The size is known before any pixel is unpacked, so layout can use a picture that has not
        // been drawn yet.
        Assert.Equal((2, 1), (read.width, read.height));
        Assert.False(read.IsUnpacked);
        // True although nothing is unpacked: the encoded bytes count as pixels that can still be
        // had.
        Assert.True(read.HasPixels);
        // Read back: unpacked then, premultiplied as an eager decode was.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 128, 128 }, read.Pixels);
        // Half alpha is stored as 128, and 128 / 255 is 0.502, which equals 0.5 to two decimals.
        Assert.Equal(0.5f, read.GetPixel(1, 0).a, 2);

        OffscreenDevice.Shared.Invoke(device =>
        {
            using var cache = new GpuTextureCache(device) { ReleasePixelsAfterUpload = true };
            var drawn = Texture2D.Decode(png, "drawn");
            cache.BeginFrame();
            Assert.NotNull(cache.Get(drawn));
            Assert.Equal(1, cache.Uploads);
            Assert.False(drawn.HasPixels);           // neither the pixels nor the file's bytes stay
            Assert.NotNull(cache.Get(drawn));
            Assert.Equal(1, cache.Uploads);
        });
    }

    [Theory]
    [InlineData("png", 4)]    // read row by row from the file
    [InlineData("png", 3)]
    [InlineData("jpg", 3)]    // decoded whole by the general decoder, then handed on in strips
    public void A_picture_goes_to_the_gpu_strip_by_strip_with_the_pixels_a_whole_unpack_gives_and_no_picture_sized_copy(string format, int channels)
    {
        // Many strips and a short last one; colours and alpha vary so premultiplying shows.
        const int w = 300, h = 701;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 7 + y); rgba[i + 1] = (byte)(y * 3); rgba[i + 2] = (byte)(x ^ y); rgba[i + 3] = (byte)(x + 2 * y);
            }
        // Drops each fourth byte, the alpha, to leave three bytes per pixel for the writers.
        if (channels == 3) rgba = rgba.Where((_, i) => i % 4 != 3).ToArray();
        var components = channels == 4 ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue;
        using var ms = new MemoryStream();
        if (format == "png") new StbImageWriteSharp.ImageWriter().WritePng(rgba, w, h, components, ms);
        else new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, w, h, components, ms, 90);
        var png = ms.ToArray();
        // The reference picture, unpacked in one go by reading Pixels. The uploaded one must match
        // it byte for byte, even for JPEG, since both start from the same encoded bytes.
        var whole = Texture2D.Decode(png, "whole").Pixels!;
        // The row reader must accept the PNGs and refuse the JPEG, which proves that the cases
        // really take the two different routes.
        Assert.Equal(format == "png", PngStrips.TryRead(png, w, h, 64, (_, _, _) => { }));

        OffscreenDevice.Shared.Invoke(device =>
        {
            using var cache = new GpuTextureCache(device) { ReleasePixelsAfterUpload = true };
            var drawn = Texture2D.Decode(png, "drawn");
            cache.BeginFrame();
            // Counts managed allocations of this thread only, so the upload has to run on the same
            // thread, between the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var gpu = cache.Get(drawn);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.NotNull(gpu);
            Assert.False(drawn.HasPixels);
            Assert.Equal(1, cache.Uploads);
            // The whole picture is 300 x 701 x 4 = 841200 bytes, so the limit is 210300.
            Assert.InRange(allocated, 0, whole.Length / 4);  // strips, never the whole picture
            var back = new byte[whole.Length];
            gpu.GetData(back);
            Assert.Equal(whole, back);
        });
    }

    [Fact]
    public void A_picture_whose_body_does_not_decode_shows_clear_and_one_that_is_not_a_picture_fails_at_load()
    {
        var png = Convert.FromBase64String(kTWO_PIXEL_PNG);
        var broken = (byte[])png.Clone();
        // In a PNG the signature takes 8 bytes, the header chunk 25 and the next chunk's length
        // and type 8, so its data starts at byte 41.
        broken.AsSpan(41, 14).Fill(0x55);           // the compressed rows, header intact
        var tex = Texture2D.Decode(broken, "broken");
        // Two pixels of four zero bytes, fully transparent. Decode itself did not throw, because
        // the rows are only unpacked when Pixels is read.
        Assert.Equal(new byte[8], tex.Pixels);
        Assert.ThrowsAny<Exception>(() => Texture2D.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "junk"));
    }

    /// <summary>
    /// A method of its own, so that no local in the test still refers to the texture when the
    /// collector runs.
    /// </summary>
    private static void MakeGarbage(GpuTextureCache cache)
    {
        var temp = new Texture2D(4, 4);
        cache.Get(temp);
    }
}
