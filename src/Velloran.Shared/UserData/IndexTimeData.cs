/*
 * Pairs an index with a time; UserRules.HasIndex ignores the time.
 */
namespace Velloran;

public class IndexTimeData
{
    public int INDEX;
    public long DT;
}
