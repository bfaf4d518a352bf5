using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The full-screen advert of the desktop's own advert network, with its countdown. A
/// rewarded advert reports the reward when its countdown runs out and can be closed at any
/// time (before the reward, closing gives it up); an interstitial can be closed once its
/// countdown is over. Closing reports that the advert was hidden.
/// </summary>
public partial class UIAdvert : SLayer
{
    public enum kTYPE
    {
        Rewarded = 0,
        Interstitial = 1,
    }

    public const string kPREFAB_UI_ADVERT = "Prefabs/UI/Ads/UIAdvert";
    public const int kSTRING_ADVERT = 3320;
    public const int kSTRING_REWARD_IN = 3321;
    public const int kSTRING_REWARD_EARNED = 3322;
    public const int kSTRING_CLOSE_IN = 3323;

    public UILabel? m_LabelOfCountdown;
    public GameObject? m_RootOfClose;
    public UIProgressBar? m_Progress;
    public UITexture? m_TextureOfPoster;
    public GameObject? m_RootOfDrawnPoster;

    /// <summary>The picture of the house's advert, from the content backgrounds.</summary>
    public const string kPOSTER_TEXTURE = "Textures/BG/festival_night";
    public kTYPE m_Type;
    public float m_Duration;
    public float m_Remain;
    public bool m_IsRewarded;

    private Action? m_RewardCallback;
    private Action? m_CloseCallback;

    /// <summary>An advert can open: the layer stack runs and none is open already.</summary>
    public static bool CanShow() => GameManager.HasInstance && !GameManager.Instance.HasKey<UIAdvert>() && HasTemplate();

    public static bool HasTemplate() => Resources.LoadTemplate(kPREFAB_UI_ADVERT) is not null;

    public static UIAdvert? Open(kTYPE type, float seconds, Action? onReward, Action? onClose)
    {
        if (!CanShow()) return null;
        UIAdvert? opened = null;
        GameManager.Instance.Push<UIAdvert>(advert =>
        {
            opened = advert;
            advert.Begin(type, seconds, onReward, onClose);
        }, kPREFAB_UI_ADVERT);
        return opened;
    }

    public override void Initialization()
    {
        base.Initialization();
        GameManager.Instance.AddPopup(this);
    }

    private void Begin(kTYPE type, float seconds, Action? onReward, Action? onClose)
    {
        m_Type = type;
        m_Duration = Math.Max(0f, seconds);
        m_Remain = m_Duration;
        m_RewardCallback = onReward;
        m_CloseCallback = onClose;
        m_IsRewarded = false;
        var poster = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.BG, kPOSTER_TEXTURE, SpriteManager.kTEXTURE_EXTENSION);
        SetPoster(poster);
        // A rewarded advert may be given up at once; an interstitial waits for its countdown.
        m_RootOfClose?.SetActive(type == kTYPE.Rewarded);
        UpdateLabel();
    }

    public bool IsCountdownOver => m_Remain <= 0f;

    /// <summary>Shows the picture over the poster's middle; without one the drawn lantern stays.</summary>
    public void SetPoster(Texture2D? poster)
    {
        if (m_TextureOfPoster is null) return;
        m_TextureOfPoster.gameObject.SetActive(poster is not null);
        m_RootOfDrawnPoster?.SetActive(poster is null);
        if (poster is null) return;
        m_TextureOfPoster.mainTexture = poster;
        // The poster's frame is wider than a portrait picture: its middle band is shown.
        float frame = m_TextureOfPoster.width / (float)m_TextureOfPoster.height;
        float band = Math.Clamp(poster.width / frame / poster.height, 0f, 1f);
        m_TextureOfPoster.uvRect = new Rect(0f, (1f - band) / 2f, 1f, band);
    }

    protected override void Update()
    {
        if (m_Remain <= 0f) return;
        m_Remain -= Time.deltaTime;
        if (m_Remain <= 0f)
        {
            m_Remain = 0f;
            m_RootOfClose?.SetActive(true);
            if (m_Type == kTYPE.Rewarded && !m_IsRewarded)
            {
                m_IsRewarded = true;
                var reward = m_RewardCallback;
                m_RewardCallback = null;
                reward?.Invoke();
            }
        }
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (m_Progress is not null) m_Progress.value = m_Duration <= 0f ? 1f : 1f - m_Remain / m_Duration;
        if (m_LabelOfCountdown is null) return;
        var text = TextManager.Instance;
        int seconds = (int)MathF.Ceiling(m_Remain);
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        m_LabelOfCountdown.text = m_Type == kTYPE.Rewarded
            ? (m_IsRewarded ? text.GetBundleText(kSTRING_REWARD_EARNED) : LobbySkin.Format(text.GetBundleText(kSTRING_REWARD_IN), s))
            : (seconds > 0 ? LobbySkin.Format(text.GetBundleText(kSTRING_CLOSE_IN), s) : "");
    }

    public void OnTouchClose()
    {
        if (m_Type == kTYPE.Interstitial && !IsCountdownOver) return;
        GameManager.Instance.Pop(this);
    }

    public override void OnEscapeEvent() => OnTouchClose();

    public override void DisposeObject()
    {
        GameManager.Instance.RemovePopup(this);
        m_RewardCallback = null;
        var close = m_CloseCallback;
        m_CloseCallback = null;
        close?.Invoke();
        base.DisposeObject();
    }
}
