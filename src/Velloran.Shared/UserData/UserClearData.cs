namespace Velloran;

/// <summary>An episode cleared, in which round, with the choices taken.</summary>
public class UserClearData
{
    public int INDEX;
    public int ROUND;
    public long DT;
    public List<int> SELECT = new();
}
