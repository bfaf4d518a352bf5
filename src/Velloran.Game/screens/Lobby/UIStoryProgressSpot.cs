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
        if (m_SpriteOfResult is not null)
        {
            m_SpriteOfResult.SetDimensions(40, 40);
            // The flag's touch keeps the flag it shows now for its pressed and released looks.
            if (m_SpriteOfResult.GetComponent<UIButton>() is { } button) button.normalSprite = m_SpriteOfResult.spriteName;
        }
    }

    public const int kSTRING_CRITICAL_AHEAD = 11303;
    public const int kSTRING_CRITICAL_PASSED = 11304;
    public const int kSTRING_CRITICAL_MISSED = 11305;

    /// <summary>What the flag over the spot means, for the toast its touch shows.</summary>
    public int ExplanationText() => SpriteManager.Instance.GetCriticalResultName(m_Index) switch
    {
        "flag_check" => kSTRING_CRITICAL_PASSED,
        "flag_x" => kSTRING_CRITICAL_MISSED,
        _ => kSTRING_CRITICAL_AHEAD,
    };

    /// <summary>The flag (a question mark before the night of choice) says what it stands for.</summary>
    public void OnTouchResult()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Pop<UIToast>()?.Show(ExplanationText(), null, 0f, false);
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
