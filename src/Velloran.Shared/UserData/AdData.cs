/*
 * Keeps the player's shop advert end time and count.
 */
namespace Velloran;

public class AdData
{
    public long SHOP_AD_EDDT;
    public int SHOP_AD_COUNT;
}
