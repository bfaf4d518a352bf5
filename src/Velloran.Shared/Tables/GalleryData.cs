/*
 * Links an item code to the name of its gallery image.
 */
namespace Velloran;

public class GalleryData
{
    public int ITEM_CODE;
    public string IMAGE_NAME = "";
}
