/*
 * Names the networks whose share times UserShareData keeps apart.
 */
namespace Velloran;

public enum kSNS
{
    Instagram = 0,
    Twitter = 1,
}
