namespace Velloran.Content.Art;

/// <summary>
/// Shelf packing into the smallest sheet that holds every sprite with 2 px between them: a
/// power-of-two width, and only as many rows as the sprites need (rounded up to four). A
/// power-of-two height left up to half a sheet empty, and a sheet's empty rows take memory in
/// the renderer as drawn ones do. Input order does not matter: sprites are sorted by height,
/// then width, then name, so the layout is stable.
/// </summary>
internal static class AtlasPacker
{
    public const int Spacing = 2;
    public const int MaxSize = 2048;
    public const int HeightStep = 4;

    public sealed record Placement(string Name, int X, int Y, int W, int H);

    public static (int Width, int Height, List<Placement> Placements) Pack(string atlas, IReadOnlyList<(string Name, int W, int H)> sprites)
    {
        var order = sprites
            .OrderByDescending(s => s.H)
            .ThenByDescending(s => s.W)
            .ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        (int W, int H, List<Placement> P)? best = null;
        for (var width = 64; width <= MaxSize; width *= 2)
        {
            var placed = Shelf(order, width, out var used);
            if (placed is null)
            {
                continue;
            }

            var height = (used + HeightStep - 1) / HeightStep * HeightStep;

            if (height > MaxSize)
            {
                continue;
            }

            // Smallest area wins; on a tie the squarer sheet.
            if (best is null || (long)width * height < (long)best.Value.W * best.Value.H
                || ((long)width * height == (long)best.Value.W * best.Value.H && Math.Abs(width - height) < Math.Abs(best.Value.W - best.Value.H)))
            {
                best = (width, height, placed);
            }
        }

        if (best is null)
        {
            throw new InvalidOperationException($"atlas {atlas}: {sprites.Count} sprites do not fit a {MaxSize} x {MaxSize} sheet; split the atlas or shrink sprites");
        }

        var list = best.Value.P.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        return (best.Value.W, best.Value.H, list);
    }

    private static List<Placement>? Shelf(List<(string Name, int W, int H)> order, int width, out int used)
    {
        var result = new List<Placement>(order.Count);
        var x = Spacing;
        var y = Spacing;
        var shelf = 0;
        used = 0;
        foreach (var s in order)
        {
            if (s.W + (2 * Spacing) > width)
            {
                return null;
            }

            if (x + s.W + Spacing > width)
            {
                x = Spacing;
                y += shelf + Spacing;
                shelf = 0;
            }

            result.Add(new Placement(s.Name, x, y, s.W, s.H));
            x += s.W + Spacing;
            shelf = Math.Max(shelf, s.H);
            used = Math.Max(used, y + s.H + Spacing);
        }

        return result;
    }
}
