/*
 * Holds a time window whose end defaults to kEDDT_FOREVER.
 */
namespace Velloran;

public class UnixTimeData
{
    public const long kEDDT_FOREVER = 99999999999999;

    public long STDT;
    public long EDDT = kEDDT_FOREVER;
}
