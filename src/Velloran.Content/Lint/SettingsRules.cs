/*
 * Parses the shipped settings with the game's own record types, so a file is accepted here only if
 * the game's parser accepts it. The language settings do more than get checked: their valid names
 * are collected into context.LanguageNames, which other rules read, so this check has to run
 * before them. The other two settings are only tested for parsing.
 */
namespace Velloran.Content.Lint;

/// <summary>The shipped settings assets, read through the game's own records: the supported languages above all.</summary>
internal static class SettingsRules
{
    /// <summary>Member names of the platform's language list and of the extra-language list.</summary>
    private static readonly HashSet<string> s_LanguageNames = new(StringComparer.Ordinal)
    {
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch", "English",
        "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic", "Indonesian", "Italian",
        "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian", "Russian", "SerboCroatian",
        "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese", "ChineseSimplified",
        "ChineseTraditional",
    };

    public static void Check(LintContext context)
    {
        CheckLanguages(context);
        CheckRecord<AssetBundleSetting>(context, "shipped/AssetBundleSetting.json");
        CheckRecord<OptimizationSetting>(context, "shipped/OptimizationSetting.json");
    }

    private static void CheckLanguages(LintContext context)
    {
        var file = LintContext.kLOCALIZATION;
        var text = context.ReadText(file);
        if (text is null)
            return;
        var settings = JsonRecord.ParseObject<LocalizationSettings>(text, out var error);
        if (error != null)
        {
            context.Add(file, 0, $"the game cannot read the language settings: {error}");
            return;
        }
        var list = settings.GetLanguageDataList();
        if (list.Count == 0)
            context.Add(file, 0, "m_List names no language; the game falls back to English alone");
        // Findings carry the one-based place in m_List, so the count rises before an entry can be
        // skipped.
        var position = 0;
        foreach (var language in list)
        {
            position++;
            if (!s_LanguageNames.Contains(language.m_Language))
            {
                context.Add(file, position, $"m_Language \"{language.m_Language}\" is not a language name; the game compares names such as \"English\" or \"Korean\", so this language never matches and its texts are never found");
                continue;
            }
            // Builds the shared list without duplicates and with the default in front. Korean,
            // English (default), Japanese becomes English, Korean, Japanese. An unknown name was
            // skipped above and never enters it.
            if (context.LanguageNames.Contains(language.m_Language))
                context.Add(file, position, $"{language.m_Language} is listed twice");
            else if (language.m_IsDefault)
                context.LanguageNames.Insert(0, language.m_Language);
            else
                context.LanguageNames.Add(language.m_Language);
        }
        // Counts over the whole list, entries with unknown names included. An empty list has its
        // own finding above and gets no second one here.
        var defaults = list.Count(static l => l.m_IsDefault);
        if (list.Count > 0 && defaults != 1)
            context.Add(file, 0, defaults == 0
                ? "no language is the default (m_IsDefault); a device in another language has no fallback"
                : "more than one language is the default; the first one wins");
        // Rules that loop over the languages would check nothing on an empty list, so English
        // stands in, as in the game.
        if (context.LanguageNames.Count == 0)
            context.LanguageNames.Add("English");
    }

    /// <summary>
    /// Only the parse error matters and the record is dropped. An absent file is accepted, since
    /// the read is not a required one.
    /// </summary>
    private static void CheckRecord<T>(LintContext context, string file) where T : new()
    {
        var text = context.ReadText(file, required: false);
        if (text is null)
            return;
        JsonRecord.ParseObject<T>(text, out var error);
        if (error != null)
            context.Add(file, 0, $"the game cannot read this setting: {error}");
    }
}
