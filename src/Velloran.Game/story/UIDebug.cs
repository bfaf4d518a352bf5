/*
 * Refreshes the debug overlay for a story row and lets the story go on at once. UpdateUI shows or
 * hides the box by the resource path, writes the texts and the gauge, then stores the callback and
 * calls FinishDirection, which runs it in the same call.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>The development overlay: the episode file, the branch tag and the row position, with a progress gauge.</summary>
public partial class UIDebug : UIBaseVNDebug
{
    public UILabel? m_Label;
    public GameObject? m_Root;
    public UISprite? m_SpriteOfGauge;

    public override void UpdateUI(VNStoryData data, int length, Action callback)
    {
        bool bundles = VNTools.ResourcePath != VNTools.kRESOURCE_PATH.ResourcesFolder;
        m_Root?.SetActive(bundles);
        if (bundles)
        {
            int index = StoryManager.HasInstance ? StoryManager.Instance.GetCurrentIndex() : data.INDEX;
            var file = StoryManager.HasInstance ? StoryManager.Instance.GetCurrentDirectionData()?.DIRECTION_FILE ?? "" : "";
            if (m_Label is not null)
                m_Label.text = "FILE : " + file + "\nSELECT TYPE : " + data.SCRIPT.SELECT_TYPE.ToString(CultureInfo.InvariantCulture)
                               + "\n" + string.Format(CultureInfo.InvariantCulture, "{0}/{1}", index, length);
            // The cast keeps this from being a whole-number division: row 5 of 20 gives 0.25, and
            // a length of zero gives an empty gauge.
            if (m_SpriteOfGauge is not null) m_SpriteOfGauge.fillAmount = length > 0 ? index / (float)length : 0f;
        }
        UpdateEndCallback(callback);
        // FinishDirection returns early without this flag, and the callback would not run.
        m_IsEnableDirection = true;
        Show();
        FinishDirection();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        EnableDirection = false;
        ExecuteEndCallback();
    }
}
