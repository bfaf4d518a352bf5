namespace Velloran;

/// <summary>The chat-style line layer that replaces the talk layer in chatting mode.</summary>
public class UIBaseChatting : UIBaseVNLayer
{
    public override void FinishDirection()
    {
        if (!m_IsEnableDirection)
            return;
        EnableDirection = false;
        ExecuteEndCallback();
    }

    public virtual void UpdateUI(VNScriptData data, Action endCallback)
    {
        UpdateEndCallback(endCallback);
        m_IsEnableDirection = true;
        Show();
    }
}
