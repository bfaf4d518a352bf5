/*
 * Plain data that a VNStoryData row creates for its INFERENCE field.
 */
namespace Velloran;

public class VNStoryInferenceData
{
    public int GROUP_CODE;
    public string IMAGE_NAME = "";
    public float TIME_LIMIT;
}
