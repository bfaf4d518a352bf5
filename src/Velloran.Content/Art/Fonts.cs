using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>
/// The committed font faces. Pictures never fall back to a machine font: a missing face file stops the build,
/// because a system font would make the same sources draw different pixels on another machine.
/// </summary>
internal static class Fonts
{
    private static SKTypeface? s_Regular;
    private static SKTypeface? s_Bold;

    public const string RegularFile = "fonts/NanumSquareRoundR.ttf";
    public const string BoldFile = "fonts/NanumSquareRoundB.ttf";

    public static SKTypeface Regular => s_Regular ?? throw new InvalidOperationException("fonts not loaded");

    public static SKTypeface Bold => s_Bold ?? throw new InvalidOperationException("fonts not loaded");

    /// <summary>For the contact sheet, which may run without a content folder: the committed face when loaded, else the default.</summary>
    public static SKFont TryBold(float size) => new(s_Bold ?? SKTypeface.Default, size);

    public static SKFont TryRegular(float size) => new(s_Regular ?? SKTypeface.Default, size);

    public static void Load(string contentRoot)
    {
        lock (typeof(Fonts))
        {
            s_Regular ??= Open(Path.Combine(contentRoot, RegularFile));
            s_Bold ??= Open(Path.Combine(contentRoot, BoldFile));
        }
    }

    internal static SKTypeface Open(string file)
    {
        if (!File.Exists(file))
        {
            throw new RecipeException(file, "file", "font face missing (pictures are drawn only with committed faces)");
        }

        return SKTypeface.FromFile(file) ?? throw new RecipeException(file, "file", "not a font face the renderer can open");
    }
}
