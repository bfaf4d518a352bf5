using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Import settings per content folder, read on first use from the shipped resource
/// "OptimizationSetting". They matter when content is authored; the running game treats
/// nothing as an optimisation asset.
/// </summary>
public class OptimizationSetting
{
    public const string kRESOURCE_PATH = "OptimizationSetting";

    private static OptimizationSetting? s_Instance;

    static OptimizationSetting() => Singletons.OnReset(static () => s_Instance = null);

    public List<OptimizationData> m_ListOfOptimizationData = new();

    public static OptimizationSetting Instance => s_Instance ??= Load();

    private static OptimizationSetting Load()
    {
        var text = Resources.Load<TextAsset>(kRESOURCE_PATH)?.text;
        if (string.IsNullOrWhiteSpace(text)) return new OptimizationSetting();
        var setting = JsonRecord.ParseObject<OptimizationSetting>(text, out var error);
        if (error is not null) SDebug.LogWarning($"{kRESOURCE_PATH}: {error}");
        return setting;
    }

    public bool IsOptimizationAsset(string path) => false;

    public OptimizationData.kTYPE GetOptimizationType(string path) => OptimizationData.kTYPE.None;
}
