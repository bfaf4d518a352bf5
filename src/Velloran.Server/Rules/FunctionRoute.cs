namespace Velloran.Server.Rules;

/// <summary>A function callable at /v1/functions/{name}.</summary>
/// <param name="TakesApiType">
/// False for a function whose request carries no API type, server version or local time (an empty
/// body is then an empty request).
/// </param>
public sealed record FunctionRoute(string Name, kFUNCTION_KIND Kind, bool TakesApiType = true);
