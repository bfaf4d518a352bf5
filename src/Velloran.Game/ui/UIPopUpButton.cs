using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>One button of the common popup; pooled, and given back when its popup closes.</summary>
public partial class UIPopUpButton : SLayer
{
    public UIButton? m_Button;
    public UILabel? m_ButtonLabelText;
    public UISprite? m_ButtonSprite;
    public Action? m_PopUpExit;
    public Action? m_Callback;
    public List<UIPopUpSpriteButtonData> m_ButtonSpriteList = new();

    public string Label => m_ButtonLabelText?.text ?? "";

    public int Look { get; private set; } = -1;

    /// <summary>Places the button, sets its label and look, and stores its action and the popup's closing action.</summary>
    public void UpdateUI(Vector3 position, string label, int look, Action? callback, Action? popUpExit)
    {
        CacheTransform.localPosition = position;
        if (m_ButtonLabelText is not null) m_ButtonLabelText.text = label ?? "";
        m_Callback = callback;
        m_PopUpExit = popUpExit;
        Look = look;
        if (m_ButtonSpriteList.Count > 0 && look >= 0 && look < m_ButtonSpriteList.Count)
        {
            var data = m_ButtonSpriteList[look];
            if (m_ButtonLabelText is not null)
            {
                m_ButtonLabelText.transform.localPosition = new Vector3(data.m_PosX, 0f, 0f);
                m_ButtonLabelText.color = data.m_FontColor;
                m_ButtonLabelText.effectColor = data.m_FontEffectColor;
            }
            if (m_ButtonSprite is not null && data.m_IsSpriteMode)
            {
                UISkin.Apply(m_ButtonSprite, data.m_ButtonSpriteName, UISkin.kBUTTON, data.m_FallbackColor);
                // The toolkit button keeps the normal look for its press and release tints.
                if (m_Button is not null)
                {
                    m_Button.normalSprite = m_ButtonSprite.spriteName;
                    m_Button.defaultColor = m_ButtonSprite.color;
                }
            }
        }
        else if (m_ButtonLabelText is not null)
        {
            m_ButtonLabelText.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>Runs the action, then closes the popup: a popup opened by the action queues behind the closing one.</summary>
    public void OnTouchButton()
    {
        var callback = m_Callback;
        var exit = m_PopUpExit;
        callback?.Invoke();
        exit?.Invoke();
    }

    public override void DisposeObject()
    {
        m_Callback = null;
        m_PopUpExit = null;
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIPopUpButton>()) pools.Create<UIPopUpButton>(Constants.kPREFAB_UI_POPUP_BUTTON, 2);
        pools.Push(this);
    }
}
