namespace Velloran;

/// <summary>The signed-in account as the backend's accounts service describes it.</summary>
public sealed record BackendUser(string UserId, IReadOnlyList<string> Providers, bool IsNew);
