using Velloran.Engine;

namespace Velloran;

/// <summary>
/// An illustration of the diary over the whole screen, with its title and the replay of the
/// episode it belongs to; the interface can be hidden to look at the picture alone.
/// </summary>
public partial class UIDiaryIllust : SLayer
{
    public const int kSTRING_CHARACTER_2_ENDING = 1562;
    public const int kSTRING_CHARACTER_3_ENDING = 1563;
    public const int kSTRING_CHARACTER_4_ENDING = 1564;
    public const int kSTRING_CHARACTER_5_ENDING = 1565;

    public UILabel? m_LabelOfTitle;
    public UITexture? m_TextureOfIllust;
    public GameObject? m_RootOfGUI;
    public GameObject? m_RootOfReplay;
    public int m_CharacterIndex;
    public int m_IllustIndex;
    public int m_ReplayStoryIndex;

    private bool m_IsReplaying;

    public bool IsGUIShown => m_RootOfGUI is null || m_RootOfGUI.activeSelf;

    /// <summary>The character's ending illustration; the replay plays the ending.</summary>
    public void UpdateUI(int characterIndex, int illustIndex)
    {
        m_CharacterIndex = characterIndex;
        m_IllustIndex = illustIndex;
        m_ReplayStoryIndex = StoryManager.Instance.GetEndingDirectionData(characterIndex)?.INDEX ?? illustIndex;
        SpriteManager.Instance.UpdateIllustTexture(m_TextureOfIllust, characterIndex);
        FitPicture(m_TextureOfIllust);
        SetTitle(characterIndex);
        m_RootOfReplay?.SetActive(true);
    }

    /// <summary>Night <paramref name="specialNumber"/> of the character; the replay plays episode <paramref name="replayDirectionIndex"/>.</summary>
    public void UpdateSpecialUI(int characterIndex, int specialNumber, int replayDirectionIndex)
    {
        m_CharacterIndex = characterIndex;
        m_IllustIndex = specialNumber;
        m_ReplayStoryIndex = replayDirectionIndex;
        SpriteManager.Instance.UpdateSpecialIllustTexture(m_TextureOfIllust, characterIndex, specialNumber);
        FitPicture(m_TextureOfIllust);
        // A night is titled as that night, not as the character's ending.
        if (m_LabelOfTitle is not null)
            m_LabelOfTitle.text = characterIndex is >= 2 and <= 5 && specialNumber is 1 or 2
                ? UIDiary.Format(specialNumber == 1 ? kSTRING_FIRST_NIGHT_TITLE : kSTRING_SECOND_NIGHT_TITLE, UIDiary.Text(characterIndex))
                : "";
        m_RootOfReplay?.SetActive(true);
    }

    /// <summary>The completed puzzle, turned to fill the upright screen; nothing to replay.</summary>
    public void UpdatePuzzleUI()
    {
        m_CharacterIndex = 0;
        m_IllustIndex = 0;
        m_ReplayStoryIndex = 0;
        SpriteManager.Instance.UpdatePuzzleIllustTexture(m_TextureOfIllust);
        if (m_TextureOfIllust is not null)
        {
            // Turned a quarter, the wide picture stands as tall as the screen.
            bool has = m_TextureOfIllust.mainTexture is not null;
            m_TextureOfIllust.enabled = has;
            if (has) m_TextureOfIllust.SetDimensions(UIBuild.kFULL_HEIGHT * 16 / 9, UIBuild.kFULL_HEIGHT);
        }
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = "";
        m_RootOfReplay?.SetActive(false);
    }

    /// <summary>
    /// Sizes a loaded picture to cover the screen. A picture missing from the bundles leaves
    /// the widget empty (the bundle loader has already reported it, once).
    /// </summary>
    internal static void FitPicture(UITexture? texture)
    {
        if (texture is null) return;
        bool has = texture.mainTexture is not null;
        texture.enabled = has;
        if (has) texture.SetDimensions(UIBuild.kFULL_WIDTH, UIBuild.kFULL_WIDTH * texture.mainTexture!.height / Math.Max(1, texture.mainTexture.width));
    }

    private void SetTitle(int character)
    {
        if (m_LabelOfTitle is null) return;
        m_LabelOfTitle.text = character is >= 2 and <= 5 ? TextManager.Instance.GetBundleText(kSTRING_CHARACTER_2_ENDING + character - 2) : "";
    }

    public void OnTouchView()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        m_RootOfGUI?.SetActive(false);
    }

    /// <summary>A tap on the picture while it is shown alone brings the interface back, as the back key does.</summary>
    public void OnTouchPicture()
    {
        if (IsGUIShown) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        m_RootOfGUI?.SetActive(true);
    }

    public override void OnEscapeEvent()
    {
        if (!IsGUIShown)
        {
            OnTouchPicture();
            return;
        }
        UIDiary.FadeThen(static () => GameManager.Instance.Pop<UIDiaryIllust>());
    }

    /// <summary>Replays the episode of the picture; the viewer, the diary and the lobby wait hidden until it ends.</summary>
    public void OnTouchReplay()
    {
        if (m_ReplayStoryIndex == 0 || m_IsReplaying) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var request = StoryManager.Instance.EnterReplay(m_ReplayStoryIndex, static () =>
        {
            var layers = GameManager.Instance;
            layers.Hide<UIDiaryIllust>();
            layers.Hide<UIDiary>();
            layers.Hide<UILobby>();
        });
        if (request is null) return;
        m_IsReplaying = true;
        request.OnSettled(_ => m_IsReplaying = false);
    }

    public override void DisposeObject()
    {
        if (m_TextureOfIllust is not null) m_TextureOfIllust.mainTexture = null;
        base.DisposeObject();
    }
}
