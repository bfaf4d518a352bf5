/*
 * Joins popup text, a time window and an image name for one sale.
 */
namespace Velloran;

public class CurrencySaleData
{
    public PopUpScriptData POPUP_SCRIPT = new();
    public UnixTimeData UNIXTIME = new();
    public string IMAGE_NAME = "";
}
