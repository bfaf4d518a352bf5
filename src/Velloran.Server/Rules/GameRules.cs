using System.Globalization;
using System.Text.Json.Nodes;

namespace Velloran.Server.Rules;

/// <summary>
/// What the rules of every function share: the limits of a request, the server-only VALUE rows and
/// the checks more than one function makes. The rules themselves are listed in <see cref="FunctionTable"/>.
/// </summary>
public static class GameRules
{
    public const int kMAX_NAME_LENGTH = 20;
    public const int kMAX_SELECTS_PER_CLEAR = 256;

    /// <summary>Server-only VALUE rows (absent rows grant nothing).</summary>
    public const int kVALUE_PUZZLE_COMPLETE_REWARD = 30032;
    public const int kVALUE_REVIEW_REWARD = 30033;
    public const int kVALUE_TUTORIAL_REWARD = 30034;

    internal static RuleException Refuse(int code, string message) => new(code, message);

    public static string CheckName(string name)
    {
        var trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Length > kMAX_NAME_LENGTH || trimmed.Any(c => char.IsControl(c) || c == '{' || c == '}' || c == '[' || c == ']'))
            throw Refuse(ErrorCode.kERROR_BAD_VALUE, $"a name is 1 to {kMAX_NAME_LENGTH} characters without control characters or markup");
        return trimmed;
    }
}
