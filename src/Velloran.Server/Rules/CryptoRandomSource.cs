/*
 * Draws random numbers from zero up to an exclusive bound with the platform's cryptographic
 * generator.
 */
using System.Security.Cryptography;

namespace Velloran.Server.Rules;

public sealed class CryptoRandomSource : IRandomSource
{
    /// <summary>
    /// A bound of 1 or less gives 0; a larger one is capped at int.MaxValue so that the cast cannot
    /// overflow.
    /// </summary>
    public long Next(long maxExclusive) => maxExclusive <= 1 ? 0 : RandomNumberGenerator.GetInt32((int)Math.Min(maxExclusive, int.MaxValue));
}
