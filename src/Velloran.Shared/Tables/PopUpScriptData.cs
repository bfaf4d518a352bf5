/*
 * Carries a popup's TITLE and SUB as numbers, not text.
 */
namespace Velloran;

public class PopUpScriptData
{
    public int TITLE;
    public int SUB;
}
