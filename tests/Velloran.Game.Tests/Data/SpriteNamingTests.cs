/*
 * Runs SpriteManager operations on a fresh sprite and checks the atlas and sprite name they leave
 * on it. The constructor registers empty atlases by name, and each new sprite begins on a separate
 * Start atlas, so a changed atlas is easy to tell from an untouched one. Further tests cover
 * sizing, the language-specific shop atlas, the emotion atlas read from resources, a missing
 * atlas, and the flag derived from story progress. SpriteManager, VNTools.ResourcePath and the
 * tables are shared state, so a test that switches the resource path restores it.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Data;

/// <summary>Picture names and atlases built from game data.</summary>
public sealed class SpriteNamingTests : DataFixture
{
    // A 1 x 1 PNG: the shipped emotion atlas needs a sheet picture.
    private static readonly byte[] kPNG = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// Start is left out on purpose of the checks below: an operation expected to end on Start must
    /// leave the sprite's own atlas alone. The two Shop_ entries serve the per-language lookup.
    /// </summary>
    private static readonly string[] kATLASES = { "Item", "Common32", "FaceChip", "Diary", "Ending", "Emotion", "Shop", "Shop_English", "Shop_Korean" };

    private readonly UIAtlas m_Start = MakeAtlas("Start");

    public SpriteNamingTests()
    {
        foreach (var name in kATLASES) SpriteManager.Instance.RegisterAtlas(MakeAtlas(name));
    }

    /// <summary>
    /// Without sprites the atlas is just a name, which is enough for naming tests. The texture gets
    /// the same name because an atlas can also be recognised by its texture's name.
    /// </summary>
    private static UIAtlas MakeAtlas(string name, params (string sprite, int w, int h)[] sprites)
    {
        var atlas = new UIAtlas { name = name, texture = new Texture2D(4, 4) { name = name } };
        foreach (var (sprite, w, h) in sprites) atlas.AddSprite(new UISpriteData { name = sprite, width = w, height = h });
        return atlas;
    }

    private UISprite NewSprite()
    {
        var sprite = new GameObject("Sprite").AddComponent<UISprite>();
        sprite.atlas = m_Start;
        return sprite;
    }

    /// <summary>
    /// Each row holds a label, the operation, the expected atlas and the expected sprite name.
    /// Pairs of rows mark the branches: diary tabs are padded to two digits (3 gives 03, 12 stays
    /// 12), script log 2 gives log_box_1 while 0 gives log_box_2, and ending type 0 adds no suffix
    /// while 1 and 2 add _OFF or _ON from the flag. The emotion row passes a null beside the
    /// sprite, which must be skipped.
    /// </summary>
    public static TheoryData<string, Action<SpriteManager, UISprite>, string, string> Cases => new()
    {
        { "item by code", (m, s) => m.UpdateItem(s, 200, true, 0), "Item", "200" },
        { "item by name", (m, s) => m.UpdateItem(s, "gift_box", false, 0), "Item", "gift_box" },
        { "common", (m, s) => m.UpdateCommon(s, "icon_mail", true, 0), "Common32", "icon_mail" },
        { "face chip", (m, s) => m.UpdateFaceChip(s, 99), "FaceChip", "99" },
        { "room face", (m, s) => m.UpdateRoomFace(s, 5), "Start", "MAP_FACE_5" },
        { "diary tab on", (m, s) => m.UpdateDiaryTab(s, 3, true), "Start", "DIARY_TAB_03_ON" },
        { "diary tab off", (m, s) => m.UpdateDiaryTab(s, 12, false), "Start", "DIARY_TAB_12_OFF" },
        { "diary thumbnail", (m, s) => m.UpdateDiaryThumbnail(s, 2), "Diary", "DIARY_PROFILE_2" },
        { "diary illust open", (m, s) => m.UpdateDiaryIllust(s, 4, true), "Diary", "DIARY_4_OPEN" },
        { "diary illust closed", (m, s) => m.UpdateDiaryIllust(s, 4, false), "Diary", "DIARY_4_CLOSE" },
        { "illust slot owned", (m, s) => m.UpdateDiaryIllustSlot(s, 901, true), "Diary", "story_901_open" },
        { "illust slot missing", (m, s) => m.UpdateDiaryIllustSlot(s, 901, false), "Diary", "story_901_close" },
        { "script log named", (m, s) => m.UpdateScriptLog(s, 2), "Start", "log_box_1" },
        { "script log narration", (m, s) => m.UpdateScriptLog(s, 0), "Start", "log_box_2" },
        { "ending plain", (m, s) => m.UpdateEndingStatus(s, 0, "ending_normal", false), "Ending", "ending_normal" },
        { "ending open", (m, s) => m.UpdateEndingStatus(s, 2, "ending_hidden", true), "Ending", "ending_hidden_ON" },
        { "ending closed", (m, s) => m.UpdateEndingStatus(s, 1, "ending_hidden", false), "Ending", "ending_hidden_OFF" },
        { "emotion", (m, s) => m.UpdateEmotion(new[] { s, null }, 3), "Emotion", "Emotion3" },
        { "shop icon", (m, s) => m.UpdateShopIcon(s, 101, false), "Shop", "101" },
        { "shop icon per language", (m, s) => m.UpdateShopIcon(s, 101, true), "Shop_English", "101" },
        { "lobby package", (m, s) => m.UpdateLobbyPackageIcon(s, 322), "Shop", "Lobby_322" },
        { "button enable", (m, s) => m.UpdateButton(s, SpriteManager.kBUTTON.Enable), "Start", "bt_red" },
        { "button big enable", (m, s) => m.UpdateButton(s, SpriteManager.kBUTTON.BigEnable), "Start", "bt_red" },
        { "button disable", (m, s) => m.UpdateButton(s, SpriteManager.kBUTTON.Disable), "Start", "bt_gray" },
        { "button big disable", (m, s) => m.UpdateButton(s, SpriteManager.kBUTTON.BigDisable), "Start", "bt_gray" },
        { "button purple", (m, s) => m.UpdateButton(s, SpriteManager.kBUTTON.Purple), "Start", "bt_purple" },
        { "image font", (m, s) => m.UpdateImageFont(s, 7), "Start", "imagefont_7" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Each_operation_names_its_sprite_and_atlas(string what, Action<SpriteManager, UISprite> operation, string atlas, string spriteName)
    {
        var sprite = NewSprite();
        operation(SpriteManager.Instance, sprite);
        // Uses Assert.True so that the failure message can carry the row's label and the atlas
        // actually found.
        Assert.True(atlas == sprite.atlas?.name, $"{what}: atlas {sprite.atlas?.name}");
        Assert.Equal(spriteName, sprite.spriteName);
    }

    [Fact]
    public void The_localised_shop_atlas_follows_the_current_language()
    {
        // The language is saved before the update, since the atlas name is put together from the
        // language current at that moment: Shop_ plus Korean.
        LocalizationSettings.Instance.SaveData("Korean");
        var sprite = NewSprite();
        SpriteManager.Instance.UpdateShopIcon(sprite, 5, true);
        Assert.Equal("Shop_Korean", sprite.atlas!.name);
    }

    [Fact]
    public void A_sprite_whose_atlas_texture_has_the_name_keeps_its_atlas()
    {
        // The atlas is called copy but its texture is called Item. Keeping it shows that the match
        // is made on the texture name, so the registered Item atlas does not replace it.
        var own = new UIAtlas { name = "copy", texture = new Texture2D(4, 4) { name = "Item" } };
        var sprite = NewSprite();
        sprite.atlas = own;
        SpriteManager.Instance.UpdateItem(sprite, 201, false, 0);
        Assert.Same(own, sprite.atlas);
    }

    /// <summary>
    /// The longer side is limited to size and the other side follows. For 200 x 50 in a box of 100
    /// the scale is 100 / 200, giving 100 x 25; for 30 x 120 in 60 the height leads, giving 15 x
    /// 60. Size 0 means no limit, and a box of 300 does not enlarge a smaller picture.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 50, 100, 25)]
    [InlineData(0, 200, 50, 200, 50)]
    [InlineData(300, 200, 50, 200, 50)]
    [InlineData(60, 30, 120, 15, 60)]
    public void An_item_fits_its_box_keeping_its_aspect(int size, int w, int h, int expectedW, int expectedH)
    {
        // The constructor has already registered an empty Item atlas. This second registration
        // must take over the name, or sprite 200 would have no dimensions to scale.
        SpriteManager.Instance.RegisterAtlas(MakeAtlas("Item", ("200", w, h)));
        var sprite = NewSprite();
        SpriteManager.Instance.UpdateItem(sprite, 200, true, size);
        Assert.Equal((expectedW, expectedH), (sprite.width, sprite.height));
    }

    [Fact]
    public void The_horizontal_size_sets_the_width_and_scales_the_height()
    {
        var sprite = NewSprite();
        sprite.SetDimensions(100, 50);
        // Unlike the item box, this also enlarges: the width goes from 100 to 300, so the height
        // of 50 is multiplied by 3 as well.
        SpriteManager.Instance.UpdateMaxHorizontalSize(sprite, 300);
        Assert.Equal((300, 150), (sprite.width, sprite.height));
    }

    [Fact]
    public void The_emotion_atlas_comes_from_the_shipped_resources_while_the_story_plays_from_them()
    {
        m_Files.Add("Atlas/Emotion.asset", """{"texture": "Atlas/Emotion.png", "sprites": [{"name": "Emotion2", "x": 0, "y": 0, "w": 3, "h": 5}]}""");
        m_Files.Add("Atlas/Emotion.png", kPNG);
        // Fetched before the path switches, so that the later NotSame check compares against the
        // registered atlas and not the one read from resources.
        var bundled = SpriteManager.Instance.GetAtlas("Emotion");
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        try
        {
            var sprite = NewSprite();
            SpriteManager.Instance.UpdateEmotion(new[] { sprite }, 2);
            Assert.NotSame(bundled, sprite.atlas);
            Assert.True(sprite.atlas!.HasSprite("Emotion2"));
            // The sprite also takes the 3 x 5 size from the asset text, though the picture itself
            // is 1 x 1.
            Assert.Equal((3, 5), (sprite.width, sprite.height));
        }
        finally { VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle; }
    }

    [Fact]
    public void A_missing_atlas_leaves_the_sprite_without_one_and_raises_nothing()
    {
        // Drops the atlases registered by the constructor. The sprite still starts on Start, so
        // the null asserted below shows that a failed lookup clears the old atlas, while the
        // sprite name is written regardless.
        SpriteManager.Instance.Clear();
        var sprite = NewSprite();
        SpriteManager.Instance.UpdateItem(sprite, 200, true, 100);
        Assert.Null(sprite.atlas);
        Assert.Equal("200", sprite.spriteName);
    }

    /// <summary>
    /// Asked about position 30 in scene 5, the flag depends on the critical entries of the same
    /// scene, 31 and 32. None cleared gives flag_what, cleared without success gives flag_x, and
    /// one success is enough for flag_check even when 31 was cleared without one. Entry 40 belongs
    /// to scene 6, so its success leaves flag_what.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], "flag_what")]
    [InlineData(new[] { 31 }, new int[0], "flag_x")]
    [InlineData(new[] { 31 }, new[] { 32 }, "flag_check")]
    [InlineData(new[] { 31, 32 }, new[] { 32 }, "flag_check")]
    [InlineData(new[] { 40 }, new[] { 40 }, "flag_what")]
    public void The_critical_flag_of_a_story_line_position(int[] cleared, int[] succeeded, string expected)
    {
        TableManager.Instance.m_ListOfDirectionData = new List<DirectionData>
        {
            new() { INDEX = 30, TYPE = DirectionData.kTYPE.Main, SCENE_NUMBER = { CURRENT = 5 } },
            new() { INDEX = 31, TYPE = DirectionData.kTYPE.Critical, SCENE_NUMBER = { CURRENT = 5 } },
            new() { INDEX = 32, TYPE = DirectionData.kTYPE.Critical, SCENE_NUMBER = { CURRENT = 5 } },
            new() { INDEX = 40, TYPE = DirectionData.kTYPE.Critical, SCENE_NUMBER = { CURRENT = 6 } },
        };
        // An empty document is enough to create the account whose CLEAR and CRITICAL lists are
        // filled next.
        SignIn("{}");
        foreach (var index in cleared) User.STORY.CLEAR.Add(new UserClearData { INDEX = index });
        foreach (var index in succeeded) User.STORY.CRITICAL.Add(new IndexQtyData { INDEX = index, QTY = 1 });
        var sprite = NewSprite();
        SpriteManager.Instance.UpdateCriticalResult(sprite, 30);
        Assert.Equal(expected, sprite.spriteName);
    }

    [Fact]
    public void Texture_paths_put_the_bundle_name_first()
    {
        Assert.Equal("Textures/LobbyCharacter/402", SpriteManager.BundleTexturePath(kBUNDLE.LobbyCharacter, "402"));
        Assert.Equal("Textures/Illust/cut_3", SpriteManager.BundleTexturePath(kBUNDLE.Illust, "cut_3"));
    }
}
