/*
 * Records when a clothes or illust index was shared, per network.
 */
namespace Velloran;

public class UserShareData
{
    public enum kTYPE
    {
        Clothes = 0,
        Illust = 1,
    }

    public kTYPE TYPE;
    public int INDEX;
    public long INSTAGRAM_DT;
    public long TWITTER_DT;
}
