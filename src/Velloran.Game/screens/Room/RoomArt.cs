using System.Numerics;
using Velloran.Engine;
using Color = Velloran.Engine.Color;

namespace Velloran;

/// <summary>
/// Pictures of the room and the wardrobe as the content bundles give them, and what stands in
/// for a picture that is not there: the room faces, item icons, a resident on stage.
/// </summary>
internal static class RoomArt
{
    /// <summary>Each resident's own colour, for a drawn face while the content atlas is missing.</summary>
    public static Color CharacterColor(int index) => index switch
    {
        2 => UIBuild.Hex("#3a5a9c"),
        3 => UIBuild.Hex("#e0a040"),
        4 => UIBuild.Hex("#8c3a52"),
        5 => UIBuild.Hex("#3fb3a8"),
        _ => UIPalette.kVIOLET_LIGHT,
    };

    /// <summary>The resident's room face at the sprite's size; a locked face is tinted with <paramref name="lockTint"/>.</summary>
    public static void UpdateFace(UISprite? sprite, int characterIndex, Color? lockTint = null)
    {
        if (sprite is null) return;
        int w = sprite.width, h = sprite.height;
        bool real = UISkin.Apply(sprite, "MAP_FACE_" + characterIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), UISkin.kCIRCLE, CharacterColor(characterIndex));
        sprite.type = UISprite.Type.Simple;
        sprite.SetDimensions(w, h);
        var baseColor = real ? Color.white : CharacterColor(characterIndex);
        sprite.color = lockTint is { } tint ? new Color(baseColor.r * tint.r, baseColor.g * tint.g, baseColor.b * tint.b, baseColor.a) : baseColor;
    }

    /// <summary>An item's icon fitted into size x size; a drawn disc when the item atlas lacks it.</summary>
    public static bool UpdateItemIcon(UISprite? sprite, int itemCode, int size)
    {
        if (sprite is null) return false;
        SpriteManager.Instance.UpdateItem(sprite, itemCode, true, size);
        if (sprite.isValid) return true;
        sprite.atlas = UISkin.Atlas;
        sprite.spriteName = UISkin.kCIRCLE;
        sprite.color = UIPalette.kAMBER;
        sprite.SetDimensions(size * 3 / 4, size * 3 / 4);
        return false;
    }

    /// <summary>The costume's own icon at its natural size, or nothing (and one warning) when the bundles lack it.</summary>
    public static bool UpdateCostumeIcon(UISprite? sprite, int itemCode, int maxSize)
    {
        if (sprite is null) return false;
        SpriteManager.Instance.UpdateItem(sprite, itemCode, true, maxSize);
        bool ok = sprite.isValid;
        sprite.enabled = ok;
        if (!ok) SDebug.LogWarningOnce("costume-icon:" + itemCode, $"No picture of costume {itemCode} in the Item atlas");
        return ok;
    }

    /// <summary>Makes sure the story's character slots can be taken before any episode has played.</summary>
    public static void EnsureCharacterPool()
    {
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIBaseCharacterSlot>()) pools.Create<UIBaseCharacterSlot>(UICharacter.kSLOT_PATH, 1);
    }

    /// <summary>Puts the resident in their plain pose at the anchor, giving back the one stood there before.</summary>
    public static UIBaseCharacterSlot? PutOnStage(UIBaseCharacterSlot? previous, Transform? anchor, int characterIndex, int depth)
    {
        if (previous is not null && !previous.IsDestroyed) previous.DisposeObject();
        if (anchor is null) return null;
        var slot = PoolManager.Instance.Pop<UIBaseCharacterSlot>(anchor);
        if (slot is null) return null;
        slot.UpdateUI(new VNCharacterData { CODE = characterIndex, MOUTH = true }, depth);
        slot.CacheTransform.localPosition = Vector3.Zero;
        return slot;
    }

    /// <summary>
    /// The favour gauge runs from the favour before the gift to the favour now: the effect is
    /// shown after the answer, when the favour it would read has already risen.
    /// </summary>
    public static void GaugeFromBefore(UIFavorEffect effect, int characterIndex, int favorBefore)
    {
        // The effect names the face without giving its sprite the atlas that holds it.
        if (effect.m_SpriteOfFace is { } face)
        {
            UpdateFace(face, characterIndex);
            face.enabled = true;
        }
        int max = TableManager.Instance.GetMaxFavor(characterIndex);
        if (characterIndex is < 2 or > 5 || max <= 0) return;
        int now = DataManager.Instance.GetFavor(characterIndex);
        effect.m_StartGaugeAmount = UIRoomSlot.GetFill(favorBefore, max);
        effect.m_EndGaugeAmount = UIRoomSlot.GetFill(now, max);
        if (effect.m_SpriteOfGauge is not null) effect.m_SpriteOfGauge.fillAmount = effect.m_StartGaugeAmount;
    }
}
