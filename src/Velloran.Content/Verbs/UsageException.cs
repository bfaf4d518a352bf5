namespace Velloran.Content.Verbs;

/// <summary>The command line is wrong (unknown option, missing value): shown with the verb's usage, exit code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}
