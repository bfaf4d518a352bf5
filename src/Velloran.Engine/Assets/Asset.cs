namespace Velloran.Engine;

/// <summary>Base of loaded assets: a name (the file name without extension) and the path it came from.</summary>
public abstract class Asset
{
    public string name { get; set; } = "";
    public string Path { get; set; } = "";
    public override string ToString() => $"{GetType().Name}({Path})";
}
