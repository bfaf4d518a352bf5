namespace Velloran;

/// <summary>The logo shown before the title; its animation's last frame closes it, and the boot continues in its dispose callback.</summary>
public partial class UITitleLogo : SLayer
{
    public override void Initialization()
    {
        base.Initialization();
        // The game starts beneath it; nothing there answers the back key until it is gone.
        CoversAll = true;
    }

    public void EndAnimation() => GameManager.Instance.Pop<UITitleLogo>();
}
