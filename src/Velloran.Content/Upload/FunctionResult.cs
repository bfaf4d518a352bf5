namespace Velloran.Content.Upload;

/// <summary>The answer of one backend function: the result text, or an error description.</summary>
public sealed record FunctionResult(string Result, bool IsError);
