using Velloran.Engine;

namespace Velloran;

/// <summary>A cut scene of the diary shown over the whole screen; a tap or the back key closes it.</summary>
public partial class UIDiaryCutScene : SLayer
{
    public UITexture? m_TextureOfCutScene;
    public GalleryData? m_Data;

    public void UpdateUI(GalleryData data)
    {
        m_Data = data;
        SpriteManager.Instance.UpdateCutSceneTexture(m_TextureOfCutScene, data.IMAGE_NAME);
        UIDiaryIllust.FitPicture(m_TextureOfCutScene);
    }

    public void OnTouch()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Pop<UIDiaryCutScene>();
    }

    public override void OnEscapeEvent() => OnTouch();

    public override void DisposeObject()
    {
        if (m_TextureOfCutScene is not null) m_TextureOfCutScene.mainTexture = null;
        m_Data = null;
        base.DisposeObject();
    }
}
