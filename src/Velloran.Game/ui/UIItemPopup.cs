using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// What a request granted (an episode, a mail, a mission, the attendance), one item per tap; a
/// common popup of every screen. Closing it lets the lobby offer a waiting episode reward.
/// </summary>
public partial class UIItemPopup : SLayer
{
    public const int kSTRING_ITEM_INFORMATION = 1586;

    public UILabel? m_LabelOfTitle;
    public UILabel? m_LabelOfItem;
    public UISprite? m_SpriteOfIcon;
    public Animation? m_Animation;
    public Queue<ItemQtyData> m_Queue = new();

    public ItemQtyData? Current { get; private set; }

    public void UpdateUI(Queue<ItemQtyData>? queue)
    {
        if (queue is null || queue.Count == 0)
        {
            GameManager.Instance.Pop<UIItemPopup>();
            return;
        }
        m_Queue = queue;
        UpdateUI(m_Queue.Dequeue());
    }

    public void UpdateUI(ItemQtyData data)
    {
        Current = data;
        if (m_LabelOfItem is not null)
            m_LabelOfItem.text = StoryText.Format(TextManager.Instance.GetBundleText(kSTRING_ITEM_INFORMATION),
                TextManager.Instance.GetBundleText(data.ITEM_CODE), data.QTY.ToString(CultureInfo.InvariantCulture));
        var type = TableManager.Instance.GetItemType(data.ITEM_CODE);
        bool natural = type is not ItemData.kTYPE.Puzzle and not ItemData.kTYPE.Illust;
        SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, data.ITEM_CODE, natural, natural ? 0 : kICON_SIZE);
        m_Animation?.Stop();
        m_Animation?.Play();
        SoundManager.Instance.PlayEffect(kSFX.REWARD);
    }

    /// <summary>A tap or the back key: the next item, or close after the last.</summary>
    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (m_Queue.Count > 0) UpdateUI(m_Queue.Dequeue());
        else GameManager.Instance.Pop<UIItemPopup>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.CheckStoryReward);
        m_Queue = new Queue<ItemQtyData>();
        base.DisposeObject();
    }
}
