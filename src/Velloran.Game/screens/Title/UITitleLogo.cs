namespace Velloran;

/// <summary>The logo shown before the title; its animation's last frame closes it, and the boot continues in its dispose callback.</summary>
public partial class UITitleLogo : SLayer
{
    public void EndAnimation() => GameManager.Instance.Pop<UITitleLogo>();
}
