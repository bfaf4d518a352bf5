using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>The light of one time of day (night, dawn, a night with its lamps out): sky colours, the tint laid over every scene colour, lamp strength.</summary>
internal sealed class Mood
{
    public required string Name { get; init; }

    public required SKColor SkyTop { get; init; }

    public required SKColor SkyMid { get; init; }

    public required SKColor SkyBottom { get; init; }

    public required SKColor Tint { get; init; }

    public required float TintAmount { get; init; }

    public required SKColor Light { get; init; }

    public required float LampStrength { get; init; }

    public required float WindowsLit { get; init; }

    public required bool Stars { get; init; }

    public required bool Sun { get; init; }

    public required SKColor Water { get; init; }

    /// <summary>The lamps are out: lantern glass is drawn cold and dark instead of glowing.</summary>
    public bool LampsOut { get; init; }

    /// <summary>The scenes this light is drawn for; null is every scene (a rare light need not cost a picture per scene).</summary>
    public IReadOnlySet<string>? Scenes { get; init; }

    public bool AppliesTo(string scene) => Scenes is null || Scenes.Contains(scene);

    public static Mood Read(string name, RecipeNode node) => new()
    {
        Name = name,
        SkyTop = node.Color("skyTop"),
        SkyMid = node.Color("skyMid"),
        SkyBottom = node.Color("skyBottom"),
        Tint = node.Color("tint"),
        TintAmount = node.Num("tintAmount", 0.3f),
        Light = node.Color("light"),
        LampStrength = node.Num("lampStrength", 1f),
        WindowsLit = node.Num("windowsLit", 0.6f),
        Stars = node.Bool("stars", false),
        Sun = node.Bool("sun", false),
        Water = node.Color("water"),
        LampsOut = node.Bool("lampsOut", false),
        Scenes = node.Has("scenes") ? node.Strings("scenes").ToHashSet(StringComparer.Ordinal) : null,
    };

    /// <summary>A scene colour as this time of day shows it.</summary>
    public SKColor Tone(SKColor c) => Ink.Mix(c, Tint.WithAlpha(c.Alpha), TintAmount);
}
