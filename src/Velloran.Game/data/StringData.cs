namespace Velloran;

/// <summary>One row of a text table once its language column has been picked.</summary>
public sealed class StringData
{
    public int INDEX;
    public string STRING = "";
}
