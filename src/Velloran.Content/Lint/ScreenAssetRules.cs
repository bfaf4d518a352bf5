using Velloran.Engine;

namespace Velloran.Content.Lint;

/// <summary>
/// What the game's own screens ask of the content, as against what the scripts ask: the music
/// and effects of its sound enumerations, and the pictures its layer templates ask of the
/// common atlas. A screen that asks for a missing clip is silent and one that asks for a
/// missing picture shows the drawn stand-in, so neither fails where a player would notice.
/// </summary>
internal static class ScreenAssetRules
{
    private const string kGAME = "(game screens)";

    public static void Check(LintContext context)
    {
        CheckClips(context, "Sounds/BGM/", Enum.GetNames<kBGM>(), "music");
        CheckClips(context, "Sounds/SFX/", Enum.GetNames<kSFX>(), "sound effect");
        CheckCommonPictures(context);
        CheckFacePositions(context);
    }

    /// <summary>
    /// The story lays each face over its body where the game's face table says; the art draws
    /// the head at the cast's "headY". Two numbers for one place: they must agree, or a face
    /// floats off its head (or a mouth sinks behind the talk box).
    /// </summary>
    private static void CheckFacePositions(LintContext context)
    {
        Art.ArtContext art;
        try { art = Art.ArtContext.Load(context.Root); }
        catch (RecipeException) { return; }
        foreach (var member in art.Cast)
        {
            var place = Array.Find(UICharacter.kFACE_POSITIONS, p => p.CODE == member.Code);
            if (place is null)
                context.Add("art/cast.json", member.Code, $"character {member.Code} has no face position in the game's character layer");
            else if (Math.Abs(-place.POS.Y - member.HeadY) > 0.5f)
                context.Add("art/cast.json", member.Code, $"character {member.Code}'s head is drawn at {member.HeadY}, but the game lays its face at {-place.POS.Y}");
        }
    }

    private static void CheckClips(LintContext context, string folder, string[] names, string what)
    {
        foreach (var shipped in new[] { false, true })
        {
            var clips = context.Assets.NamesIn(folder, shipped);
            foreach (var name in names)
                if (!clips.Contains(name))
                    context.Add(kGAME, 0, $"the game's {what} \"{name}\" is not a generated clip ({folder}{(shipped ? ", shipped resources" : "")})");
        }
    }

    /// <summary>Builds every registered template once in a world of its own and checks each name asked of "Common32".</summary>
    private static void CheckCommonPictures(LintContext context)
    {
        if (!context.Assets.HasAtlas(SpriteManager.kCOMMON_ATLAST_NAME, false))
        {
            context.Add(kGAME, 0, $"no atlas {SpriteManager.kCOMMON_ATLAST_NAME}: every screen would show its drawn stand-ins");
            return;
        }
        foreach (var (template, name) in AskedOfCommon())
            if (!context.Assets.HasSprite(SpriteManager.kCOMMON_ATLAST_NAME, name, false))
                context.Add(kGAME, 0, $"template {template} asks {SpriteManager.kCOMMON_ATLAST_NAME} for \"{name}\", which it does not hold");
    }

    /// <summary>(template path, picture name) for every picture the templates ask of the common atlas while they are built.</summary>
    internal static List<(string template, string name)> AskedOfCommon()
    {
        var found = new List<(string, string)>();
        var asked = new HashSet<string>(StringComparer.Ordinal);
        var old = UISkin.AskedOfCommon;
        try
        {
            GameTemplates.RegisterAll();
            foreach (var path in TemplateRegistry.Paths.Order(StringComparer.Ordinal).ToList())
            {
                World.Reset();
                asked.Clear();
                UISkin.AskedOfCommon = asked;
                try
                {
                    Resources.LoadTemplate(path)?.Instantiate();
                }
                catch (Exception e) when (e is InvalidOperationException or NullReferenceException or KeyNotFoundException or ArgumentException)
                {
                    // A template that needs a running game to be built is checked in the game's own tests.
                }
                foreach (var name in asked) found.Add((path, name));
            }
        }
        finally
        {
            UISkin.AskedOfCommon = old;
            World.Reset();
        }
        return found;
    }
}
