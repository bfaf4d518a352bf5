using System.Globalization;

namespace Velloran.Content.Lint;

/// <summary>
/// What the room, the diary and the wardrobe read from the tables: a room place for every character of
/// the cast and no more places than characters, a gallery row for every illustration item, costumes,
/// puzzle pieces, and the memory episodes the diary lists per character.
/// </summary>
internal static class CollectionRules
{
    private const string kCHARACTER_FILE = "Scripts/CHARACTER.json";
    private const string kGALLERY_FILE = "Scripts/GALLERY.json";
    private const string kITEM_FILE = "Scripts/ITEM.json";

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static void Check(LintContext context)
    {
        CheckRoomPlaces(context);
        var gallery = context.Table<GalleryData>(kGALLERY_FILE, required: false).Select(static g => g.ITEM_CODE).ToHashSet();
        foreach (var illust in context.Items.Values.Where(static i => i.ITEM_TYPE == ItemData.kTYPE.Illust))
        {
            if (!gallery.Contains(illust.ITEM_CODE))
                context.Add(kITEM_FILE, illust.ITEM_CODE, $"illustration {illust.ITEM_CODE} has no row in {kGALLERY_FILE}, so the diary's story page never shows it");
        }
        if (!context.Items.Values.Any(static i => i.ITEM_TYPE == ItemData.kTYPE.Clothes))
            context.Add(kITEM_FILE, 0, "there is no Clothes item: the wardrobe stays empty");
        if (!context.Items.Values.Any(static i => i.ITEM_TYPE == ItemData.kTYPE.Puzzle))
            context.Add(kITEM_FILE, 0, "there is no Puzzle item: the diary's puzzle page has no piece to collect");
        foreach (var character in context.Characters.Values.Where(static c => RoomLayout.IsRoomCharacter(c.INDEX)))
        {
            var memories = context.Directions.Count(d => d.TYPE == DirectionData.kTYPE.Memory
                && d.IF.Any(c => c.NEED_TYPE == IfData.kTYPE.Character && c.NEED_INDEX == character.INDEX));
            if (memories == 0)
                context.Add(kCHARACTER_FILE, character.INDEX, $"character {character.INDEX} has no memory episode: the diary's memory list stays empty");
        }
    }

    /// <summary>The room fills its places in table order; a count that differs leaves a character out or a place empty.</summary>
    private static void CheckRoomPlaces(LintContext context)
    {
        var cast = context.Characters.Values.Where(static c => RoomLayout.IsRoomCharacter(c.INDEX)).Select(static c => c.INDEX).ToList();
        for (var i = RoomLayout.kPLACE_COUNT; i < cast.Count; i++)
            context.Add(kCHARACTER_FILE, cast[i], $"character {cast[i]} has no room place: the room has {S(RoomLayout.kPLACE_COUNT)} places and this is character {S(i + 1)} of its cast");
        if (cast.Count < RoomLayout.kPLACE_COUNT)
            context.Add(kCHARACTER_FILE, 0, $"the room has {S(RoomLayout.kPLACE_COUNT)} places but the table gives it {S(cast.Count)} characters: {S(RoomLayout.kPLACE_COUNT - cast.Count)} place(s) stand empty");
    }
}
