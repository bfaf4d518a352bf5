namespace Velloran.Shared.Bundles;

/// <summary>A bundle archive that cannot be read: damaged, truncated, not an archive, or too new.</summary>
public sealed class BundleFormatException : Exception
{
    public BundleFormatException(string message) : base(message)
    {
    }

    public BundleFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
