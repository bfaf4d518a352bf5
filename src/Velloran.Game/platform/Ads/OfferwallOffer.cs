namespace Velloran;

/// <summary>One offer of the offerwall: what the player does, and the gems the provider credits for it.</summary>
public sealed record OfferwallOffer(string Id, int TitleText, int Reward);
