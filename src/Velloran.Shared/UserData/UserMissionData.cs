/*
 * Keeps the current mission, with separate normal and advert end times.
 */
namespace Velloran;

public class UserMissionData
{
    public int INDEX;
    public long EDDT;
    public long AD_EDDT;
    public int REWARD_COUNT;
}
