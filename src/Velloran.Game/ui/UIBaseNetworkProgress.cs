using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The full-screen blocker shown while requests run. It never counts as the top layer, but
/// it takes the back key while visible, which blocks the key for everything else. The spinner
/// appears only when a request lasts longer than <see cref="kDELAY_TIME"/>.
/// </summary>
public abstract class UIBaseNetworkProgress : SLayer
{
    public enum kNOTIFY
    {
        ConnectDownloadProgress = 0,
        DisconnectDownloadProgress = 1,
    }

    public const float kDELAY_TIME = 0.15f;

    protected GameObject? m_Root;
    protected float m_ShowTime;

    public override void Initialization()
    {
        base.Initialization();
        IsTopCheckable = false;
        Hide();
    }

    /// <summary>Shows the blocker (spinner hidden until the delay passes) or hides it.</summary>
    public virtual void UpdateState(bool connect)
    {
        if (!connect)
        {
            Hide();
            return;
        }
        if (CacheGameObject.activeSelf) return;
        Show();
    }

    public override void Show()
    {
        base.Show();
        m_ShowTime = 0f;
        m_Root?.SetActive(false);
    }

    protected override void Update()
    {
        if (m_Root is null || m_Root.activeSelf) return;
        m_ShowTime += Time.deltaTime;
        if (m_ShowTime > kDELAY_TIME) m_Root.SetActive(true);
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.ConnectDownloadProgress:
            case kNOTIFY.DisconnectDownloadProgress:
                // The download connection events arrive with the HTTP packet manager.
                break;
        }
    }

    public override void OnEscapeEvent() { }

    public override void DisposeObject() => base.DisposeObject();
}
