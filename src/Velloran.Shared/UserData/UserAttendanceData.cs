/*
 * Keeps the player's attendance index, count and time.
 */
namespace Velloran;

public class UserAttendanceData
{
    public int INDEX;
    public int COUNT;
    public long DT;
}
