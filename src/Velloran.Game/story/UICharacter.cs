namespace Velloran;

/// <summary>The game's character layer: the base's cast, and the talk box moves aside for the taller Keeper.</summary>
public partial class UICharacter : UIBaseCharacter
{
    /// <summary>The speaker of the row on stage, whose mouth moves while the line types.</summary>
    public int SpeakerCode { get; private set; }

    public override void UpdateUI(List<VNCharacterData> data, int nameCode, Action endCallback)
    {
        SpeakerCode = nameCode;
        base.UpdateUI(data, nameCode, endCallback);
        if (IsKeeperOnStage()) GameManager.Instance.Notify<UIScript>(UIScript.kNOTIFY.UpdateChar6Position);
    }

    public bool IsKeeperOnStage()
    {
        if (!CacheGameObject.activeSelf) return false;
        foreach (var slot in m_List)
            if (slot.Data?.CODE == UIScript.kKEEPER_CODE) return true;
        return false;
    }
}
