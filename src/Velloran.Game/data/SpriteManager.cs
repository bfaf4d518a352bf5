/*
 * Dresses sprite and texture widgets from game data. The sprite methods mostly follow one path:
 * UpdateAtlas gives the widget its atlas through GetAtlas, which caches what it loads, then Name
 * or SetSprite sets the sprite name built from a code or state. Some methods set the name alone
 * and rely on the atlas the widget already carries. Texture methods build a bundle path and hand
 * it to SetTexture. A null widget is ignored throughout, so screens can pass optional ones.
 */
using System.Globalization;
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The one place that turns game data into picture names: which atlas a sprite comes from,
/// how its name is built from an item code, character, costume or state, and where a texture
/// lies in the content bundles. A missing atlas, sprite or texture shows nothing.
/// </summary>
public sealed class SpriteManager : SingletonObject<SpriteManager>
{
    /// <summary>
    /// The member names are the atlas names: UpdateAtlas turns the member into text and loads by
    /// it, so renaming a member changes which atlas is asked for.
    /// </summary>
    public enum kATLAS
    {
        Emotion = 0,
        Ending = 1,
    }

    /// <summary>
    /// Button states, which GetButtonName folds into three pictures; the big variants share the
    /// picture of their normal ones.
    /// </summary>
    public enum kBUTTON
    {
        Disable = 0,
        Enable = 1,
        BigEnable = 2,
        BigDisable = 3,
        Purple = 4,
    }

    /// <summary>
    /// Each atlas name is both the cache key and the last part of the path under kATLAS_ROOT, so
    /// "Item" is loaded from "Atlas/Item".
    /// </summary>
    public static string kCOMMON_ATLAST_NAME = "Common32";
    public static string kITEM_ATLAS_NAME = "Item";
    public static string kFACE_CHIP_ATLAS_NAME = "FaceChip";
    public static string kSHOP_ATLAS_NAME = "Shop";
    public static string kDIARY_ATLAS_NAME = "Diary";

    public const string kATLAS_ROOT = "Atlas/";
    public const string kATLAS_EXTENSION = ".asset";
    public const string kTEXTURE_EXTENSION = ".png";

    /// <summary>
    /// Holds two kinds of key: the plain atlas name for bundle or registered atlases, and
    /// "resources:" plus the name for shipped ones. This keeps a shipped atlas from answering for
    /// the bundle's atlas of the same name once the story no longer plays from the resources.
    /// </summary>
    private readonly Dictionary<string, UIAtlas> m_Atlases = new(StringComparer.Ordinal);

    /// <summary>
    /// Hooks Clear to the restart event, so a restart empties the cache without the screens having
    /// to ask.
    /// </summary>
    public SpriteManager() => Initialization.DisposeRestartManagers += Clear;

    /// <summary>Forgets the atlases loaded so far (a restart may bring a new bundle version).</summary>
    public void Clear() => m_Atlases.Clear();

    // ============================================================================ atlases

    /// <summary>
    /// The atlas of that name: from the bundle Atlas, or, while the story plays from the shipped
    /// resources, from those (the built-in prologue's option bar, faces and emotions come with
    /// the application) and from the bundle only when the resources lack it. Loaded atlases are
    /// kept; a missing one is asked for again next time, since the bundles may have arrived meanwhile.
    /// </summary>
    public UIAtlas? GetAtlas(string atlasName)
    {
        if (string.IsNullOrEmpty(atlasName)) return null;
        // This mode can change between calls, so it is checked each time and before the plain key;
        // otherwise a cached bundle atlas would hide the shipped one.
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder)
        {
            var shippedKey = "resources:" + atlasName;
            if (m_Atlases.TryGetValue(shippedKey, out var shipped)) return shipped;
            // The existence check takes the path with its extension, the load takes it without. If
            // either finds nothing, control falls through to the bundle lookup below.
            if (ResourceManager.Instance.HasResource(kATLAS_ROOT + atlasName + kATLAS_EXTENSION)
                && ResourceManager.Instance.LoadResource<UIAtlas>(kATLAS_ROOT + atlasName) is { } resource)
            {
                m_Atlases[shippedKey] = resource;
                return resource;
            }
        }
        if (m_Atlases.TryGetValue(atlasName, out var cached)) return cached;
        var atlas = ResourceManager.Instance.LoadBundleAtlas(kBUNDLE.Atlas, kATLAS_ROOT + atlasName, kATLAS_EXTENSION);
        // Only a found atlas is stored; caching null would make a later request miss an atlas that
        // has since arrived.
        if (atlas is not null) m_Atlases[atlasName] = atlas;
        return atlas;
    }

    /// <summary>
    /// Makes an atlas already loaded elsewhere (built by a tool, or shipped) answer for its
    /// name, as if it had come from the bundle.
    /// </summary>
    public void RegisterAtlas(UIAtlas atlas, string? atlasName = null) => m_Atlases[atlasName ?? atlas.name] = atlas;

    /// <summary>Gives the sprite that atlas unless it already has it (recognised by the atlas's texture name).</summary>
    public void UpdateAtlas(UISprite? sprite, string atlasName)
    {
        if (sprite is null) return;
        // Skips the lookup when the widget is already right, which matters for lists that refresh
        // their cells often.
        if (IsAtlas(sprite.atlas, atlasName)) return;
        // When no atlas is found this assigns null, so the widget does not go on showing a picture
        // from its former atlas.
        sprite.atlas = GetAtlas(atlasName);
    }

    public void UpdateAtlas(UISprite? sprite, kATLAS atlas) => UpdateAtlas(sprite, atlas.ToString());

    /// <summary>
    /// Either name may match, since the atlas object and its texture can be named differently.
    /// </summary>
    private static bool IsAtlas(UIAtlas? atlas, string atlasName)
        => atlas is not null && (atlas.texture?.name == atlasName || atlas.name == atlasName);

    // ============================================================================ sprites

    public void UpdateItem(UISprite? sprite, int itemCode, bool isMakePixelPerfect, int size)
        => UpdateItem(sprite, Number(itemCode), isMakePixelPerfect, size);

    public void UpdateItem(UISprite? sprite, string spriteName, bool isMakePixelPerfect, int size)
        => SetSprite(sprite, kITEM_ATLAS_NAME, spriteName, isMakePixelPerfect, size);

    public void UpdateCommon(UISprite? sprite, string spriteName, bool isMakePixelPerfect, int size)
        => SetSprite(sprite, kCOMMON_ATLAST_NAME, spriteName, isMakePixelPerfect, size);

    /// <summary>
    /// The order matters: the atlas must be in place before the name is looked up in it, and
    /// pixel-perfect sizing must come before the fit, because it would overwrite the fitted size. A
    /// size of 0 means no limit.
    /// </summary>
    private void SetSprite(UISprite? sprite, string atlasName, string spriteName, bool isMakePixelPerfect, int size)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, atlasName);
        sprite.spriteName = spriteName;
        if (isMakePixelPerfect) sprite.MakePixelPerfect();
        if (size != 0) UpdateMaxSize(sprite, size);
    }

    public void UpdateFaceChip(UISprite? sprite, int characterIndex)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, kFACE_CHIP_ATLAS_NAME);
        Name(sprite, Number(characterIndex), true);
    }

    /// <summary>
    /// Sets only the name; the widget must already carry the atlas that holds the map faces.
    /// </summary>
    public void UpdateRoomFace(UISprite? sprite, int characterCode) => Name(sprite, "MAP_FACE_" + Number(characterCode), true);

    /// <summary>
    /// The index is padded to two digits: 3 and active gives "DIARY_TAB_03_ON". The atlas is left
    /// as it is.
    /// </summary>
    public void UpdateDiaryTab(UISprite? sprite, int characterIndex, bool isActive)
        => Name(sprite, string.Format(CultureInfo.InvariantCulture, "DIARY_TAB_{0}_{1}", characterIndex.ToString("00", CultureInfo.InvariantCulture), isActive ? "ON" : "OFF"), true);

    public void UpdateDiaryThumbnail(UISprite? sprite, int characterIndex)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, kDIARY_ATLAS_NAME);
        Name(sprite, "DIARY_PROFILE_" + Number(characterIndex), true);
    }

    public void UpdateDiaryIllust(UISprite? sprite, int characterIndex, bool isClear)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, kDIARY_ATLAS_NAME);
        Name(sprite, "DIARY_" + Number(characterIndex) + "_" + (isClear ? "OPEN" : "CLOSE"), true);
    }

    /// <summary>
    /// Unlike the other diary pictures, the slot keeps the size given by its layout. Item 120 with
    /// its illustration gives "story_120_open".
    /// </summary>
    public void UpdateDiaryIllustSlot(UISprite? sprite, int itemCode, bool isHasIllust)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, kDIARY_ATLAS_NAME);
        Name(sprite, "story_" + Number(itemCode) + "_" + (isHasIllust ? "open" : "close"), false);
    }

    /// <summary>The flag of a story-line position's critical episodes: unknown until one is cleared, then success or failure.</summary>
    public void UpdateCriticalResult(UISprite? sprite, int index) => Name(sprite, GetCriticalResultName(index), true);

    /// <summary>
    /// Gathers the critical episodes that share the scene number of the given row and judges them
    /// as a group. One cleared without success gives "flag_x" even if others are still open; a
    /// single success turns the flag to "flag_check".
    /// </summary>
    public string GetCriticalResultName(int index)
    {
        var data = DataManager.Instance;
        var row = DataLinks.GetDirectionData(index);
        // An index without a row leaves the list empty, which ends in "flag_what".
        var criticals = row is null
            ? new List<DirectionData>()
            : DataLinks.GetDirectionDatas(DirectionData.kTYPE.Critical, true).FindAll(d => d.SCENE_NUMBER.CURRENT == row.SCENE_NUMBER.CURRENT);
        if (!criticals.Exists(d => data.IsClearStory(d.INDEX))) return "flag_what";
        return criticals.Exists(d => data.IsSuccessCritical(d.INDEX)) ? "flag_check" : "flag_x";
    }

    /// <summary>
    /// A line with a name code gets the first box, a line without one (0) the second; the box keeps
    /// its layout size.
    /// </summary>
    public void UpdateScriptLog(UISprite? sprite, int nameCode) => Name(sprite, nameCode != 0 ? "log_box_1" : "log_box_2", false);

    public void UpdateEndingStatus(UISprite? sprite, int type, string directionFile, bool isPossible)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, kATLAS.Ending);
        // Type 0 uses the file name unchanged; any other type adds the state, as in "name_ON" or
        // "name_OFF".
        Name(sprite, type == 0 ? directionFile : directionFile + "_" + (isPossible ? "ON" : "OFF"), true);
    }

    /// <summary>
    /// Only the first sprite of the array is touched; a null or empty array, or a null first
    /// element, does nothing.
    /// </summary>
    public void UpdateEmotion(UISprite?[]? sprites, int emotion)
    {
        if (sprites is null || sprites.Length == 0 || sprites[0] is not { } sprite) return;
        UpdateAtlas(sprite, kATLAS.Emotion);
        Name(sprite, "Emotion" + Number(emotion), true);
    }

    public void UpdateShopIcon(UISprite? sprite, int index, bool isLocalization)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, GetShopAtlasName(isLocalization));
        Name(sprite, Number(index), true);
    }

    /// <summary>
    /// The localized atlas name ends in the current language, so "Korean" gives "Shop_Korean". A
    /// language therefore needs an atlas under exactly that name.
    /// </summary>
    public static string GetShopAtlasName(bool isLocalization)
        => isLocalization ? kSHOP_ATLAS_NAME + "_" + LocalizationSettings.Instance.GetCurrentLanguage() : kSHOP_ATLAS_NAME;

    public void UpdateLobbyPackageIcon(UISprite? sprite, int index)
    {
        if (sprite is null) return;
        UpdateAtlas(sprite, kSHOP_ATLAS_NAME);
        Name(sprite, "Lobby_" + Number(index), true);
    }

    public void UpdateButton(UISprite? sprite, kBUTTON button) => Name(sprite, GetButtonName(button), true);

    /// <summary>
    /// Both disabled states, and any value not listed, come out gray.
    /// </summary>
    public static string GetButtonName(kBUTTON button) => button switch
    {
        kBUTTON.Enable or kBUTTON.BigEnable => "bt_red",
        kBUTTON.Purple => "bt_purple",
        _ => "bt_gray",
    };

    public void UpdateImageFont(UISprite? sprite, int number) => Name(sprite, "imagefont_" + Number(number), true);

    private static void Name(UISprite? sprite, string spriteName, bool isMakePixelPerfect)
    {
        if (sprite is null) return;
        sprite.spriteName = spriteName;
        if (isMakePixelPerfect) sprite.MakePixelPerfect();
    }

    // ============================================================================ textures

    public void UpdateCharacterBody(UITexture? texture, int characterIndex)
        => SetTexture(texture, kBUNDLE.Character, $"Textures/Character/Char_{Number(characterIndex)}/body_0", true, false);

    public void UpdateMissionLocation(UITexture? texture, string imageName)
        => SetTexture(texture, kBUNDLE.Mission, "Textures/Mission/" + imageName, true, false);

    public void UpdateCostumeTexture(UITexture? texture, int costumeIndex)
        => SetTexture(texture, kBUNDLE.LobbyCharacter, BundleTexturePath(kBUNDLE.LobbyCharacter, Number(costumeIndex)), true, false);

    public void UpdateLobbyTexture(UITexture? texture)
    {
        // Without a signed-in player's record the lobby shows the default costume.
        int costume = DataManager.Instance.m_UserData?.CLOTHES_INDEX ?? Constants.kITEM_DEFAULT_COSTUME;
        // Not made pixel perfect, so the picture fills the size the layout gave the widget.
        SetTexture(texture, kBUNDLE.Lobby, BundleTexturePath(kBUNDLE.Lobby, Number(costume)), false, false);
    }

    /// <summary>
    /// The enum value serves as a position in the character's REPLAY list, so the order of that
    /// list and the values of kREPLAY_TYPE must agree.
    /// </summary>
    public void UpdateIllustTexture(UITexture? texture, int characterIndex) => UpdateSpecialIllustTexture(texture, characterIndex, (int)kREPLAY_TYPE.Ending);

    public void UpdateSpecialIllustTexture(UITexture? texture, int characterIndex, int specialNumber)
    {
        var character = TableManager.Instance.GetCharacterData(characterIndex);
        // An unknown character or a number outside the list leaves the widget with the picture it
        // had.
        if (character is null || specialNumber < 0 || specialNumber >= character.REPLAY.Count) return;
        UpdateCutSceneTexture(texture, character.REPLAY[specialNumber].IMAGE_NAME);
    }

    public void UpdatePuzzleIllustTexture(UITexture? texture)
    {
        // Checked here as well as in SetTexture, because the rotation below uses the widget
        // directly.
        if (texture is null) return;
        SetTexture(texture, kBUNDLE.Illust, "Textures/Illust/Puzzle", true, false);
        // Turns the picture a quarter turn clockwise about the Z axis.
        texture.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    }

    /// <summary>
    /// Resets the rotation, so a widget that showed the turned puzzle picture stands upright again
    /// when reused for a cut scene.
    /// </summary>
    public void UpdateCutSceneTexture(UITexture? texture, string textureName)
        => SetTexture(texture, kBUNDLE.Illust, BundleTexturePath(kBUNDLE.Illust, textureName), true, true);

    /// <summary>"Textures/{bundle}/{name}": the picture of a costume, lobby or illustration.</summary>
    public static string BundleTexturePath(kBUNDLE bundle, string name) => string.Format(CultureInfo.InvariantCulture, "Textures/{0}/{1}", bundle, name);

    private static void SetTexture(UITexture? texture, kBUNDLE bundle, string path, bool isMakePixelPerfect, bool isResetRotation)
    {
        if (texture is null) return;
        texture.mainTexture = ResourceManager.Instance.LoadBundle<Texture2D>(bundle, path, kTEXTURE_EXTENSION);
        if (isMakePixelPerfect) texture.MakePixelPerfect();
        if (isResetRotation) texture.transform.localRotation = Quaternion.Identity;
    }

    // ============================================================================ sizes

    /// <summary>Fits the sprite into a size x size box keeping its aspect; unchanged when it already fits.</summary>
    public void UpdateMaxSize(UIWidget? sprite, int size)
    {
        // A size of zero or less means no limit and leaves the widget alone.
        if (sprite is null || size <= 0) return;
        var fitted = UtilManager.Instance.FixedToMaxSize(size, size, sprite.width, sprite.height);
        sprite.SetDimensions(Mathf.RoundToInt(fitted.X), Mathf.RoundToInt(fitted.Y));
    }

    /// <summary>Scales the sprite so that its width is exactly <paramref name="size"/>, keeping its aspect.</summary>
    public void UpdateMaxHorizontalSize(UIWidget? sprite, int size)
    {
        // A widget without width has no aspect to keep, and the division below would fail to give
        // a usable rate.
        if (sprite is null || size <= 0 || sprite.width <= 0) return;
        // The cast keeps the fraction: a 200 x 100 sprite with size 50 gets the rate 0.25 and
        // becomes 50 x 25. Narrower sprites are enlarged, so 40 x 20 with size 100 becomes 100 x
        // 50.
        float rate = size / (float)sprite.width;
        sprite.SetDimensions(size, Mathf.RoundToInt(sprite.height * rate));
    }

    /// <summary>
    /// Culture-independent text, because the result is part of asset names that must be the same on
    /// every device.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
