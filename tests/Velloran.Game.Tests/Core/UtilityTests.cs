/*
 * Exercises the helpers for time, text, geometry, enums, flags, pooled waits, settings, resources,
 * animation and touch. Most tests call a helper directly and compare its result with a worked
 * value. Those that depend on the scene build a UI root first, and those that depend on settings
 * put the file text into the fixture's file table before the settings instance is read. The
 * fixture supplies the world that the singletons live in.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class UtilityTests : CoreFixture
{
    private static UtilManager Util => UtilManager.Instance;

    /// <summary>
    /// Both bounds are inclusive: with 100 to 200, the times 100 and 200 pass while 50 and 201
    /// fail. An end of 0 sets no upper limit, as the first row shows.
    /// </summary>
    [Theory]
    [InlineData(0L, 12345L, 0L, true)]
    [InlineData(100L, 50L, 200L, false)]
    [InlineData(100L, 100L, 200L, true)]
    [InlineData(100L, 200L, 200L, true)]
    [InlineData(100L, 201L, 200L, false)]
    [InlineData(0L, 5L, 10L, true)]
    public void IsValidTime(long start, long now, long end, bool expected) => Assert.Equal(expected, Util.IsValidTime(start, now, end));

    [Fact]
    public void IsDifferentDay_compares_local_calendar_dates_and_zero_is_always_different()
    {
        var morning = new DateTime(2024, 3, 5, 0, 0, 1, DateTimeKind.Local);
        var night = new DateTime(2024, 3, 5, 23, 59, 59, DateTimeKind.Local);
        // The two times are 86398 seconds apart yet share a date. Adding 2000 ms to 23:59:59 gives
        // 00:00:01 on the next day, so the date differs although little time has passed.
        long a = TimeExtension.ParseToEpoch(morning), b = TimeExtension.ParseToEpoch(night);
        Assert.False(Util.IsDifferentDay(a, b));
        Assert.True(Util.IsDifferentDay(a, b + 2000));
        Assert.True(Util.IsDifferentDay(a, 0));
        // The result is the second time minus the first, in seconds, and it goes negative when the
        // order is swapped.
        Assert.Equal(86398, Util.GetRemainTime(a, b), 3);
        Assert.Equal(-86398, Util.GetRemainTime(b, a), 3);
    }

    [Fact]
    public void Epoch_conversions_round_trip()
    {
        var utc = new DateTime(2023, 11, 14, 22, 13, 20, 123, DateTimeKind.Utc);
        long ms = TimeExtension.ParseToEpoch(utc);
        Assert.Equal(1700000000123L, ms);
        Assert.Equal(utc, TimeExtension.ParseToGMTTime(ms));
        Assert.Equal(utc, TimeExtension.ParseToLocalTime(ms).ToUniversalTime());
        var local = TimeExtension.ParseToLocalTime(ms);
        // The local epoch counts from 1970 on the local wall clock, so it differs from the UTC
        // value by the zone offset. The expected number is built from the local time to hold in
        // whatever zone the test runs.
        Assert.Equal((long)(local - new DateTime(1970, 1, 1)).TotalMilliseconds, TimeExtension.ParseToLocalEpoch(utc));
    }

    [Theory]
    [InlineData("abc", "abc/")]
    [InlineData("abc/", "abc/")]
    [InlineData("", "")]
    public void AppendLastSlash(string text, string expected) => Assert.Equal(expected, TextExtension.AppendLastSlash(text));

    /// <summary>
    /// Each helper looks for its own separator, and text without that separator comes back whole.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.png", "c.png", "a/b/c.png")]
    [InlineData("plain", "plain", "plain")]
    [InlineData(@"a\b", @"a\b", "b")]
    public void Last_part_after_a_separator(string text, string slash, string backslash)
    {
        Assert.Equal(slash, TextExtension.LastOfSlashString(text));
        Assert.Equal(backslash, TextExtension.LastOfBackSlashString(text));
    }

    [Fact]
    public void Cash_format_groups_numbers_and_leaves_other_text_alone()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Group separators depend on the current culture, so it is pinned to get commas and
        // restored in the finally block even when an assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("0", TextExtension.ParseToCashFormat(0));
            Assert.Equal("1,234,567", TextExtension.ParseToCashFormat(1234567));
            Assert.Equal("12,000", TextExtension.ParseToCashFormat("12000"));
            // Text that does not parse as a number is returned as it came.
            Assert.Equal("12k", TextExtension.ParseToCashFormat("12k"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The two checks disagree on empty text: the English one rejects it and the Unicode one
    /// accepts it. A caller that needs a name has to test for emptiness itself when using the
    /// latter.
    /// </summary>
    [Theory]
    [InlineData("Player01", true, true)]
    [InlineData("김민지", false, true)]
    [InlineData("a b", false, false)]
    [InlineData("", false, true)]
    [InlineData("ok!", false, false)]
    public void Name_checks(string text, bool englishAndNumber, bool unicodeLettersAndDigits)
    {
        Assert.Equal(englishAndNumber, TextExtension.IsEnglishAndNumber(text));
        Assert.Equal(unicodeLettersAndDigits, TextExtension.IsUnicodeCategory(text));
    }

    [Fact]
    public void Positions_clamp_into_the_largest_design_rectangle()
    {
        // The rectangle is centred on the origin. Its half width is 720 / 2 = 360 and its half
        // height is (1280 + 2 * 140) / 2 = 780, so the tallest allowed stretch sets the vertical
        // limit.
        Assert.Equal(new Vector3(360, -780, 0), Util.ClampPositionWithScreenSize(new Vector3(500, -900, 0)));
        Assert.Equal(new Vector3(-10, 20, 0), Util.ClampPositionWithScreenSize(new Vector3(-10, 20, 0)));
    }

    /// <summary>
    /// A size that already fits is left alone rather than enlarged. Otherwise one factor applies to
    /// both sides: 200x100 is halved to 100x50, and 100x400 is quartered to 25x100.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 50, 80, 50, 80)]
    [InlineData(100, 100, 200, 100, 100, 50)]
    [InlineData(100, 100, 100, 400, 25, 100)]
    public void FixedToMaxSize_fits_keeping_the_aspect(float mw, float mh, float w, float h, float ew, float eh)
        => Assert.Equal(new Vector2(ew, eh), Util.FixedToMaxSize(mw, mh, w, h));

    [Fact]
    public void Screen_points_become_design_units_under_the_ui_root()
    {
        Screen.SetSize(1080, 1920);
        CreateUIRoot();
        Layers.InitUIRootTag(kTAG.UIRoot);
        // The top right pixel maps to half the design size because the origin is the screen
        // centre: 1080 / 1.5 - 360 = 360 and 1920 / 1.5 - 640 = 640.
        var p = Util.ScreenToWorldPoint(new Vector3(1080, 1920, 0));
        Assert.Equal(new Vector3(360, 640, 0), p);
    }

    [Fact]
    public void Tag_lookup_finds_the_tagged_object_and_answers_none_otherwise()
    {
        var root = CreateUIRoot();
        Assert.Same(root.transform, Util.FindObject<Transform>(kTAG.UIRoot));
        Assert.NotNull(Util.FindObject<UIRoot>("UIRoot"));
        Assert.Null(Util.FindObject<Transform>(kTAG.MainCamera));
        Assert.Null(Util.FindObject<Transform>(""));
    }

    [Fact]
    public void Support_mail_puts_the_device_block_first_and_escapes_spaces_as_percent_20()
    {
        var link = Util.BuildMailLink("help@velloran.example", "Hello there", "My text", "uuid-1", "Guest", 12);
        Assert.StartsWith("mailto:help@velloran.example?subject=Hello%20there&body=", link);
        // The 6 skips the length of "&body=", leaving the escaped body to be decoded for the
        // comparisons below.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=") + 6)..]);
        Assert.StartsWith("<br>\n-------------------------------------<br>\nID : uuid-1<br>\nDEVICE MODEL : ", body);
        Assert.Contains("<br>\nBUNDLE VERSION : 12<br>\n", body);
        Assert.EndsWith("<br>\nLOGIN : Guest<br>\n-------------------------------------<br>\nMy text", body);
        Assert.Equal("a%20b%2Bc%26d", Util.EscapeURL("a b+c&d"));
    }

    [Fact]
    public void Enum_conversion_by_name_by_number_and_by_text()
    {
        // Conversion between enums goes by member name. Refresh is 1 in the source and 0 in the
        // target, so a cast by number would have given Close.
        Assert.Equal(RecordingLayer.kNOTIFY.Refresh, EnumExtension.Parse<RecordingLayer.kNOTIFY>(kOTHER_NOTIFY.Refresh));
        // Unknown shares the number 0 with Refresh, but no target member has its name, so Parse
        // throws and TryParse answers false.
        Assert.Throws<ArgumentException>(() => EnumExtension.Parse<RecordingLayer.kNOTIFY>(kOTHER_NOTIFY.Unknown));
        Assert.False(EnumExtension.TryParse<RecordingLayer.kNOTIFY>(kOTHER_NOTIFY.Unknown, out _));
        Assert.Equal(kTAG.Initialization, EnumExtension.Parse<kTAG>(5));
        // A number is converted without a check for a defined member, so callers that need one
        // must ask IsDefined as well. Numeric text such as "1" is accepted too.
        Assert.Equal(42, (int)EnumExtension.Parse<kTAG>(42));
        Assert.Equal(kTAG.MainCamera, EnumExtension.Parse<kTAG>("MainCamera"));
        Assert.Equal(kTAG.MainCamera, EnumExtension.Parse<kTAG>("1"));
        Assert.True(EnumExtension.IsDefined<kTAG>(5));
        Assert.False(EnumExtension.IsDefined<kTAG>(6));
        Assert.True(EnumExtension.IsDefined<RecordingLayer.kNOTIFY>(kOTHER_NOTIFY.Refresh));
    }

    [Flags]
    private enum kBITS { None = 0, A = 1, B = 2, C = 4 }

    [Fact]
    public void Flag_operations()
    {
        var v = kBITS.A.Add(kBITS.C);
        Assert.Equal(kBITS.A | kBITS.C, v);
        Assert.True(v.Has(kBITS.A | kBITS.C));
        Assert.True(v.Missing(kBITS.A | kBITS.B));
        Assert.Equal(kBITS.C, v.Remove(kBITS.A));
        // Inversion toggles the given bits: A|C is 5, B|C is 6, and 5 xor 6 is 3, which is A|B. It
        // also shows that the Remove above returned a new value and left v unchanged.
        Assert.Equal(kBITS.A | kBITS.B, v.Inversion(kBITS.B | kBITS.C));
    }

    [Fact]
    public void Wait_objects_are_cached_per_exact_duration()
    {
        var y = YieldManager.Instance;
        Assert.Same(y.GetYield(0.5f), y.GetYield(0.5f));
        Assert.NotSame(y.GetYield(0.5f), y.GetYield(0.25f));
        var before = y.GetYield(1f);
        // Clearing drops the cached objects, so the same duration then yields a different
        // instance.
        y.Clear();
        Assert.NotSame(before, y.GetYield(1f));
    }

    [Fact]
    public void SDebug_assert_throws_only_when_false()
    {
        SDebug.Assert("fine", true);
        Assert.Throws<Exception>(() => SDebug.Assert("broken", false));
    }

    [Fact]
    public void Bundle_loads_answer_none_unless_content_comes_from_the_server()
    {
        // The settings text selects the local bundle type, under which both bundle loads below
        // answer null.
        m_Files.Add("AssetBundleSetting.json", "{\"m_BundleType\": 2}");
        Assert.Equal(AssetBundleSetting.kBUNDLE_TYPE.Local, AssetBundleSetting.Instance.m_BundleType);
        Assert.Equal("Assets/Editor Default Resources/BundleResources/", AssetBundleSetting.Instance.m_BundleResourcePath);
        Assert.Null(ResourceManager.Instance.LoadBundle<TextAsset>(kBUNDLE.Scripts, "Scripts/ITEM", ".json"));
        Assert.Null(ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, "Scripts/ITEM"));
    }

    /// <summary>
    /// Types 0 and 2 read the shipped table, while type 1 gives empty text even though the file
    /// exists.
    /// </summary>
    [Theory]
    [InlineData(0, "[{\"INDEX\":1}]")]
    [InlineData(1, "")]
    [InlineData(2, "[{\"INDEX\":1}]")]
    public void The_sheet_type_decides_whether_shipped_tables_are_read(int sheetType, string expected)
    {
        m_Files.Add("AssetBundleSetting.json", "{\"m_SheetType\": " + sheetType + "}");
        m_Files.Add("Scripts/T.json", "[{\"INDEX\":1}]");
        Assert.Equal(expected, ResourceManager.Instance.LoadResourceJson("Scripts/T"));
    }

    [Fact]
    public void A_missing_settings_asset_gives_the_defaults_and_optimisation_answers_none()
    {
        Assert.Equal(AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.Instance.m_BundleType);
        Assert.Equal(AssetBundleSetting.kSHEET_TYPE.None, AssetBundleSetting.Instance.m_SheetType);
        Assert.Null(ResourceManager.Instance.LoadResourceJson("Scripts/NOPE"));
        Assert.False(OptimizationSetting.Instance.IsOptimizationAsset("Textures/BG"));
        Assert.Equal(OptimizationData.kTYPE.None, OptimizationSetting.Instance.GetOptimizationType("Textures/BG"));
    }

    [Fact]
    public void Animation_states_by_position_from_one_and_by_name()
    {
        var animation = new GameObject("Animated").AddComponent<Animation>();
        animation.AddClip(new AnimationClip("Open"));
        animation.AddClip(new AnimationClip("Close"));
        // Positions follow the order in which clips were added and start at 1, so 0 and 3 fall
        // outside the two clips and give null.
        Assert.Equal("Open", Util.GetAnimationState(animation, 1)!.name);
        Assert.Equal("Close", Util.GetAnimationState(animation, 2)!.name);
        Assert.Null(Util.GetAnimationState(animation, 0));
        Assert.Null(Util.GetAnimationState(animation, 3));
        Assert.Equal("Close", Util.GetAnimationState(animation, "Close")!.name);
        Assert.Null(Util.GetAnimationState(animation, "Missing"));
        Assert.Null(Util.GetAnimationState(null, 1));
    }

    [Fact]
    public void Touch_picking_returns_the_topmost_collider_with_the_asked_behaviour()
    {
        var root = CreateUIRoot();
        var camera = root.AddComponent<UICamera>();
        var low = new GameObject("Low", root.transform);
        low.AddComponent<UIPanel>().depth = 1;
        low.AddComponent<BoxCollider>().size = new Vector3(200, 200, 0);
        low.AddComponent<PooledThing>();
        var high = new GameObject("High", root.transform) { tag = "Touchable" };
        high.AddComponent<UIPanel>().depth = 2;
        high.AddComponent<BoxCollider>().size = new Vector3(200, 200, 0);

        // The point lies inside both boxes, so panel depth decides. A frame runs after the move
        // before the camera overloads are queried.
        m_Host.Move(10, 10);
        m_Host.Frame();
        Assert.Same(high, Util.GetTouchObject(camera));
        Assert.Same(high, Util.GetTouchObject(camera, "Touchable"));
        // The tag is compared with the topmost object, which is tagged Touchable, so another tag
        // gives null.
        Assert.Null(Util.GetTouchObject(camera, "Other"));
        Assert.Null(Util.GetTouchObject(null));

        m_Host.Tap(10, 10);
        // The generic lookup passes over the higher object, which has no PooledThing, and reaches
        // the one below it.
        Assert.Same(low.GetComponent<PooledThing>(), Util.GetTouchObject<PooledThing>());
        m_Host.Tap(300, 300);
        Assert.Null(Util.GetTouchObject<PooledThing>());
    }
}
