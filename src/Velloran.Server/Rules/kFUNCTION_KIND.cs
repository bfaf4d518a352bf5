namespace Velloran.Server.Rules;

/// <summary>Which part of the service answers a function.</summary>
public enum kFUNCTION_KIND
{
    /// <summary>A signed-in player's request, run through the rules in the player's transaction.</summary>
    Player,
    /// <summary>The server document, for anyone.</summary>
    ServerData,
    /// <summary>The content tools' uploads and checks, with the admin key.</summary>
    Admin,
}
