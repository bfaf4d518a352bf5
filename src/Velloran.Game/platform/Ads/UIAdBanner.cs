using Velloran.Engine;

namespace Velloran;

/// <summary>The banner of the desktop's own advert network: a thin strip along the bottom edge while a story plays.</summary>
public partial class UIAdBanner : SLayer
{
    public const string kPREFAB_UI_AD_BANNER = "Prefabs/UI/Ads/UIAdBanner";

    public GameObject? m_RootOfBanner;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        if (m_RootOfBanner is not null)
            m_RootOfBanner.transform.localPosition -= new System.Numerics.Vector3(0f, GameManager.Instance.FixPixel.Y, 0f);
    }
}
