using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Completions of rewarded adverts watched and not yet used: the advert manager puts one in
/// when a view pays, and the request that reports the reward takes it along, so the backend
/// can see the view happened. Main thread only.
/// </summary>
public static class AdCompletionWallet
{
    // A few at most: each is spent by the request that follows its view.
    private const int kMAX_HELD = 8;
    private static readonly List<string> s_Held = new();

    static AdCompletionWallet() => Singletons.OnReset(static () => s_Held.Clear());

    public static int Count => s_Held.Count;

    public static void Add(string? completion)
    {
        if (string.IsNullOrEmpty(completion)) return;
        s_Held.Add(completion);
        if (s_Held.Count > kMAX_HELD) s_Held.RemoveAt(0);
    }

    /// <summary>The latest completion, taken out; none when no view has paid since.</summary>
    public static string? Take()
    {
        if (s_Held.Count == 0) return null;
        var last = s_Held[^1];
        s_Held.RemoveAt(s_Held.Count - 1);
        return last;
    }

    public static void Clear() => s_Held.Clear();

    /// <summary>
    /// Whether a request reports an advert's reward: the shop's daily advert always, the others
    /// when their "IS_AD" says so (a number 1 or true).
    /// </summary>
    public static bool IsAdvertRequest(string function, JsonObject node)
    {
        if (function == FunctionName.kSHOP && node[RequestKey.kAPI_TYPE] is JsonValue api && api.TryGetValue<int>(out var type) && type == ApiType.kAPI_TYPE_SHOP_REWARDED_AD)
            return true;
        if (node[RequestKey.kIS_AD] is not JsonValue flag) return false;
        if (flag.TryGetValue<bool>(out var b)) return b;
        return flag.TryGetValue<int>(out var n) && n != 0;
    }
}
