namespace Velloran.Server.Ads;

/// <summary>A completion a player has spent, kept until it would have expired anyway (then it cannot verify again).</summary>
public sealed class UsedAdCompletion
{
    public string ID = "";
    public long EXP;
}
