/*
 * Immutable session row carrying its revocation flag and refresh expiry.
 */
namespace Velloran.Server.Storage;

public sealed record SessionRecord(string SessionId, string Uuid, bool Revoked, long RefreshExpires);
