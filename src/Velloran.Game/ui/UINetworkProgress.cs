namespace Velloran;

/// <summary>The game's network-progress blocker; registered by the boot and kept until the next restart.</summary>
public partial class UINetworkProgress : UIBaseNetworkProgress
{
}
