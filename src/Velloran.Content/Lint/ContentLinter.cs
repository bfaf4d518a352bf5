namespace Velloran.Content.Lint;

/// <summary>
/// Checks a whole content folder as the game, the backend and the tools will read it: every reference
/// between tables, texts, scripts, pictures and clips resolves, the episode graph can be walked from the
/// prologue to the endings, and every script passes the script lint.
/// </summary>
public static class ContentLinter
{
    /// <summary>All findings, sorted by file and row; empty when the content is sound.</summary>
    public static List<ContentFinding> Lint(string contentRoot, AssetCatalogue assets)
    {
        var context = new LintContext(contentRoot, assets);
        // Order matters only for loading: settings give the languages, tables the keys the rules look up.
        SettingsRules.Check(context);
        TextRules.Check(context);
        TableRules.LoadKeys(context);
        EpisodeRules.Load(context);
        ChoiceRules.Load(context);
        TableRules.Check(context);
        EpisodeRules.Check(context);
        ChoiceRules.Check(context);
        StoryRules.Check(context);
        ReachabilityRules.Check(context);
        CollectionRules.Check(context);
        ServerDataRules.Check(context);
        ScreenAssetRules.Check(context);
        return context.Findings
            .Distinct()
            .OrderBy(static f => f.File, StringComparer.Ordinal)
            .ThenBy(static f => f.Index)
            .ToList();
    }
}
