using Velloran.Engine;

namespace Velloran;

/// <summary>The time limit of a choice: a draining bar; when it runs out the choice takes an option itself.</summary>
public partial class UISelectTimer : SLayer
{
    public enum kNOTIFY
    {
        Pause = 0,
        Resume = 1,
    }

    public UISprite? m_SpriteOfSlider;
    public float m_Duration;
    public float m_RemainTime;
    public bool m_IsPause;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
    }

    public void UpdateUI(float time)
    {
        m_Duration = time;
        m_RemainTime = time;
        m_IsPause = false;
        Fill();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.Pause: m_IsPause = true; break;
            case kNOTIFY.Resume: m_IsPause = false; break;
        }
    }

    protected override void Update()
    {
        // The clock stops while a request or the advice popup has the player's attention.
        var layers = GameManager.Instance;
        if (m_IsPause || layers.IsActive<UINetworkProgress>() || layers.IsActive<UICharacterPopup>()) return;
        m_RemainTime -= Time.deltaTime;
        Fill();
        if (m_RemainTime > 0f) return;
        layers.Notify<UISelect>(UISelect.kNOTIFY.TimeOut);
        layers.Pop<UISelectTimer>();
    }

    private void Fill()
    {
        if (m_SpriteOfSlider is not null) m_SpriteOfSlider.fillAmount = m_Duration > 0f ? Math.Clamp(m_RemainTime / m_Duration, 0f, 1f) : 0f;
    }

    public override void DisposeObject() => base.DisposeObject();
}
