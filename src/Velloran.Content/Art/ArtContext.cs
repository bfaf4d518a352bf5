/*
 * Loads the art recipes of a content folder into lookups and paints named pictures from them. Load
 * is the one way to get an instance: it reads the palette, cast, moods, scenes and illustrations
 * in an order that lets each cross-reference be checked against what is already loaded, and throws
 * on the first bad one. PaintPicture then resolves a name, either an illustration or a scene and
 * mood joined by an underscore, fits it to the box and hands the drawing to the matching painter.
 * The painters share the palette-based Ink held here.
 */
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>Every art recipe of the content folder, read once and checked, plus the game tables that name pictures.</summary>
internal sealed class ArtContext
{
    private readonly Dictionary<int, CastMember> m_Cast = [];
    /// <summary>
    /// Names compare ordinally in these three lookups, so "Night" and "night" are different moods.
    /// </summary>
    private readonly Dictionary<string, Mood> m_Moods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RecipeNode> m_Scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RecipeNode> m_Illustrations = new(StringComparer.Ordinal);

    private ArtContext(string contentRoot, Palette palette)
    {
        ContentRoot = contentRoot;
        Palette = palette;
        Ink = new Ink(palette);
    }

    public string ContentRoot { get; }

    public Palette Palette { get; }

    public Ink Ink { get; }

    public IReadOnlyCollection<CastMember> Cast => m_Cast.Values;

    public IReadOnlyList<string> MoodNames { get; private set; } = [];

    public IReadOnlyList<string> SceneNames { get; private set; } = [];

    public IReadOnlyList<(string Name, SKColor Color)> PlainBackgrounds { get; private set; } = [];

    public IReadOnlyList<string> IllustrationNames { get; private set; } = [];

    public IReadOnlyList<RecipeNode> Overlays { get; private set; } = [];

    public RecipeNode Atlases { get; private set; }

    public RecipeNode Pictures { get; private set; }

    public RecipeNode Items { get; private set; }

    public TableData Tables { get; private set; } = TableData.Empty;

    public string ArtFile(string name) => Path.Combine(ContentRoot, "art", name);

    public static ArtContext Load(string contentRoot)
    {
        // Fonts and palette come first; the palette is passed to each recipe file as it is loaded.
        Fonts.Load(contentRoot);
        var palette = Palette.Load(Path.Combine(contentRoot, "art", "palette.json"));
        var art = new ArtContext(contentRoot, palette);

        var cast = RecipeNode.Load(art.ArtFile("cast.json"), palette);
        foreach (var node in cast["characters"].Items())
        {
            var member = CastMember.Read(node);
            if (!art.m_Cast.TryAdd(member.Code, member))
            {
                throw node["code"].Error($"character {member.Code} appears twice");
            }
        }

        var scenes = RecipeNode.Load(art.ArtFile("scenes.json"), palette);
        foreach (var (name, node) in scenes["moods"].Properties())
        {
            // The Art. qualifier is needed because the plain name Mood means this class's method
            // here.
            art.m_Moods[name] = Art.Mood.Read(name, node);
        }

        art.MoodNames = [.. art.m_Moods.Keys];
        foreach (var node in scenes["scenes"].Items())
        {
            var name = node.Str("name");
            if (!art.m_Scenes.TryAdd(name, node))
            {
                throw node["name"].Error($"scene \"{name}\" appears twice");
            }

            foreach (var layer in node["layers"].Items())
            {
                var kind = layer.Str("kind");
                // Checking the kind at load makes a misspelt layer fail at once, even in a scene
                // that is not painted in this run.
                if (!ScenePainter.Kinds.Contains(kind))
                {
                    throw layer["kind"].Error($"unknown layer kind \"{kind}\" (known: {string.Join(", ", ScenePainter.Kinds)})");
                }
            }
        }

        art.SceneNames = [.. art.m_Scenes.Keys];
        // A second pass over the moods, because the scenes they name were not loaded during the
        // first. A mood without a scene list has nothing to check.
        foreach (var (name, node) in scenes["moods"].Properties())
        {
            foreach (var scene in art.m_Moods[name].Scenes ?? (IEnumerable<string>)[])
            {
                if (!art.m_Scenes.ContainsKey(scene))
                {
                    throw node["scenes"].Error($"mood \"{name}\" names an unknown scene \"{scene}\" (known: {string.Join(", ", art.m_Scenes.Keys)})");
                }
            }
        }

        art.PlainBackgrounds = scenes.Items("plain").Select(p => (p.Str("name"), p.Color("color"))).ToList();
        art.Overlays = scenes.Items("overlays").ToList();

        var illustrations = RecipeNode.Load(art.ArtFile("illustrations.json"), palette);
        foreach (var node in illustrations["illustrations"].Items())
        {
            var name = node.Str("name");
            if (!art.m_Illustrations.TryAdd(name, node))
            {
                throw node["name"].Error($"illustration \"{name}\" appears twice");
            }

            // These lookups are called only for the exception they throw on an unknown name or
            // code; their results are dropped. An illustration without a mood is checked as
            // "night", so that mood must exist for it to load.
            art.Scene(node.Str("scene"), node);
            art.Mood(node.Str("mood", "night"), node);
            foreach (var figure in node.Items("cast"))
            {
                art.Member(figure.Int("code"), figure);
            }
        }

        art.IllustrationNames = [.. art.m_Illustrations.Keys];
        art.Atlases = RecipeNode.Load(art.ArtFile("atlases.json"), palette);
        art.Pictures = RecipeNode.Load(art.ArtFile("pictures.json"), palette);
        art.Items = RecipeNode.Load(art.ArtFile("items.json"), palette);
        art.Tables = TableData.Load(contentRoot);
        return art;
    }

    /// <summary>
    /// Passing the recipe node that holds the code lets the failure be raised through that node;
    /// without one it is a plain InvalidOperationException.
    /// </summary>
    public CastMember Member(int code, RecipeNode? where = null)
    {
        if (m_Cast.TryGetValue(code, out var m))
        {
            return m;
        }

        throw where is { } w ? w.Error($"no character {code} in cast.json") : new InvalidOperationException($"no character {code} in cast.json");
    }

    public Mood Mood(string name, RecipeNode where) =>
        m_Moods.TryGetValue(name, out var mood) ? mood : throw where.Error($"unknown mood \"{name}\" (known: {string.Join(", ", m_Moods.Keys)})");

    public RecipeNode Scene(string name, RecipeNode where) =>
        m_Scenes.TryGetValue(name, out var scene) ? scene : throw where.Error($"unknown scene \"{name}\" (known: {string.Join(", ", m_Scenes.Keys)})");

    /// <summary>
    /// Unlike the lookups above, an unknown name fails here with the dictionary's own
    /// KeyNotFoundException.
    /// </summary>
    public RecipeNode Illustration(string name) => m_Illustrations[name];

    /// <summary>
    /// Answers for the same names PaintPicture can draw; the names in PlainBackgrounds are not
    /// consulted.
    /// </summary>
    public bool HasPicture(string name) => m_Illustrations.ContainsKey(name) || SplitBackground(name) is not null;

    private (string Scene, string Mood)? SplitBackground(string name)
    {
        // Cuts at the last underscore, so "old_town_night" gives scene "old_town" and mood
        // "night". Scene names may therefore contain underscores, but a mood whose name has one
        // cannot be reached this way. A name with no underscore, or only a leading one, is
        // refused.
        var cut = name.LastIndexOf('_');
        if (cut <= 0)
        {
            return null;
        }

        var scene = name[..cut];
        var mood = name[(cut + 1)..];
        return m_Scenes.ContainsKey(scene) && m_Moods.TryGetValue(mood, out var light) && light.AppliesTo(scene) ? (scene, mood) : null;
    }

    /// <summary>Paints an illustration or a background, scaled to cover a box of w x h from the design size.</summary>
    public void PaintPicture(SKCanvas c, string name, float w, float h, bool withoutSkyBody = false)
    {
        var landscape = name == "Puzzle";
        var dw = landscape ? 1280f : 720f;
        var dh = landscape ? 720f : 1280f;
        // The larger ratio makes the picture cover the box, and the excess on the other axis falls
        // outside it. No clip is set here.
        var scale = Math.Max(w / dw, h / dh);
        c.Save();
        c.Translate(w / 2, h / 2);
        c.Scale(scale);
        // Wide boxes crop a tall picture: keep the upper middle (where faces are) without showing past its edges.
        var visible = h / scale;
        // Works in design units. A 720x720 box on a tall picture has scale 1 and visible 720, so
        // the centre stays at 512 and rows 152 to 872 show. At 720x1280 the limits meet at 640 and
        // the whole height shows.
        var centre = Math.Clamp(dh * 0.4f, visible / 2, dh - (visible / 2));
        c.Translate(-dw / 2, -centre);
        // An illustration wins over a background of the same name, and it ignores withoutSkyBody.
        if (m_Illustrations.TryGetValue(name, out var illust))
        {
            IllustrationPainter.Paint(c, this, illust, dw, dh);
        }
        else if (SplitBackground(name) is { } bg)
        {
            ScenePainter.Paint(c, dw, dh, m_Scenes[bg.Scene]["layers"], m_Moods[bg.Mood], Ink, name, withoutSkyBody);
        }
        else
        {
            // Balances the Save above before throwing, so the caller's canvas keeps its own
            // transform.
            c.Restore();
            throw new InvalidOperationException($"no picture named \"{name}\" (an illustration or scene_mood)");
        }

        c.Restore();
    }

    /// <summary>
    /// The invariant culture keeps the text the same on every machine's locale.
    /// </summary>
    public static string Code(int value) => value.ToString(CultureInfo.InvariantCulture);
}
