using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The player's figure in the costume they wear, as the wardrobe and the room place it: each
/// costume picture has its own spot, since the pictures are not drawn on one baseline.
/// </summary>
public partial class UILobbyCharacter : SObject
{
    public UIPanel? m_PanelOfRoot;
    public UITexture? m_TextureOfCostume;
    public List<IndexPosData> m_ListOfPos = new();
    public Animation? m_Animation;

    public int ClothesIndex { get; private set; }

    public override void Show()
    {
        base.Show();
        UpdateUI(DataManager.Instance.m_UserData?.CLOTHES_INDEX ?? Constants.kITEM_DEFAULT_COSTUME);
    }

    public void UpdateUI(int clothesIndex)
    {
        ClothesIndex = clothesIndex;
        SpriteManager.Instance.UpdateCostumeTexture(m_TextureOfCostume, clothesIndex);
        var pos = m_ListOfPos.Find(p => p.INDEX == clothesIndex);
        if (m_TextureOfCostume is not null)
            m_TextureOfCostume.transform.localPosition = pos?.POS ?? System.Numerics.Vector3.Zero;
    }

    public void UpdateDepth(int depth)
    {
        if (m_PanelOfRoot is not null) m_PanelOfRoot.depth = depth;
    }

    public void SetAnimationState(bool isPlay)
    {
        if (m_Animation is null) return;
        if (isPlay) m_Animation.Play();
        else m_Animation.Stop();
    }

    public override void DisposeObject()
    {
        SetAnimationState(false);
        PoolManager.Instance.Push(this);
    }
}
