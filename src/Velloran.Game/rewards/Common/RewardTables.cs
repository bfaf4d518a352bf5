namespace Velloran;

/// <summary>
/// The tables the reward screens read themselves each time they open (the attendance rows
/// and the select-item rows), from the content bundle "Scripts". The reader can be replaced,
/// as the story's script reader can, so the screens run without a downloaded bundle.
/// </summary>
public static class RewardTables
{
    static RewardTables() => Singletons.OnReset(static () => Reader = DefaultReader);

    /// <summary>The JSON text of a table path such as "Scripts/ATTENDANCE"; none when absent.</summary>
    public static Func<string, string?> Reader { get; set; } = DefaultReader;

    private static string? DefaultReader(string path) => ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, path);

    public static List<T> Load<T>(string path)
    {
        var text = Reader(path);
        return string.IsNullOrEmpty(text) ? new List<T>() : UtilManager.Instance.ParseToJsonData<T>(text);
    }
}
