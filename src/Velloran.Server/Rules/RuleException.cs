namespace Velloran.Server.Rules;

/// <summary>A refusal inside a rule: the request answers an ERROR and nothing is written.</summary>
public sealed class RuleException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
