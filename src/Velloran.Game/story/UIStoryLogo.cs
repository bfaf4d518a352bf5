using System.Collections;
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>The episode's title card: its kind, its number for main episodes and its name; play starts when its animation ends.</summary>
public partial class UIStoryLogo : SLayer
{
    public const float kPOP_DELAY = 0.1f;

    public List<StoryLogoData> m_ListStoryLogoData = new();
    public UISprite?[] m_ArraySpriteFont = new UISprite?[2];
    /// <summary>The number as text, shown when the digit pictures are not loaded.</summary>
    public UILabel? m_LabelOfNumber;
    public UILabel? m_LabelOfEpisodeName;
    public UISprite? m_SpriteOfNameBG;
    /// <summary>The name band; it joins the shown logo so that it fades with it.</summary>
    public GameObject? m_RootOfName;
    public Action? m_EndCallback;

    private bool m_IsEnded;

    public override void Initialization()
    {
        base.Initialization();
        foreach (var data in m_ListStoryLogoData) data.LOGO?.SetActive(false);
        SoundManager.Instance.PlayEffect(kSFX.EPISODE_INTO);
    }

    public void UpdateUI(DirectionData? data, Action? callback)
    {
        m_EndCallback = callback;
        m_IsEnded = false;
        var type = data?.TYPE ?? DirectionData.kTYPE.Main;
        var logo = m_ListStoryLogoData.Find(l => l.STORY_TYPE == type);
        if (data is not null && type == DirectionData.kTYPE.Main)
        {
            var number = data.SCENE_NUMBER.CURRENT.ToString("00", CultureInfo.InvariantCulture);
            bool pictures = true;
            for (int i = 0; i < m_ArraySpriteFont.Length; i++)
            {
                var sprite = m_ArraySpriteFont[i];
                if (sprite is null) continue;
                SpriteManager.Instance.UpdateAtlas(sprite, SpriteManager.kCOMMON_ATLAST_NAME);
                sprite.spriteName = i < number.Length ? "imagefont_" + number[i] : "";
                if (sprite.isValid) sprite.MakePixelPerfect();
                pictures &= sprite.isValid;
                sprite.enabled = sprite.isValid;
            }
            if (m_LabelOfNumber is not null) m_LabelOfNumber.text = pictures ? "" : number;
        }
        if (m_LabelOfEpisodeName is not null)
            m_LabelOfEpisodeName.text = data is null ? "" : TextManager.Instance.GetBundleText(data.INDEX);
        if (m_SpriteOfNameBG is not null) m_SpriteOfNameBG.color = logo.TITLE_COLOR;
        if (logo.LOGO is null)
        {
            // No look for this kind: the name shows for the card's usual time, and play still begins.
            StartCoroutine(EndLater());
            return;
        }
        m_RootOfName?.transform.SetParent(logo.LOGO.transform);
        logo.LOGO.SetActive(true);
        logo.LOGO_ANIMATION?.Play();
        if (logo.LOGO_ANIMATION is null) EndAnimationEvent();
    }

    /// <summary>The logo animation's last frame: play begins, and the card goes a moment later.</summary>
    public void EndAnimationEvent()
    {
        if (m_IsEnded) return;
        m_IsEnded = true;
        var callback = m_EndCallback;
        m_EndCallback = null;
        callback?.Invoke();
        StartCoroutine(PopLater());
    }

    private IEnumerator EndLater()
    {
        yield return new WaitForSeconds(kLENGTH);
        EndAnimationEvent();
    }

    private IEnumerator PopLater()
    {
        yield return new WaitForSeconds(kPOP_DELAY);
        GameManager.Instance.Pop<UIStoryLogo>();
    }

    /// <summary>The card takes no back key: the episode begins by itself.</summary>
    public override void OnEscapeEvent() { }

    public override void DisposeObject()
    {
        m_EndCallback = null;
        base.DisposeObject();
    }
}
