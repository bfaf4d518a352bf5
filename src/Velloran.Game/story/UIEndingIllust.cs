/*
 * Shows the illustration of an ending and takes the player back to the title. UpdateUI must run
 * first, since it stores the character index by which OnTouchConfirm chooses the way out. For
 * characters 2 to 5 the memory popup opens with FadeToTitle as its callback; otherwise the fade
 * starts directly, with ReturnToTitle as its callback.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>After an ending: its illustration; confirming leads (through the character's memories for a character ending) back to the title for the next round.</summary>
public partial class UIEndingIllust : SLayer
{
    public UITexture? m_TextureOfIllust;
    public int m_CharacterIndex;
    private bool m_IsLeaving;

    public void UpdateUI(int characterIndex)
    {
        m_CharacterIndex = characterIndex;
        SpriteManager.Instance.UpdateIllustTexture(m_TextureOfIllust, characterIndex);
        if (m_TextureOfIllust is not null)
        {
            m_TextureOfIllust.enabled = m_TextureOfIllust.mainTexture is not null;
            if (m_TextureOfIllust.mainTexture is not null) m_TextureOfIllust.SetDimensions(UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        }
    }

    public void OnTouchConfirm()
    {
        // Backdrop, button and escape all lead here, so a second touch must not push the popup or
        // the fade again.
        if (m_IsLeaving) return;
        m_IsLeaving = true;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (m_CharacterIndex is >= 2 and <= 5)
        {
            var layers = GameManager.Instance;
            layers.Push<UIMemoryPopup>(Constants.kPREFAB_UI_POPUP_MEMORY, FadeToTitle);
            // If the popup did not open, its callback would never come, so the code falls through
            // to the fade.
            if (layers.GetObject<UIMemoryPopup>() is { } memories)
            {
                memories.UpdateUI(m_CharacterIndex);
                return;
            }
        }
        FadeToTitle();
    }

    private static void FadeToTitle()
    {
        GameManager.Instance.Push<UIFade>(Constants.kPREFAB_UI_COMMON_FADE, ReturnToTitle);
        // With no fade layer to run the callback, the title is opened directly.
        if (!GameManager.Instance.HasKey<UIFade>()) ReturnToTitle();
    }

    /// <summary>The round is over: the title again (its touch-to-start begins the next round), and the screens below refresh.</summary>
    public static void ReturnToTitle()
    {
        var layers = GameManager.Instance;
        layers.Pop<UIEndingIllust>();
        GameManager.Instance.Hide<UITopBar>();
        // The title is pushed before ClearEnding is sent, so that there is a title layer to
        // receive it.
        layers.Push<UITitle>(Constants.kPREFAB_UI_TITLE);
        layers.Notify<UITitle>(UITitle.kNOTIFY.ClearEnding);
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateCostume);
        GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.Refresh);
        GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
        GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
    }

    public override void OnEscapeEvent() => OnTouchConfirm();
}
