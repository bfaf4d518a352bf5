using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Reads story scripts and the choice table. Bad text never reaches the frame loop as an
/// exception: the file and its first bad element go to the log and the answer is empty.
/// </summary>
public static class VNScriptLoader
{
    public const string kSTORY_PATH = "Scripts/Story/";
    public const string kSELECT_PATH = "Scripts/SELECT";

    /// <summary>The rows of a script; empty (with the reason logged) when the text is not a valid script.</summary>
    public static List<VNStoryData> LoadStory(string? json, string fileName)
    {
        TryLoadStory(json, fileName, out var rows, out _);
        return rows;
    }

    public static bool TryLoadStory(string? json, string fileName, out List<VNStoryData> rows, out string? error)
    {
        rows = new List<VNStoryData>();
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the script is empty";
            EngineLog.Warning($"Story script {fileName}: {error}");
            return false;
        }
        var parsed = JsonRecord.ParseList<VNStoryData>(json, out error);
        if (error != null)
        {
            EngineLog.Error($"Story script {fileName} is not a valid script ({error}); no rows loaded");
            return false;
        }
        foreach (var row in parsed)
            Normalize(row);
        rows = parsed;
        return true;
    }

    /// <summary>The options of the choice table; empty (with the reason logged) when the text is not a valid table.</summary>
    public static List<VNSelectData> LoadSelect(string? json, string fileName)
    {
        TryLoadSelect(json, fileName, out var list, out _);
        return list;
    }

    public static bool TryLoadSelect(string? json, string fileName, out List<VNSelectData> list, out string? error)
    {
        list = new List<VNSelectData>();
        error = null;
        if (string.IsNullOrWhiteSpace(json))
            return true;
        var parsed = JsonRecord.ParseList<VNSelectData>(json, out error);
        if (error != null)
        {
            EngineLog.Error($"Choice table {fileName} is not valid ({error}); no options loaded");
            return false;
        }
        foreach (var option in parsed)
        {
            option.IF ??= new List<VNIfData>();
            option.IF.RemoveAll(static c => c is null);
            option.PAY ??= new VNSelectPayData();
            option.REWARD ??= new List<VNRewardData>();
            option.REWARD.RemoveAll(static r => r is null);
        }
        list = parsed;
        return true;
    }

    /// <summary>
    /// Every nested record present, every text non-null: downstream code tests marker fields,
    /// never absence, so an explicit null in a file must read like an absent key.
    /// </summary>
    public static void Normalize(VNStoryData row)
    {
        row.SOUND ??= new VNSoundData();
        row.SOUND.BGM ??= "";
        row.SOUND.SFX ??= "";
        row.BG ??= new VNBackgroundData();
        row.BG.IMAGE_NAME ??= "";
        row.ILLUST ??= new List<VNIllustData>();
        row.ILLUST.RemoveAll(static i => i is null);
        foreach (var illust in row.ILLUST)
            illust.IMAGE_NAME ??= "";
        row.SCRIPT ??= new VNScriptData();
        var s = row.SCRIPT;
        s.KOREAN ??= ""; s.ENGLISH ??= ""; s.RUSSIAN ??= ""; s.SPANISH ??= "";
        s.JAPANESE ??= ""; s.GERMAN ??= ""; s.FRENCH ??= "";
        row.SCREEN_EFFECT ??= new VNScreenData();
        row.SCREEN_EFFECT.IMAGE_NAME ??= "";
        row.SELECT ??= new VNStorySelectData();
        row.CHARACTER ??= new List<VNCharacterData>();
        row.CHARACTER.RemoveAll(static c => c is null);
        row.INFERENCE ??= new VNStoryInferenceData();
        row.INFERENCE.IMAGE_NAME ??= "";
        row.REWARD ??= new VNRewardData();
    }

    /// <summary>The line of a row in a language, by the language's name ("Korean", "English", ...).</summary>
    public static string GetLine(VNScriptData data, string? language) => (language ?? "").ToUpperInvariant() switch
    {
        "KOREAN" => data.KOREAN,
        "RUSSIAN" => data.RUSSIAN,
        "SPANISH" => data.SPANISH,
        "JAPANESE" => data.JAPANESE,
        "GERMAN" => data.GERMAN,
        "FRENCH" => data.FRENCH,
        _ => data.ENGLISH,
    } ?? "";
}
