/*
 * Checks the JSON text of the two lists that describe a version: the catalogue with its bundle
 * sizes, and the manifest with its bundle hashes. Both are written with ToJson and parsed back,
 * and bad text has to come back as null with an error message instead of an exception. Unusable
 * single sizes are milder and count as zero.
 */
using Velloran.Shared.Bundles;

namespace Velloran.Content.Tests.Build;

public class CatalogueTests
{
    [Fact]
    public void The_catalogue_round_trips_with_its_keys_in_order_and_whole_sizes()
    {
        var data = new BundleJsonData { MANIFEST_NAME = "manifest", HASH = "0123456789abcdef0123456789abcdef" };
        // The names are added out of alphabetical order on purpose, so the key check after parsing
        // shows that insertion order is kept. The atlas size is 10 × 1024 × 1024.
        data.BUNDLE_SIZE["scripts"] = 1234;
        data.BUNDLE_SIZE["atlas"] = 10_485_760;
        data.BUNDLE_SIZE["bg"] = 0;
        data.TOTAL_SIZE = 1234 + 10_485_760;
        var json = data.ToJson();

        // The size must be written as a plain whole number, with no decimal point or exponent.
        Assert.Contains("\"atlas\": 10485760", json);
        // Line ends must not depend on the platform, or the same catalogue would differ in bytes.
        Assert.DoesNotContain("\r", json);
        Assert.True(json.IndexOf("MANIFEST_NAME") < json.IndexOf("\"HASH\"") && json.IndexOf("\"HASH\"") < json.IndexOf("BUNDLE_SIZE") && json.IndexOf("BUNDLE_SIZE") < json.IndexOf("TOTAL_SIZE"));

        var back = BundleJsonData.ParseTo(json)!;
        Assert.Equal("manifest", back.MANIFEST_NAME);
        Assert.Equal(data.HASH, back.HASH);
        Assert.Equal(new[] { "scripts", "atlas", "bg" }, back.BUNDLE_SIZE.Keys);
        Assert.Equal(10_485_760d, back.BUNDLE_SIZE["atlas"]);
        Assert.Equal(data.TOTAL_SIZE, back.TOTAL_SIZE);
        Assert.Equal(json, back.ToJson());
    }

    [Fact]
    public void A_bundle_missing_from_the_sizes_counts_zero()
    {
        // The size of sfx is text and illust is absent; both count as zero, so the sum over the
        // three names is 1048576 + 0 + 0.
        var data = BundleJsonData.ParseTo("{\"MANIFEST_NAME\":\"manifest\",\"HASH\":\"x\",\"BUNDLE_SIZE\":{\"bg\":1048576,\"sfx\":\"big\"},\"TOTAL_SIZE\":1048576}")!;
        Assert.Equal(0, data.GetSize("illust"));
        Assert.Equal(0, data.GetSize("sfx"));
        Assert.Equal(1048576, data.GetSize(new[] { "bg", "illust", "sfx" }));
    }

    /// <summary>
    /// Beyond text that is not a JSON object, a manifest name that is absent, empty or a number is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"HASH\":\"x\"}")]
    [InlineData("{\"MANIFEST_NAME\":\"\"}")]
    [InlineData("{\"MANIFEST_NAME\":7}")]
    public void A_catalogue_without_a_manifest_name_reads_as_a_failure(string text)
    {
        Assert.Null(BundleJsonData.ParseTo(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Extra_keys_and_a_byte_order_mark_are_tolerated()
    {
        // The text starts with a byte order mark and has no HASH, which reads as an empty string
        // instead of null.
        var data = BundleJsonData.ParseTo("\uFEFF{\"MANIFEST_NAME\":\"m\",\"EXTRA\":[1,2],\"BUNDLE_SIZE\":{}}");
        Assert.NotNull(data);
        Assert.Empty(data!.BUNDLE_SIZE);
        Assert.Equal("", data.HASH);
    }

    [Fact]
    public void The_manifest_round_trips_and_keeps_the_bundle_order()
    {
        var manifest = new BundleManifestData();
        // Two letters and 30 zeros make 32 characters, the length of an MD5 hash in hex.
        manifest.BUNDLES.Add(new BundleManifestEntry { NAME = "atlas", HASH = "aa" + new string('0', 30), SIZE = 10 });
        manifest.BUNDLES.Add(new BundleManifestEntry { NAME = "bg", HASH = "bb" + new string('0', 30), SIZE = 20 });
        var back = BundleManifestData.Parse(manifest.ToJson(), out var error);
        Assert.Null(error);
        Assert.Equal(new[] { "atlas", "bg" }, back!.GetAllAssetBundles());
        Assert.Equal("bb" + new string('0', 30), back.GetAssetBundleHash("bg"));
        Assert.Null(back.GetAssetBundleHash("sfx"));
        Assert.Equal(20, back.BUNDLES[1].SIZE);
    }

    /// <summary>
    /// The rows are an object without BUNDLES, an entry without a hash, and JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"BUNDLES\":[{\"NAME\":\"bg\"}]}")]
    [InlineData("{\"BUNDLES\":")]
    public void A_manifest_that_is_not_a_list_of_named_hashes_is_refused(string text)
    {
        Assert.Null(BundleManifestData.Parse(text, out var error));
        Assert.NotNull(error);
    }
}
