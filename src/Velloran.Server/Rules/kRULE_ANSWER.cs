namespace Velloran.Server.Rules;

/// <summary>What a player rule answers.</summary>
public enum kRULE_ANSWER
{
    /// <summary>What the rule changed in the document, against the document as read.</summary>
    Update,
    /// <summary>The whole document.</summary>
    Document,
    /// <summary>The account is gone: only that it went.</summary>
    Dropped,
    /// <summary>The time the player was last seen, and nothing of the document.</summary>
    Active,
}
