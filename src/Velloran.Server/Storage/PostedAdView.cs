namespace Velloran.Server.Storage;

/// <summary>A completed rewarded view the advert network reported to the backend itself; spent once, by a reward.</summary>
public sealed record PostedAdView(string ViewId, string Uuid, string Placement, long ViewedMs, bool Spent);
