/*
 * Describes the clothes drawn on a body and checks their recipe as it is loaded. Read turns a
 * recipe object into an Outfit and refuses a style, extra or pose that is not in the Styles,
 * Extras and Poses tables. The same tables fill the "known" list of the error texts, so a new word
 * has to be added there before a recipe can use it.
 */
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>What a body wears: a cut ("coat", "robe", ...), its colours and small extras (buttons, sash, a held lantern).</summary>
internal sealed class Outfit
{
    public static readonly string[] Styles = ["coat", "jacket", "apron", "doctor", "cloak", "robe", "dress", "orb"];

    public static readonly string[] Extras =
        ["buttons", "scarf", "tie", "sash", "collar_high", "lantern", "goggles", "stethoscope", "badge", "satchel", "trim", "ribbon", "flower"];

    public required string Style { get; init; }

    public required SKColor Main { get; init; }

    public required SKColor Inner { get; init; }

    public required SKColor Trim { get; init; }

    public required string[] Extra { get; init; }

    public string Label { get; init; } = "";

    /// <summary>"down" (arms at the sides), "chest" (a hand on the chest) or "wave" (a hand raised).</summary>
    public string Pose { get; init; } = "down";

    public static readonly string[] Poses = ["down", "chest", "wave"];

    public static Outfit Read(RecipeNode n)
    {
        var style = n.Str("style");
        // The comparison is exact, so "Coat" is refused although "coat" is known.
        if (!Styles.Contains(style))
        {
            throw n["style"].Error($"unknown outfit style \"{style}\" (known: {string.Join(", ", Styles)})");
        }

        // A recipe without "extras" gives an empty array, and the loop below has nothing to
        // refuse.
        var extras = n.Strings("extras");
        foreach (var e in extras)
        {
            if (!Extras.Contains(e))
            {
                throw n["extras"].Error($"unknown outfit extra \"{e}\" (known: {string.Join(", ", Extras)})");
            }
        }

        // The fallback "down" passes the check below, so the error branch is reached only when the
        // key exists and n["pose"] can supply its path.
        var pose = n.Str("pose", "down");
        if (!Poses.Contains(pose))
        {
            throw n["pose"].Error($"unknown pose \"{pose}\" (known: {string.Join(", ", Poses)})");
        }

        return new Outfit
        {
            Pose = pose,
            Style = style,
            Main = n.Color("main"),
            Inner = n.Color("inner"),
            Trim = n.Color("trim"),
            Extra = extras,
            Label = n.Str("label", ""),
        };
    }

    public bool Has(string extra) => Extra.Contains(extra);
}
