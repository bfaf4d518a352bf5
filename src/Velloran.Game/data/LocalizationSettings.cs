/*
 * Resolves the name of the game's language and remembers the player's choice. The first use of
 * Instance loads the asset and repairs its list, so that at least one language exists and one is
 * the default. GetCurrentLanguage then prefers the stored preference and otherwise passes the
 * device's language name through CheckLanguage, which SetLanguage also uses before it saves.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Which language the game speaks: the player's stored choice, else the device language when it
/// is supported, else the default of the settings asset "LocalizationSettings".
/// </summary>
public sealed class LocalizationSettings
{
    public const string kASSET_NAME = "LocalizationSettings";
    public const string kASSET_PATH = "Resources";
    public const string kPREFERENCE_KEY = "Velloran_Localization";
    private const string kUNKNOWN = "Unknown";

    public List<LocalizationData> m_List = new();
    public List<UnknownLanguageData> m_UnknownLanguageList = new();

    private static LocalizationSettings? s_Instance;

    /// <summary>
    /// Loaded on first use and kept until Reset; the next access after that reads the asset again.
    /// </summary>
    public static LocalizationSettings Instance => s_Instance ??= Load();

    /// <summary>Forgets the loaded asset (tests, and a content reload).</summary>
    public static void Reset() => s_Instance = null;

    /// <summary>The device language name the platform reports; settable so tests can pose as any device.</summary>
    public static Func<string> SystemLanguageName { get; set; } = () => Application.systemLanguage.ToString();
    /// <summary>The English name of the device culture ("Filipino (Philippines)").</summary>
    public static Func<string> CultureEnglishName { get; set; } = () => CultureInfo.CurrentCulture.EnglishName;

    private static LocalizationSettings Load()
    {
        // A missing or empty asset yields a record with an empty list, which the next step fills
        // with English.
        var text = Resources.Load<TextAsset>(kASSET_NAME)?.text;
        var settings = string.IsNullOrEmpty(text) ? new LocalizationSettings() : JsonRecord.ParseObject<LocalizationSettings>(text);
        if (settings.m_List.Count == 0)
        {
            EngineLog.Warning("LocalizationSettings lists no language; English is used");
            settings.m_List.Add(new LocalizationData { m_Language = "English", m_IsDefault = true });
        }
        else if (!settings.m_List.Exists(static l => l.m_IsDefault))
        {
            EngineLog.Warning("LocalizationSettings has no default language; the first one is the default");
            settings.m_List[0].m_IsDefault = true;
        }
        return settings;
    }

    public List<LocalizationData> GetLanguageDataList() => m_List;
    public List<UnknownLanguageData> GetUnknownLanguageDataList() => m_UnknownLanguageList;

    /// <summary>
    /// With several entries marked as default, the first in list order wins.
    /// </summary>
    public string GetDefaultLanguage() => m_List.Find(static l => l.m_IsDefault)?.m_Language ?? "English";

    public string GetSaveData() => PreferenceManager.Instance.LoadString(kPREFERENCE_KEY, "");

    public void SaveData(string name) => PreferenceManager.Instance.SaveString(kPREFERENCE_KEY, name);

    public string GetCurrentLanguage()
    {
        var stored = GetSaveData();
        // A stored name is returned as it stands; only the device's name goes through
        // CheckLanguage.
        return !string.IsNullOrEmpty(stored) ? stored : CheckLanguage(SystemLanguageName());
    }

    public bool IsCurrentLanguage(string name) => string.Equals(GetCurrentLanguage(), name, StringComparison.Ordinal);

    public void SetLanguage(string name)
    {
        // Choosing the language already in effect writes nothing, so without a stored choice the
        // game goes on following the device.
        if (IsCurrentLanguage(name)) return;
        // An unsupported name is stored as the default language, not as given.
        SaveData(CheckLanguage(name));
    }

    public string CheckLanguage(string name)
    {
        // When the platform cannot name its language, the first word of the culture's English name
        // stands in: "Filipino (Philippines)" becomes "Filipino", which counts only if
        // m_UnknownLanguageList holds it.
        if (name == kUNKNOWN)
        {
            var english = CultureEnglishName() ?? "";
            int space = english.IndexOf(' ');
            var first = space < 0 ? english : english[..space];
            return FindUnknown(first) ?? GetDefaultLanguage();
        }
        if (m_List.Exists(l => l.m_Language == name)) return name;
        return FindUnknown(name) ?? GetDefaultLanguage();
    }

    private string? FindUnknown(string name)
    {
        foreach (var u in m_UnknownLanguageList)
            if (u.m_Language.ToString() == name) return name;
        return null;
    }
}
