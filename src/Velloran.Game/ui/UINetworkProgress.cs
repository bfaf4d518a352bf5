using Velloran.Engine;

namespace Velloran;

/// <summary>The game's network-progress blocker; registered by the boot and kept until the next restart.</summary>
public partial class UINetworkProgress : UIBaseNetworkProgress
{
    public Transform? m_Ring;

    protected override void Update()
    {
        base.Update();
        if (m_Ring is not null && m_Root is not null && m_Root.activeSelf)
            m_Ring.localEulerZ -= kSPIN_SPEED * Time.deltaTime;
    }
}
