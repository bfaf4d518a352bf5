using System.Globalization;
using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>Turns the recipes (and the tables' picture names) into the full list of sprites and textures to draw.</summary>
internal sealed class ArtPlan
{
    /// <summary>
    /// AlsoShipped makes the generator write the finished sheet and its table under the
    /// application's root as well. Sprite names must be unique within the list.
    /// </summary>
    public sealed record AtlasPlan(string Name, bool AlsoShipped, List<SpriteJob> Sprites);

    public List<AtlasPlan> Atlases { get; } = [];

    public List<PictureJob> Pictures { get; } = [];

    /// <summary>
    /// Names of generated sprites are built from these digits, so they must not vary with the
    /// machine's culture.
    /// </summary>
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static ArtPlan Build(ArtContext art, GenerationReport report)
    {
        var plan = new ArtPlan();
        plan.PlanAtlases(art);
        plan.PlanTextures(art, report);
        return plan;
    }

    private void PlanAtlases(ArtContext art)
    {
        foreach (var atlas in art.Atlases["atlases"].Items())
        {
            var name = atlas.Str("name");
            var sprites = new List<SpriteJob>();
            foreach (var s in atlas["sprites"].Items())
            {
                // A "generate" entry expands to a whole set of sprites and its own name, kind and
                // "each" are not read.
                if (s.Has("generate"))
                {
                    sprites.AddRange(Generated(art, s));
                    continue;
                }

                // Without "each" the loop runs once with an empty value, giving one sprite. With
                // "each" of 1 and 2 and the name "tab_{v:00}" it gives tab_01 and tab_02.
                var values = s.Has("each") ? s["each"].Items().Select(v => v.ToString()).ToArray() : [""];
                foreach (var v in values)
                {
                    sprites.Add(Job(s, Format(s.Str("name"), v), v));
                }
            }

            // Checked once recipe and generated sprites are together, since the two can collide.
            // Later steps find bitmaps and borders by name alone within an atlas. The comparison
            // is ordinal, so names differing in case count as different.
            var dup = sprites.GroupBy(j => j.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
            if (dup is not null)
            {
                throw atlas.Error($"atlas {name} has the sprite \"{dup.Key}\" twice");
            }

            Atlases.Add(new AtlasPlan(name, atlas.Bool("shipped", false), sprites));
        }
    }

    /// <summary>
    /// Fills in both placeholders: "{v}" takes the value as written, "{v:00}" pads it to two
    /// digits, so 7 becomes 07 and 12 stays 12. The value is parsed only when the padded form
    /// occurs, so words are fine with "{v}" but throw with "{v:00}".
    /// </summary>
    private static string Format(string template, string v)
    {
        var text = template.Replace("{v}", v, StringComparison.Ordinal);
        if (text.Contains("{v:00}", StringComparison.Ordinal))
        {
            text = text.Replace("{v:00}", int.Parse(v, CultureInfo.InvariantCulture).ToString("00", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>
    /// Validates one sprite before it enters the plan. The optional arguments replace the recipe's
    /// own kind and size, which lets generated sets use nodes that lack those fields.
    /// </summary>
    private static SpriteJob Job(RecipeNode s, string name, string v, string? kind = null, int? w = null, int? h = null)
    {
        var k = kind ?? s.Str("kind");
        if (!SpritePainter.Kinds.Contains(k))
        {
            throw s["kind"].Error($"unknown sprite kind \"{k}\" (known: {string.Join(", ", SpritePainter.Kinds)})");
        }

        // No numbers at all means no border and becomes four zeros; any other length than four is
        // refused, because the sprite table lists the insets by position.
        var border = s.Ints("border");
        if (border.Length is not (0 or 4))
        {
            throw s["border"].Error("border needs four numbers: left, bottom, right, top");
        }

        // A side longer than the packer's maximum could never fit on a sheet, so it is reported
        // here against the recipe entry rather than during packing.
        var width = w ?? s.Int("w");
        var height = h ?? s.Int("h");
        if (width is < 1 or > AtlasPacker.MaxSize || height is < 1 or > AtlasPacker.MaxSize)
        {
            throw s.Error($"sprite size {width} x {height} is out of range");
        }

        return new SpriteJob(name, k, width, height, border.Length == 4 ? border : [0, 0, 0, 0], s, v);
    }

    /// <summary>Sprite sets whose names come from the item, shop and story tables as well as from the recipes.</summary>
    private static IEnumerable<SpriteJob> Generated(ArtContext art, RecipeNode s)
    {
        // The method is an iterator, so nothing here runs, and no fault is thrown, until the
        // caller enumerates the result.
        var what = s.Str("generate");
        var size = s.Int("size", 128);
        switch (what)
        {
            case "items":
                foreach (var (code, node) in ItemIcons(art))
                {
                    // The sprite is named after the bare item code and painted from the item's own
                    // node, so a border would be read from the item and not from the atlas entry.
                    // The size does come from the atlas entry.
                    yield return Job(node, S(code), S(code), "item", size, size);
                }

                break;
            case "shop":
            case "shoptext":
                // Both sets share this path. "shoptext" narrows the list to articles with text and
                // also becomes the sprite's kind. With the prefix "en_" article 12 is named en_12.
                foreach (var (index, node) in ShopArticles(art, what == "shoptext"))
                {
                    var language = s.Str("language", "");
                    var prefix = s.Str("prefix", "");
                    yield return new SpriteJob(prefix + S(index), what, s.Int("w", 256), s.Int("h", 256), [0, 0, 0, 0], Localized(node, language), S(index));
                }

                break;
            case "endings":
                // Each ending gives three sprites: the plain name and "_ON" show the open card,
                // "_OFF" the closed one.
                foreach (var (file, picture) in Endings(art))
                {
                    var w = s.Int("w", 320);
                    var h = s.Int("h", 180);
                    yield return new SpriteJob(file, "ending", w, h, [0, 0, 0, 0], Card(art, s, picture, true), picture);
                    yield return new SpriteJob(file + "_ON", "ending", w, h, [0, 0, 0, 0], Card(art, s, picture, true), picture);
                    yield return new SpriteJob(file + "_OFF", "ending", w, h, [0, 0, 0, 0], Card(art, s, picture, false), picture);
                }

                break;
            case "stories":
                // Each story gives an open and a closed card. Different codes may share a picture,
                // but the code in the name keeps the sprites apart.
                foreach (var (code, picture) in Stories(art))
                {
                    var w = s.Int("w", 200);
                    var h = s.Int("h", 280);
                    yield return new SpriteJob($"story_{code}_open", "card", w, h, [0, 0, 0, 0], Card(art, s, picture, true), picture);
                    yield return new SpriteJob($"story_{code}_close", "card", w, h, [0, 0, 0, 0], Card(art, s, picture, false), picture);
                }

                break;
            default:
                throw s["generate"].Error($"unknown sprite set \"{what}\" (known: items, shop, shoptext, endings, stories)");
        }
    }

    /// <summary>
    /// Checks the picture while planning, so an unknown name is reported at the atlas entry that
    /// asked for the set, then builds the small recipe node the card is painted from.
    /// </summary>
    private static RecipeNode Card(ArtContext art, RecipeNode where, string picture, bool open)
    {
        if (!art.HasPicture(picture))
        {
            throw where.Error($"no picture named \"{picture}\" for a card");
        }

        var open_ = open ? "true" : "false";
        return Synthetic(where, $"{{\"picture\":\"{picture}\",\"open\":{open_}}}", art);
    }

    /// <summary>
    /// With no language the article is used as it is. Otherwise a new node is built holding just
    /// the glyphs, the text in that language and the colours, so other fields of the article do not
    /// reach the painter.
    /// </summary>
    private static RecipeNode Localized(RecipeNode article, string language)
    {
        if (language.Length == 0)
        {
            return article;
        }

        var text = article["text"][language].AsString();
        // The text is serialized as JSON further down because it may contain quotes or line
        // breaks. A colour the article lacks is left out of the new node too, so it still counts
        // as absent.
        var glyphs = string.Join(",", article.Strings("glyphs").Select(g => $"\"{g}\""));
        var color = article.Has("color") ? $",\"color\":\"{article.Str("color")}\"" : "";
        color += article.Has("glyphColor") ? $",\"glyphColor\":\"{article.Str("glyphColor")}\"" : "";
        return Synthetic(article, $"{{\"glyphs\":[{glyphs}],\"text\":{System.Text.Json.JsonSerializer.Serialize(text)}{color}}}", null);
    }

    /// <summary>
    /// Builds a recipe node from JSON made in code. It keeps the file and path of the given node,
    /// so errors raised on it still point at a real recipe place. That node's palette is preferred
    /// over the context's.
    /// </summary>
    private static RecipeNode Synthetic(RecipeNode where, string json, ArtContext? art)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // Clone is needed because the document is disposed on return, and an element still tied to
        // it could no longer be read.
        return new RecipeNode(where.File, where.Path, doc.RootElement.Clone(), where.Palette ?? art?.Palette);
    }

    /// <summary>
    /// Table items pick from these lists by code modulo length. Inserting, removing or reordering
    /// an entry therefore changes the icons of existing items.
    /// </summary>
    private static readonly string[] GiftGlyphs = ["flower", "tea", "scarf", "musicbox", "compass", "shell", "ribbon", "feather", "ring"];
    private static readonly string[] ObjectGlyphs = ["key", "map", "oil", "letter", "lantern"];
    private static readonly string[] Tints = ["amber", "teal", "lantern_red", "violet_soft", "teal_deep", "gold", "wine", "navy"];

    /// <summary>
    /// Collects one icon node per item code, sorted by code so that the order of the tables does
    /// not matter. Recipe items come first, and a later recipe item with the same code replaces an
    /// earlier one.
    /// </summary>
    internal static List<(int Code, RecipeNode Node)> ItemIcons(ArtContext art)
    {
        var known = new SortedDictionary<int, RecipeNode>();
        foreach (var item in art.Items.Items("items"))
        {
            var glyph = item.Str("glyph");
            if (!IconPainter.Glyphs.Contains(glyph))
            {
                throw item["glyph"].Error($"unknown glyph \"{glyph}\" (known: {string.Join(", ", IconPainter.Glyphs)})");
            }

            known[item.Int("code")] = item;
        }

        foreach (var (code, type) in art.Tables.Items)
        {
            if (known.ContainsKey(code))
            {
                continue;
            }

            // The item type selects the glyph, and types 2 and 3 vary it by code. Item 20 of type
            // 2 gets glyph 20 % 9 = 2, the scarf, and tint 20 % 8 = 4, teal_deep.
            var glyph = type switch
            {
                2 => GiftGlyphs[code % GiftGlyphs.Length],
                3 => ObjectGlyphs[code % ObjectGlyphs.Length],
                4 => "hanger",
                5 => "puzzle",
                6 => "selectbox",
                7 => "randombox",
                9 => "frame",
                _ => "coin",
            };
            var tint = Tints[code % Tints.Length];
            known[code] = Synthetic(art.Items, $"{{\"code\":{code},\"glyph\":\"{glyph}\",\"color\":\"{tint}\"}}", art);
        }

        return known.Select(k => (k.Key, k.Value)).ToList();
    }

    /// <summary>
    /// Shop articles of the recipes, plus the shop table's indices drawn like a recipe article; the localized atlases
    /// hold the articles with texts and the table's localized ones.
    /// </summary>
    private static List<(int Index, RecipeNode Node)> ShopArticles(ArtContext art, bool localizedOnly)
    {
        var articles = new SortedDictionary<int, RecipeNode>();
        foreach (var a in art.Pictures.Items("shop"))
        {
            if (!localizedOnly || a.Has("text"))
            {
                articles[a.Int("index")] = a;
            }
        }

        // Holds the articles that table indices may borrow, under the same text filter as above so
        // that a localized atlas never borrows an article without text.
        var fallback = art.Pictures.Items("shop").Where(a => !localizedOnly || a.Has("text")).ToList();
        foreach (var (index, localized) in art.Tables.Shop)
        {
            // A recipe article wins over the table, and an empty fallback list adds nothing, which
            // also avoids a remainder by zero. With five fallbacks, index 17 borrows number 17 % 5
            // = 2, the third. The sprite is still named after 17, not after the borrowed article.
            if (!articles.ContainsKey(index) && fallback.Count > 0 && (localized || !localizedOnly))
            {
                articles[index] = fallback[index % fallback.Count];
            }
        }

        return articles.Select(a => (a.Key, a.Value)).ToList();
    }

    private static List<(string File, string Picture)> Endings(ArtContext art)
    {
        var endings = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in art.Pictures.Items("endings"))
        {
            endings[e.Str("file")] = e.Str("picture");
        }

        foreach (var file in art.Tables.EndingFiles)
        {
            if (!endings.ContainsKey(file))
            {
                // Takes the first character from 2 to 5 in the file name. "end_3" becomes
                // ending_3, while "end_1" has no such digit and becomes ending_normal. "hidden" in
                // any case is tested first, so "Hidden2" is ending_hidden.
                var digit = file.FirstOrDefault(ch => ch is >= '2' and <= '5');
                endings[file] = file.Contains("hidden", StringComparison.OrdinalIgnoreCase) ? "ending_hidden" : digit != default ? $"ending_{digit}" : "ending_normal";
            }
        }

        return endings.Select(e => (e.Key, e.Value)).ToList();
    }

    private static List<(int Code, string Picture)> Stories(ArtContext art)
    {
        var stories = new SortedDictionary<int, string>();
        foreach (var e in art.Pictures.Items("stories"))
        {
            stories[e.Int("code")] = e.Str("picture");
        }

        // Table codes without a recipe entry borrow a cut scene by remainder: with four cuts, code
        // 13 takes 13 % 4 = 1, the second. Without any cut scenes these codes get no card.
        var cuts = art.IllustrationNames.Where(n => n.StartsWith("cut_", StringComparison.Ordinal)).ToList();
        foreach (var code in art.Tables.IllustItems)
        {
            if (!stories.ContainsKey(code) && cuts.Count > 0)
            {
                stories[code] = cuts[code % cuts.Count];
            }
        }

        return stories.Select(e => (e.Key, e.Value)).ToList();
    }

    /// <summary>
    /// Story backgrounds are twice the screen's width: the background layer pans them by a quarter of their
    /// own width, which on a picture of 2 x 720 brings exactly its edge to the edge of the screen.
    /// </summary>
    public const int BackgroundWidth = 2 * ScreenWidth;

    public const int BackgroundHeight = 1280;

    private const int ScreenWidth = 720;

    /// <summary>
    /// The scene as a still shot fills the middle 720; each side continues it as its mirror image, which meets
    /// the middle without a seam and keeps the scene's proportions (its recipes are fractions of a 720 frame).
    /// </summary>
    internal static void PaintWideBackground(SKCanvas c, ArtContext art, string name)
    {
        var frame = SKRect.Create(ScreenWidth, BackgroundHeight);
        // Records the scene as drawing commands, so the panels replay them rather than evaluate
        // the recipe again. It is called twice because the middle and the sides differ in the
        // moon.
        SKPicture Record(bool withoutSkyBody)
        {
            using var recorder = new SKPictureRecorder();
            using (var scene = recorder.BeginRecording(frame))
            {
                art.PaintPicture(scene, name, ScreenWidth, BackgroundHeight, withoutSkyBody);
            }

            return recorder.EndRecording();
        }

        using var picture = Record(withoutSkyBody: false);
        // The sides mirror the scene without its moon: one sky has one moon.
        using var mirrored = Record(withoutSkyBody: true);
        // The width left over on each side, (1440 - 720) / 2 = 360.
        var side = (BackgroundWidth - ScreenWidth) / 2f;
        (float Clip, float Origin, float Flip)[] parts =
        [
            (0f, side, -1f),
            (side, side, 1f),
            (side + ScreenWidth, side + (ScreenWidth * 2f), -1f),
        ];
        // A scene point x lands at origin + flip * x. On the left the origin is 360, so scene x 0
        // meets the middle at 360 and scene x 360 reaches the outer edge at 0. On the right it is
        // 1800, so scene x 720 lands at 1080, where the middle ends, and scene x 360 at 1440.
        foreach (var (clip, origin, flip) in parts)
        {
            c.Save();
            // Set before the translation and flip, because the rectangle is given in coordinates
            // of the wide picture. It keeps each panel from painting over its neighbour.
            c.ClipRect(SKRect.Create(clip, 0, flip > 0 ? ScreenWidth : side, BackgroundHeight));
            c.Translate(origin, 0);
            c.Scale(flip, 1f);
            c.DrawPicture(flip > 0 ? picture : mirrored);
            c.Restore();
        }
    }

    private void PlanTextures(ArtContext art, GenerationReport report)
    {
        var ink = art.Ink;
        var shipped = art.Pictures["shipped"];
        var shippedBackgrounds = shipped.Strings("backgrounds").ToHashSet(StringComparer.Ordinal);
        var shippedCharacters = shipped.Ints("characters").ToHashSet();
        var shippedOverlays = shipped.Strings("overlays").ToHashSet(StringComparer.Ordinal);

        // A picture that is also shipped becomes two jobs with the same path and callback, one per
        // root. The callback then runs twice, possibly at the same time, so it must not keep state
        // between runs.
        void Add(string path, int w, int h, Action<SKCanvas> paint, bool alsoShipped = false)
        {
            Pictures.Add(new PictureJob(path, w, h, false, paint));
            if (alsoShipped)
            {
                Pictures.Add(new PictureJob(path, w, h, true, paint));
            }
        }

        // Backgrounds.
        foreach (var scene in art.SceneNames)
        {
            foreach (var mood in art.MoodNames)
            {
                // Not every scene has every mood; a missing combination is skipped without a
                // warning.
                if (!art.HasPicture($"{scene}_{mood}"))
                {
                    continue;
                }

                var name = $"{scene}_{mood}";
                Add($"Textures/BG/{name}.png", BackgroundWidth, BackgroundHeight, c => PaintWideBackground(c, art, name), shippedBackgrounds.Contains(name));
            }
        }

        foreach (var (name, color) in art.PlainBackgrounds)
        {
            Add($"Textures/BG/{name}.png", BackgroundWidth, BackgroundHeight, c => c.Clear(color), shippedBackgrounds.Contains(name));
        }

        // Characters.
        foreach (var m in art.Cast.OrderBy(m => m.Code))
        {
            var folder = $"Textures/Character/Char_{m.Code}/";
            var ship = shippedCharacters.Contains(m.Code);
            for (var b = 0; b < 3; b++)
            {
                // Three bodies are always planned. A character with fewer outfits repeats the last
                // one, so with two outfits body_1 and body_2 look the same. At least one outfit is
                // required.
                var outfit = m.Outfits[Math.Min(b, m.Outfits.Count - 1)];
                Add(folder + $"body_{b}.png", CharacterPainter.BodyWidth, CharacterPainter.BodyHeight, c => CharacterPainter.DrawBody(c, m, outfit, ink), ship);
            }

            for (var f = 0; f < CharacterPainter.Expressions.Length; f++)
            {
                // The callback runs after the loop has ended and a for variable is shared by all
                // its passes. Without this copy every face would be drawn with the loop's final
                // value. The frame copies below serve the same purpose.
                var face = f;
                Add(folder + $"face_{f}.png", CharacterPainter.FaceSize, CharacterPainter.FaceSize, c => CharacterPainter.DrawFace(c, m, face, ink), ship);
            }

            for (var k = 1; k <= 2; k++)
            {
                var frame = k;
                Add(folder + $"eyes_{k}.png", CharacterPainter.FaceSize, CharacterPainter.FaceSize, c => CharacterPainter.DrawEyesFrame(c, m, frame, ink), ship);
            }

            // A masked character also has its faces with the mask off, for the scenes after it comes away.
            if (m.FaceExtras.Contains("mask"))
            {
                var bare = m.Unmasked();
                for (var f = 0; f < CharacterPainter.Expressions.Length; f++)
                {
                    var face = f;
                    // Bare faces continue the numbering after the masked ones: with ten
                    // expressions, face_0 to face_9 wear the mask and face_10 to face_19 do not.
                    // The eyes are told apart by an extra "1_" in the name instead.
                    Add(folder + $"face_{CharacterPainter.Expressions.Length + f}.png", CharacterPainter.FaceSize, CharacterPainter.FaceSize, c => CharacterPainter.DrawFace(c, bare, face, ink), ship);
                }

                for (var k = 1; k <= 2; k++)
                {
                    var frame = k;
                    Add(folder + $"eyes_1_{k}.png", CharacterPainter.FaceSize, CharacterPainter.FaceSize, c => CharacterPainter.DrawEyesFrame(c, bare, frame, ink), ship);
                }
            }

            for (var k = 1; k <= 3; k++)
            {
                var frame = k;
                Add(folder + $"mouth_{k}.png", CharacterPainter.FaceSize, CharacterPainter.FaceSize, c => CharacterPainter.DrawMouthFrame(c, m, frame, ink), ship);
            }
        }

        // Illustrations and cut scenes.
        foreach (var name in art.IllustrationNames)
        {
            // One illustration, recognised by its exact name, is drawn in landscape; the others
            // are portrait.
            var landscape = name == "Puzzle";
            var (w, h) = landscape ? (1280, 720) : (720, 1280);
            Add($"Textures/Illust/{name}.png", w, h, c => art.PaintPicture(c, name, w, h));
        }

        foreach (var name in art.Tables.ReplayImages.Distinct(StringComparer.Ordinal))
        {
            // A missing illustration only adds a warning, so the build goes on without that
            // picture.
            if (!art.IllustrationNames.Contains(name))
            {
                report.AddWarning($"a table names the illustration \"{name}\", which has no recipe in content/art/illustrations.json");
            }
        }

        // Screen-effect overlays.
        foreach (var overlay in art.Overlays)
        {
            var node = overlay;
            Add($"Textures/ScreenEffect/{overlay.Str("name")}.png", 720, 1280, c => OverlayPainter.Paint(c, art, node, 720, 1280), shippedOverlays.Contains(overlay.Str("name")));
        }

        // The player's costumes: wardrobe figure and the lobby scene.
        var player = art.Member(1);
        var lobby = art.Pictures["lobby"];
        // Each costume code yields two pictures under the same file name: the figure alone, and
        // the figure standing in the lobby scene.
        foreach (var (code, outfit) in Costumes(art, player))
        {
            Add($"Textures/LobbyCharacter/{code}.png", CharacterPainter.BodyWidth, CharacterPainter.BodyHeight, c => CharacterPainter.DrawBody(c, player, outfit, ink, withFace: true, expression: 1));
            Add($"Textures/Lobby/{code}.png", 720, 1280, c =>
            {
                art.PaintPicture(c, lobby.Str("background"), 720, 1280);
                c.Save();
                // The three transforms map a body point x to 360 + scale * (x - BodyWidth / 2).
                // The body's centre line thus stays on the middle of the 720 wide screen whatever
                // the scale, and its top edge sits at the recipe's y.
                c.Translate(360, lobby.Num("y", 330));
                c.Scale(lobby.Num("scale", 0.85f));
                c.Translate(-CharacterPainter.BodyWidth / 2f, 0);
                CharacterPainter.DrawBody(c, player, outfit, ink, withFace: true, expression: 1);
                c.Restore();
            });
        }

        // The room page's backdrop in the lobby bundle, behind the residents' places and visits.
        if (art.Pictures.Has("room"))
        {
            var room = art.Pictures["room"];
            var backdrop = room.Str("background");
            // Checked while planning, so a wrong name is reported at the recipe's field before any
            // drawing starts.
            if (!art.HasPicture(backdrop))
            {
                throw room["background"].Error($"no picture named \"{backdrop}\"");
            }

            Add("Textures/Lobby/room.png", 720, 1280, c => art.PaintPicture(c, backdrop, 720, 1280));
        }

        // Mission locations.
        var missions = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in art.Pictures.Items("missions"))
        {
            var picture = m.Str("picture");
            if (!art.HasPicture(picture))
            {
                throw m["picture"].Error($"no picture named \"{picture}\"");
            }

            missions[m.Str("name")] = picture;
        }

        var backgrounds = art.SceneNames.Select(s => s + "_night").ToList();
        foreach (var name in art.Tables.MissionImages)
        {
            // TryAdd leaves a mission from the recipes untouched. Other names pick a night scene
            // by a hash of the name, so the choice does not depend on the table's order, though
            // adding or removing scenes can change it.
            missions.TryAdd(name, backgrounds[(int)(Rng.Hash(name) % (ulong)backgrounds.Count)]);
        }

        foreach (var (name, picture) in missions)
        {
            Add($"Textures/Mission/{name}.png", 480, 270, c => art.PaintPicture(c, picture, 480, 270));
        }

        // Title characters: the love interests dressed for the festival, shown once their ending is cleared.
        foreach (var code in art.Pictures.Ints("titleCharacters"))
        {
            var m = art.Member(code);
            // Uses the third outfit, or the last one when the character has fewer.
            var outfit = m.Outfits[Math.Min(2, m.Outfits.Count - 1)];
            Add($"Textures/TitleCharacter/{code}.png", CharacterPainter.BodyWidth, CharacterPainter.BodyHeight, c => CharacterPainter.DrawBody(c, m, outfit, ink, withFace: true, expression: 1));
        }

        // Notice board pictures (served by the content server; text is part of their design).
        foreach (var notice in art.Pictures.Items("notices"))
        {
            var n = notice;
            Add($"Notice/{n.Str("name")}.png", 720, 360, c => TitleArt.Notice(c, art, n, 720, 360));
        }

        // Shipped with the application: the logo and the title screen.
        Pictures.Add(new PictureJob("Textures/Title/logo.png", 640, 400, true, c => TitleArt.Logo(c, art, 640, 400)));
        Pictures.Add(new PictureJob("Textures/Title/title_bg.png", 720, 1280, true, c => TitleArt.Background(c, art, 720, 1280)));
    }

    /// <summary>
    /// Lists the player's costumes by code, sorted. Recipe costumes are kept as they are, and
    /// wardrobe items known only to the tables get a recoloured variant, so their codes have
    /// pictures too.
    /// </summary>
    internal static List<(int Code, Outfit Outfit)> Costumes(ArtContext art, CastMember player)
    {
        var list = new SortedDictionary<int, Outfit>();
        foreach (var (code, outfit) in player.Costumes)
        {
            list[code] = outfit;
        }

        var defaults = player.Costumes.Select(c => c.Outfit).ToList();
        foreach (var (code, type) in art.Tables.Items)
        {
            // Type 4 is the item type that ItemIcons draws as a hanger. Without any recipe costume
            // there is nothing to recolour, and the code is left out.
            if (type == 4 && !list.ContainsKey(code) && defaults.Count > 0)
            {
                // With three recipe costumes, code 401 takes number 401 % 3 = 2, the third, and
                // tint 401 % 8 = 1, teal. Only the main colour is mixed with the tint; style,
                // inner, trim and extra are carried over.
                var basis = defaults[code % defaults.Count];
                var tint = art.Palette[Tints[code % Tints.Length]];
                list[code] = new Outfit { Style = basis.Style, Main = Ink.Mix(basis.Main, tint, 0.6f), Inner = basis.Inner, Trim = basis.Trim, Extra = basis.Extra };
            }
        }

        return list.Select(k => (k.Key, k.Value)).ToList();
    }
}
