namespace Velloran;

/// <summary>How the backend took a provider's credit of a completed offer.</summary>
public enum OfferwallCreditResult
{
    /// <summary>Credited: the player collects it at the next visit's end.</summary>
    Credited = 0,

    /// <summary>That transaction was credited before (the offer was already done today); nothing more.</summary>
    Duplicate = 1,

    /// <summary>Not credited (no backend, refused, no answer); the offer may be tried again.</summary>
    Failed = 2,
}
