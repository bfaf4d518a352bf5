namespace Velloran.Server.Rules;

/// <summary>One rule of a player function.</summary>
/// <param name="ApiType">The API type it answers; null when the function has one rule for any API type.</param>
/// <param name="Name">How docs/backend-rules.md names it.</param>
/// <param name="StampsDocument">True when a request that reaches it sets the document's DT to now.</param>
public sealed record PlayerRule(string Function, int? ApiType, string Name, RuleBody Apply, kRULE_ANSWER Answer = kRULE_ANSWER.Update, bool StampsDocument = true);
