using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The special night's question, asked with one resident on stage: spend it with them (at the
/// episode's price, unless it was bought before), choose someone else, or stay alone and let
/// the night pass.
/// </summary>
public partial class UISpecialSelector : SLayer
{
    public const int kCHARACTER_DEPTH = 50;
    public const int kSTRING_ALONE = 2007;
    public const int kSTRING_MEET_NOW = 2008;
    public const int kSTRING_RESELECT = 2009;

    public Transform? m_TransOfCharacter;
    public UIGrid? m_Grid;
    public List<UIBaseSelectSlot> m_List = new();
    public CharacterData? m_Data;
    public UIBaseCharacterSlot? m_Character;

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIBaseSelectSlot>()) pools.Create<UIBaseSelectSlot>(UISelect.kSLOT_PATH, 3);
        RoomArt.EnsureCharacterPool();
    }

    /// <summary>The special episode this resident offers at the player's scene; none when the story is elsewhere.</summary>
    public DirectionData? Episode => m_Data is null ? null : StoryManager.Instance.GetNextDirectionData(IfData.kTYPE.Character, m_Data.INDEX);

    public void UpdateUI(CharacterData data)
    {
        m_Data = data;
        BuildOptions();
        m_Character = RoomArt.PutOnStage(m_Character, m_TransOfCharacter, data.INDEX, kCHARACTER_DEPTH);
    }

    private void BuildOptions()
    {
        RestoreLabels();
        GameManager.Instance.DisposeObjectList(m_List);
        if (m_Data is null) return;
        var text = TextManager.Instance;
        var episode = Episode;
        var price = new VNSelectPayData();
        if (episode is not null && !DataManager.Instance.IsPurchaseStoryAll(episode.INDEX))
            price = new VNSelectPayData { NEED_INDEX = episode.PAY.NEED_INDEX, NEED_QTY = episode.PAY.NEED_QTY };
        string name = text.GetBundleText(m_Data.INDEX);
        AddOption(new VNSelectData { PAY = price }, LobbySkin.Format(text.GetBundleText(kSTRING_MEET_NOW), name), OnGoTogether);
        AddOption(new VNSelectData(), text.GetBundleText(kSTRING_RESELECT), OnRetry);
        AddOption(new VNSelectData(), text.GetBundleText(kSTRING_ALONE), OnStayAlone);
        m_Grid?.Reposition();
    }

    private void AddOption(VNSelectData record, string label, Action action)
    {
        var parent = m_Grid is not null ? m_Grid.transform : CacheTransform;
        if (PoolManager.Instance.Pop<UIBaseSelectSlot>(parent) is not UISelectSlot slot) return;
        slot.UpdateSpecialUI(record, label, action);
        // The resident's name makes this option's text long: it gives the price badge its room.
        if (record.PAY.NEED_INDEX != 0 && slot.m_LabelOfText is { } text)
        {
            m_MovedLabels.Add((text, text.transform.localPosition, text.width));
            text.width -= kPRICE_ROOM;
            text.transform.localPosition -= new System.Numerics.Vector3(kPRICE_ROOM / 2f, 0f, 0f);
        }
        m_List.Add(slot);
    }

    private const int kPRICE_ROOM = 120;

    // The option slots are the story's own; what was moved here is put back before they return.
    private readonly List<(UILabel Label, System.Numerics.Vector3 Position, int Width)> m_MovedLabels = new();

    private void RestoreLabels()
    {
        foreach (var (label, position, width) in m_MovedLabels)
        {
            if (label.IsDestroyed) continue;
            label.width = width;
            label.transform.localPosition = position;
        }
        m_MovedLabels.Clear();
    }

    /// <summary>The options as shown, top to bottom.</summary>
    public IReadOnlyList<UIBaseSelectSlot> Options => m_List;

    public void OnGoTogether()
    {
        var episode = Episode;
        if (episode is null) return;
        bool bought = DataManager.Instance.IsPurchaseStoryAll(episode.INDEX);
        if (!bought && episode.PAY.NEED_INDEX != 0 && !DataManager.Instance.HasItemQty(episode.PAY.NEED_INDEX, episode.PAY.NEED_QTY, true)) return;
        RoomRequests.StartSpecial(episode, () => GameManager.Instance.Pop<UISpecialSelector>());
    }

    public void OnRetry() => OnEscapeEvent();

    public void OnStayAlone()
    {
        RoomRequests.SkipSpecial(() => GameManager.Instance.Pop<UISpecialSelector>());
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UISpecialSelector>();
    }

    public override void DisposeObject()
    {
        RestoreLabels();
        GameManager.Instance.DisposeObjectList(m_List);
        if (m_Character is not null && !m_Character.IsDestroyed) m_Character.DisposeObject();
        m_Character = null;
        base.DisposeObject();
    }
}
