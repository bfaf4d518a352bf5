namespace Velloran.Server.Rules;

/// <summary>Where the rules draw random numbers; tests substitute a fixed sequence.</summary>
public interface IRandomSource
{
    /// <summary>A uniform number in [0, maxExclusive).</summary>
    long Next(long maxExclusive);
}
