namespace Velloran;

/// <summary>A tunable number of "Scripts/VALUE".</summary>
public class ValueData
{
    public int INDEX;
    public int VALUE;
}
