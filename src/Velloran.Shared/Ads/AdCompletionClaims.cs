namespace Velloran;

/// <summary>What a verified advert completion states: which view, whose, where, and when it stops counting.</summary>
public sealed record AdCompletionClaims(string Id, string Uuid, string Placement, long IssuedMs, long ExpiresMs);
