namespace Velloran.Server.Storage;

/// <summary>The player's stored state, read under the player's lock.</summary>
public sealed record PlayerSnapshot(string Uuid, string DocumentJson, string PrivateJson);
