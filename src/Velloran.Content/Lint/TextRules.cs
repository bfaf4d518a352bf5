namespace Velloran.Content.Lint;

/// <summary>
/// The two text tables: every text in every supported language, and every number that a screen asks
/// for by itself (the numbers tables and scripts name are checked where they are named).
/// </summary>
internal static class TextRules
{
    /// <summary>Content-table numbers the screens, popups and toasts show without a table naming them.</summary>
    internal static readonly int[] kSCREEN_TEXTS =
    [
        0, 27, 999, 1000, 1001, 1002, 1003, 1019, 1020, 1021, 1026, 1031, 1034, 1035, 1038, 1039, 1048, 1049, 1051, 1052, 1053, 1055,
        1500, 1501, 1502, 1504, 1505, 1507, 1514, 1516, 1517, 1518, 1519, 1520, 1523, 1526, 1527, 1562, 1563, 1564, 1565, 1573, 1574,
        1575, 1577, 1578, 1579, 1580, 1581, 1582, 1586, 1588, 1589, 1590, 1591, 1592, 1593, 1594, 1595, 1596, 1597, 1598, 1599, 1600,
        1601, 1602, 1603, 1604, 1605, 1606, 1607, 1608, 1609, 1610, 1611, 1624, 1627, 1628, 1629, 1630, 2005, 2007, 2008, 2009, 2012,
        2014, 2016, 2017, 2018, 2019, 2029, 2039, 2045, 2046, 2048, 2049, 2056, 2057, 2059, 2060, 2063, 7002, 7003, 7004, 7005, 7006,
        7007, 7008, 7009, 7012, 7013, 7014, 7015, 7016, 7017, 7018, 7019, 7030, 7031, 7034, 7035, 7036, 7038, 7500, 7501, 7502, 7503,
        7504, 7505, 7507, 10053, 10054, 10059, 10062, 10071, 10072, 10076, 999999,
        // Lobby, shop, patrol, adverts and offerwall.
        3300, 3301, 3302, 3303, 3304, 3305, 3306, 3307, 3308, 3310, 3311, 3312, 3314, 3315, 3320, 3321, 3322, 3323, 3324, 3325, 3326,
        3327, 3328, 3329, 3330, 3331, 3332, 3333, 3334,
        // Settings, account link, notices and the tutorial's skip.
        10300, 10301, 10302, 10303, 10304, 10305, 10306, 10307, 10308, 10309, 10310, 10311, 10312, 10313, 10314, 10315, 10316, 10317,
        10318, 10319, 10321,
    ];

    /// <summary>Local-table numbers shown before the content is downloaded (boot, download and network popups).</summary>
    internal static readonly int[] kLOCAL_SCREEN_TEXTS = [999, 1000, 1035, 8000, 10000, 10025, 10027, 10031, 10032];

    /// <summary>Character names: the speakers of the scripts and the cast of the tables.</summary>
    internal static readonly int[] kNAMES = [1, 2, 3, 4, 5, 6, 99];

    public static void Check(LintContext context)
    {
        context.ServerTexts = TextTable.Load(context, LintContext.kSERVER_TEXTS);
        context.LocalTexts = TextTable.Load(context, LintContext.kLOCAL_TEXTS);
        foreach (var table in new[] { context.ServerTexts, context.LocalTexts })
        {
            foreach (var number in table.Numbers.Order())
            {
                var missing = context.LanguageKeys.Where(k => table.Text(number, k).Length == 0).ToList();
                if (missing.Count > 0)
                    context.Add(table.File, number, $"text {number} has no {string.Join(" or ", missing)} text, though that language is supported");
            }
        }
        foreach (var n in kSCREEN_TEXTS.Concat(kNAMES))
            NeedText(context, context.ServerTexts, context.ServerTexts.File, 0, n, "a screen shows it");
        foreach (var n in kLOCAL_SCREEN_TEXTS.Concat(kNAMES))
            NeedText(context, context.LocalTexts, context.LocalTexts.File, 0, n, "a screen shows it before the download");
    }

    /// <summary>A finding on <paramref name="file"/>:<paramref name="index"/> when the table lacks the number.</summary>
    public static void NeedText(LintContext context, TextTable table, string file, int index, int number, string why)
    {
        if (!table.Has(number))
            context.Add(file, index, $"text {number} is not in {table.File} ({why})");
    }
}
