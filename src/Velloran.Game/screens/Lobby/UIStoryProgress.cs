using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// How far along the story line the player is in this round: a bar filled by the episodes
/// cleared, with a flag at every critical episode that tells whether it went well.
/// </summary>
public partial class UIStoryProgress : SLayer
{
    public enum kNOTIFY
    {
        UpdateProgress = 0,
    }

    public const int kBAR_WIDTH = 652;
    public const int kBAR_HEIGHT = 24;

    public UISprite? m_SpriteOfBar;
    public Transform? m_TransOfCriticalSpot;
    public List<UIStoryProgressSpot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIStoryProgressSpot>()) pools.Create<UIStoryProgressSpot>(Constants.kPREFAB_UI_LOBBY_PROGRESS_SPOT, 4);
        UpdateBar();
        var story = StoryManager.Instance;
        foreach (var critical in story.GetDirectionDatas(DirectionData.kTYPE.Critical, false))
        {
            var spot = pools.Pop<UIStoryProgressSpot>(m_TransOfCriticalSpot);
            if (spot is null) break;
            spot.UpdateUI(critical.INDEX);
            spot.CacheTransform.localPosition = new Vector3(story.GetOrderStoryLine(critical.INDEX) * kBAR_WIDTH, 0f, 0f);
            m_List.Add(spot);
        }
        UpdateSpots();
    }

    public override void Show()
    {
        base.Show();
        UpdateProgress();
    }

    public override void Notify(Enum value)
    {
        if (EnumExtension.Parse<kNOTIFY>(value) == kNOTIFY.UpdateProgress) UpdateProgress();
    }

    public void UpdateProgress()
    {
        UpdateBar();
        UpdateSpots();
    }

    /// <summary>The share of the story line cleared in the current round; gift and memory episodes lie off the line.</summary>
    public static int GetBarWidth()
    {
        var user = DataManager.Instance.m_UserData;
        int count = StoryManager.Instance.GetCountStoryLine();
        if (user is null || count == 0) return 0;
        var story = StoryManager.Instance;
        int cleared = 0;
        foreach (var clear in user.STORY.CLEAR)
        {
            if (clear.ROUND != user.STORY.ROUND) continue;
            var type = story.GetDirectionType(clear.INDEX);
            if (type is DirectionData.kTYPE.Gift or DirectionData.kTYPE.Memory) continue;
            if (story.GetDirectionData(clear.INDEX) is null) continue;
            cleared++;
        }
        return (int)((float)Math.Min(cleared, count) / count * kBAR_WIDTH);
    }

    private void UpdateBar()
    {
        if (m_SpriteOfBar is null) return;
        int width = GetBarWidth();
        m_SpriteOfBar.enabled = width > 0;
        // A sliced bar narrower than its two end caps would fold over itself.
        m_SpriteOfBar.SetDimensions(Math.Max(width, kBAR_HEIGHT), kBAR_HEIGHT);
    }

    private void UpdateSpots()
    {
        int next = StoryManager.Instance.GetNextDirectionData()?.INDEX ?? 0;
        foreach (var spot in m_List) spot.UpdateState(next >= spot.m_Index);
    }

    public override void DisposeObject()
    {
        foreach (var spot in m_List) if (!spot.IsDestroyed) spot.DisposeObject();
        m_List.Clear();
        base.DisposeObject();
    }
}
