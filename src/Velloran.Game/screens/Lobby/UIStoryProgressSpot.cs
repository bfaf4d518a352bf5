using Velloran.Engine;

namespace Velloran;

/// <summary>A critical episode's place on the progress bar: lit once the player has come that far, with its result flag.</summary>
public partial class UIStoryProgressSpot : SObject
{
    public UISprite? m_SpriteOfOn;
    public UISprite? m_SpriteOfOff;
    public UISprite? m_SpriteOfResult;
    public int m_Index;

    public bool IsOn => m_SpriteOfOn is { enabled: true };

    public void UpdateUI(int index)
    {
        m_Index = index;
        Show();
    }

    public void UpdateState(bool isOn)
    {
        if (m_SpriteOfOn is not null) m_SpriteOfOn.enabled = isOn;
        if (m_SpriteOfOff is not null) m_SpriteOfOff.enabled = !isOn;
        SpriteManager.Instance.UpdateCriticalResult(m_SpriteOfResult, m_Index);
        if (m_SpriteOfResult is not null) m_SpriteOfResult.SetDimensions(40, 40);
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
