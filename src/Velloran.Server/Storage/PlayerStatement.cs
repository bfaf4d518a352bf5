namespace Velloran.Server.Storage;

/// <summary>
/// One statement of a player's request, with named parameters in the order they are given; the
/// dialect decides how it is sent (compiled once, batched, positional).
/// </summary>
internal readonly record struct PlayerStatement(string Sql, (string Name, object? Value)[] Args, kPLAYER_GUARD Guard = kPLAYER_GUARD.None);
