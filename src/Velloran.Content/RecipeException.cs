namespace Velloran.Content;

/// <summary>A recipe (art or sound) that cannot be read: names the file, the position in it and the reason.</summary>
public sealed class RecipeException : Exception
{
    public RecipeException(string file, string position, string reason, Exception? inner = null)
        : base($"{file}: {position}: {reason}", inner)
    {
        File = file;
        Position = position;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>"line 12, column 5" for unreadable JSON, or the JSON path ("$.scenes[3].layers[0].kind") of a bad value.</summary>
    public string Position { get; }

    public string Reason { get; }
}
