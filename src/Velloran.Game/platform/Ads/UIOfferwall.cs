/*
 * Shows up to kMAX_OFFER offers in fixed row slots and runs the touched one. The registered
 * template fills the widget fields, then UpdateUI must supply the wall and provider before a touch
 * can do anything. OnTouchOffer opens a rewarded UIAdvert, whose reward callback asks the wall to
 * complete the offer; that completion redraws the rows through Refresh.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>The desktop offerwall's screen: the provider's offers, each started with a short house advert and credited when watched.</summary>
public partial class UIOfferwall : SLayer
{
    public const string kPREFAB_UI_OFFERWALL = "Prefabs/UI/Ads/UIOfferwall";
    public const int kMAX_OFFER = 4;
    public const int kSTRING_START = 3328;
    public const int kSTRING_DONE = 3329;
    public const int kSTRING_EMPTY = 3330;
    public const int kSTRING_EARNED = 3334;

    public GameObject?[] m_RootOfOffers = new GameObject?[kMAX_OFFER];
    public UILabel?[] m_LabelOfTitles = new UILabel?[kMAX_OFFER];
    public UILabel?[] m_LabelOfRewards = new UILabel?[kMAX_OFFER];
    public UILabel?[] m_LabelOfButtons = new UILabel?[kMAX_OFFER];
    public UILabel? m_LabelOfEmpty;
    public UILabel? m_LabelOfEarned;

    private LocalOfferwall? m_Wall;
    private IReadOnlyList<OfferwallOffer> m_Offers = Array.Empty<OfferwallOffer>();

    public IReadOnlyList<OfferwallOffer> Offers => m_Offers;

    public override void Initialization()
    {
        base.Initialization();
        GameManager.Instance.AddPopup(this);
    }

    public void UpdateUI(LocalOfferwall wall, IOfferwallProvider provider)
    {
        m_Wall = wall;
        // Copies the first four offers into a list, so a slot number keeps meaning the same offer
        // until the next UpdateUI, even if the provider's collection changes.
        m_Offers = provider.Offers.Take(kMAX_OFFER).ToList();
        Refresh();
    }

    private void Refresh()
    {
        var text = TextManager.Instance;
        for (int i = 0; i < kMAX_OFFER; i++)
        {
            bool has = i < m_Offers.Count;
            m_RootOfOffers[i]?.SetActive(has);
            // A slot without an offer is only hidden; with two offers, rows 2 and 3 go inactive
            // and keep their old texts.
            if (!has) continue;
            var offer = m_Offers[i];
            if (m_LabelOfTitles[i] is { } title) title.text = text.GetBundleText(offer.TitleText);
            if (m_LabelOfRewards[i] is { } reward) reward.text = "+" + offer.Reward.ToString(CultureInfo.InvariantCulture);
            if (m_LabelOfButtons[i] is { } button)
                button.text = text.GetBundleText(m_Wall?.IsDone(offer) == true ? kSTRING_DONE : kSTRING_START);
        }
        if (m_LabelOfEmpty is not null)
        {
            m_LabelOfEmpty.gameObject.SetActive(m_Offers.Count == 0);
            m_LabelOfEmpty.text = text.GetBundleText(kSTRING_EMPTY);
        }
        if (m_LabelOfEarned is not null)
            m_LabelOfEarned.text = LobbySkin.Format(text.GetBundleText(kSTRING_EARNED), m_Wall?.Balance ?? 0);
    }

    /// <summary>Starts offer <paramref name="slot"/>: its advert, then the provider's credit when it was watched to the end.</summary>
    public void OnTouchOffer(int slot)
    {
        if (m_Wall is null || slot < 0 || slot >= m_Offers.Count) return;
        var offer = m_Offers[slot];
        // Leaves before the sound and the advert, so an offer already done or pending does not
        // start another one.
        if (m_Wall.IsDone(offer) || m_Wall.IsPending(offer)) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // The callback runs after the countdown, so it holds this wall locally and credits it even
        // if UpdateUI has replaced m_Wall meanwhile.
        var wall = m_Wall;
        // Completion hangs on the reward callback alone: closing the advert early completes
        // nothing, and the offer can be started again. If no advert can open, Open returns null
        // and nothing follows.
        UIAdvert.Open(UIAdvert.kTYPE.Rewarded, LocalAdNetwork.RewardedSeconds, () => wall.Complete(offer, _ =>
        {
            // Completion may arrive after this screen was closed; the credit stands, but its
            // widgets must not be touched.
            if (!IsDestroyed) Refresh();
        }), null);
    }

    public void OnTouchClose()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop(this);
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop(this);

    public override void DisposeObject()
    {
        GameManager.Instance.RemovePopup(this);
        base.DisposeObject();
    }
}
