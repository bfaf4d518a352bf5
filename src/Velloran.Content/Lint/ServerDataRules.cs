/*
 * Checks the backend's platform document in two passes: the version records through the upload
 * command's own loader, then the notices as raw JSON. Findings go to the context, and an absent
 * document is accepted without one. Notices are matched both ways against context.LanguageNames,
 * which SettingsRules fills, so that rule must run first; with an empty list each notice language
 * would be reported as unsupported.
 */
using System.Text.Json;
using Velloran.Content.Upload;

namespace Velloran.Content.Lint;

/// <summary>
/// content/server/platform.json, the server document the backend serves (its version records, read as
/// upload-platform reads them, and its notices by language, each with a generated notice picture).
/// </summary>
internal static class ServerDataRules
{
    public const string kFILE = "server/platform.json";

    public static void Check(LintContext context)
    {
        if (!context.Exists(kFILE))
            return;
        try
        {
            var setting = PlatformVersionSetting.LoadFile(context.FullPath(kFILE));
            // Review version 0 means no build is under store review; there is no record to carry it.
            foreach (var warning in setting.Check().Where(static w => !w.EndsWith("review version code 0.", StringComparison.Ordinal)))
                context.Add(kFILE, 0, warning);
        }
        catch (UploadException ex)
        {
            // The loader's message may hold the full path; the relative name keeps findings the
            // same wherever the content root lies. A document that fails here is not examined for
            // notices.
            context.Add(kFILE, 0, ex.Message.Replace(context.FullPath(kFILE), kFILE, StringComparison.Ordinal));
            return;
        }
        using var doc = context.ReadJson(kFILE);
        if (doc is null || !doc.RootElement.TryGetProperty("NOTICE", out var notices))
            return;
        if (notices.ValueKind != JsonValueKind.Object)
        {
            context.Add(kFILE, 0, "NOTICE is an object keyed by language name");
            return;
        }
        foreach (var language in context.LanguageNames)
        {
            if (!notices.TryGetProperty(language, out _))
                context.Add(kFILE, 0, $"NOTICE has no list for {language}; players in that language see no notices");
        }
        // The reverse of the loop above: that one finds languages without a list, this one finds
        // lists without a language.
        foreach (var list in notices.EnumerateObject())
        {
            if (!context.LanguageNames.Contains(list.Name))
                context.Add(kFILE, 0, $"NOTICE lists \"{list.Name}\", which is not a supported language; no player ever sees it");
            var parsed = JsonRecord.ParseList<NoticeData>(list.Value.GetRawText(), out var error);
            if (error != null)
            {
                // A list that does not parse gives one finding, and the remaining languages are
                // still checked.
                context.Add(kFILE, 0, $"NOTICE.{list.Name}: {error}");
                continue;
            }
            foreach (var notice in parsed)
            {
                var n = notice.ORDER_BY_ASC;
                // Takes the part after the last slash: "a/b.png" gives "b.png". Without a slash
                // LastIndexOf is -1, so the range starts at 0 and keeps the whole text.
                var name = notice.IMAGE_PATH[(notice.IMAGE_PATH.LastIndexOf('/') + 1)..];
                if (!name.EndsWith(".png", StringComparison.Ordinal))
                    context.Add(kFILE, n, $"NOTICE.{list.Name}: IMAGE_PATH \"{notice.IMAGE_PATH}\" does not name a PNG picture");
                else if (!context.Assets.HasFile("Notice/" + name, false))
                    context.Add(kFILE, n, $"NOTICE.{list.Name}: the picture {name} is not a generated notice picture (Notice/)");
                if (notice.PLATFORM is not ("" or "AOS" or "IOS"))
                    context.Add(kFILE, n, $"NOTICE.{list.Name}: PLATFORM \"{notice.PLATFORM}\" is neither empty, AOS nor IOS");
                // Equal start and end times pass.
                if (notice.STDT > notice.EDDT)
                    context.Add(kFILE, n, $"NOTICE.{list.Name}: the notice ends before it starts");
            }
        }
    }
}
