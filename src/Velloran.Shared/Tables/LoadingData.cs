/*
 * Describes a loading entry; NAME and SCRIPT are numbers here, not text.
 */
namespace Velloran;

public class LoadingData
{
    public int INDEX;
    public int NAME;
    public int SCRIPT;
}
