/*
 * Holds what sets one drawn character apart and builds it from a recipe node. Read checks the two
 * style names against the lists kept here, works out which outfits the character has and fills the
 * required properties; the painter then reads the result and scales the figure by HeadR. The
 * properties are init-only, so Unmasked makes a second member instead of changing the first, and
 * both share the same outfit and costume lists.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>One character's recipe: proportions, colours, hair and face style, and the outfits its bodies wear.</summary>
internal sealed class CastMember
{
    public required int Code { get; init; }

    public required string Name { get; init; }

    public required float HeadY { get; init; }

    /// <summary>
    /// Head radius in body-picture pixels, the unit CharacterPainter multiplies its offsets by.
    /// </summary>
    public required float HeadR { get; init; }

    public required float Shoulder { get; init; }

    /// <summary>
    /// Half the width of the long cuts at the bottom edge, before the dress and cloak factors widen
    /// it.
    /// </summary>
    public required float Hem { get; init; }

    public required SKColor Skin { get; init; }

    public required SKColor Hair { get; init; }

    public required string HairStyle { get; init; }

    public required string Hat { get; init; }

    public required SKColor EyeColor { get; init; }

    public required string EyeShape { get; init; }

    public required string[] FaceExtras { get; init; }

    public required SKColor Accent { get; init; }

    public required IReadOnlyList<Outfit> Outfits { get; init; }

    /// <summary>Costume item codes of the player character, mapped to outfits (the lobby and wardrobe pictures).</summary>
    public required IReadOnlyList<(int Code, Outfit Outfit)> Costumes { get; init; }

    /// <summary>
    /// Names that Read accepts. CharacterPainter matches them by text when it draws hair, and a
    /// name with no case there, such as flame, gets no hair.
    /// </summary>
    public static readonly string[] HairStyles = ["short", "messy", "neat_long", "bob", "tousled", "hood", "flame"];

    /// <summary>The same character with the mask taken off (an illustration of the moment it comes away, and after).</summary>
    public CastMember Unmasked() => new()
    {
        Code = Code, Name = Name, HeadY = HeadY, HeadR = HeadR, Shoulder = Shoulder, Hem = Hem, Skin = Skin, Hair = Hair,
        HairStyle = HairStyle, Hat = Hat, EyeColor = EyeColor, EyeShape = EyeShape == "masked" ? "plain" : EyeShape,
        FaceExtras = FaceExtras.Where(e => e != "mask").ToArray(), Accent = Accent, Outfits = Outfits, Costumes = Costumes,
    };

    public static readonly string[] EyeShapes = ["plain", "narrow", "round", "sly", "dot", "masked"];

    public static CastMember Read(RecipeNode n)
    {
        var hairStyle = n.Str("hairStyle");
        if (!HairStyles.Contains(hairStyle))
        {
            throw n["hairStyle"].Error($"unknown hair style \"{hairStyle}\" (known: {string.Join(", ", HairStyles)})");
        }

        var eyeShape = n.Str("eyeShape", "plain");
        if (!EyeShapes.Contains(eyeShape))
        {
            throw n["eyeShape"].Error($"unknown eye shape \"{eyeShape}\" (known: {string.Join(", ", EyeShapes)})");
        }

        // The player's bodies are its first costumes; everyone else lists outfits.
        var costumes = n.Items("costumes").Select(c => (c.Int("code"), Outfit.Read(c))).ToList();
        // Costumes stand in for outfits only when the outfits key is absent. A key that is present
        // with an empty list does not fall back and ends in the error below, even if there are
        // costumes.
        var outfits = n.Has("outfits") ? n["outfits"].Items().Select(Outfit.Read).ToList() : costumes.Select(c => c.Item2).ToList();
        if (outfits.Count == 0)
        {
            throw n.Error("a character needs \"outfits\" or \"costumes\"");
        }
        return new CastMember
        {
            Code = n.Int("code"),
            Name = n.Str("name"),
            HeadY = n.Num("headY"),
            HeadR = n.Num("headR", 90),
            Shoulder = n.Num("shoulder", 150),
            Hem = n.Num("hem", 180),
            Skin = n.Color("skin"),
            Hair = n.Color("hair"),
            HairStyle = hairStyle,
            Hat = n.Str("hat", "none"),
            EyeColor = n.Color("eyes"),
            EyeShape = eyeShape,
            FaceExtras = n.Strings("faceExtras"),
            Accent = n.Color("accent"),
            Outfits = outfits,
            Costumes = costumes,
        };
    }
}
