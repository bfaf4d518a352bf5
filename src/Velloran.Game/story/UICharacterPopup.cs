/*
 * Shows a speaker's portrait, a line of advice and a set of buttons, chosen by the kNOTIFY value
 * passed to Notify. Initialization makes sure the button pool exists, and Notify then clears the
 * old buttons, sets text and portrait, adds the variant's buttons and has the grid lay them out a
 * frame later. Button actions close the popup themselves, directly or through a callback, since
 * pressing a button does nothing beyond its action. Buttons are borrowed from the pool, so they
 * are given back both before a new variant and on disposal.
 */
using Velloran.Engine;

namespace Velloran;

/// <summary>Advice voiced by a character: the festival dress code, a guest-account warning, a review request, and a missing hint.</summary>
public partial class UICharacterPopup : SLayer
{
    public enum kNOTIFY
    {
        Critical = 0,
        GuestSignIn = 1,
        Review = 2,
        Hint = 3,
    }

    public const int kSTRING_CONFIRM = 1000;
    public const int kSTRING_CHANGE_CLOTH = 1038;
    public const int kSTRING_DEFAULT_CLOTH = 1039;
    public const int kSTRING_CRITICAL_CLOTH_1 = 1516;
    public const int kSTRING_CRITICAL_CLOTH_2 = 1517;
    public const int kSTRING_CRITICAL_CLOTH_3 = 1518;
    public const int kSTRING_CRITICAL_CLOTH_4 = 1519;
    public const int kSTRING_GUEST_WARNING = 1523;
    public const int kSTRING_ADVICE_REVIEW = 1526;
    public const int kSTRING_IGNORE = 1527;
    public const int kSTRING_LACK_HINT = 1573;
    public const int kSTRING_VIEW_AD_HINT = 1574;
    public const int kSTRING_MOVE_SHOP = 1575;
    public const int kSTRING_AD_FAILED = 7507;
    public const int kADVISOR = (int)kCHARACTER.Char99;
    /// <summary>The face the popup shows: the speaker's smile.</summary>
    public const int kPOPUP_FACE = 1;

    public UITexture? m_TextureOfCharacter;
    public UILabel? m_LabelOfText;
    public UIGrid? m_GridOfButton;
    public readonly List<UICustomButton> m_ListOfCustomButton = new();

    /// <summary>The variant shown; for tests and the screens that ask.</summary>
    public kNOTIFY? Variant { get; private set; }

    /// <summary>
    /// The character code last given to SetText; 0 means no speaker, and the portrait is then
    /// hidden.
    /// </summary>
    public int CharacterIndex { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        // The pool is shared through PoolManager, so it is created only if no earlier popup has
        // done so.
        if (!pools.HasKey<UICustomButton>()) pools.Create<UICustomButton>(Constants.kPREFAB_UI_POPUP_CUSTOM_BUTTON, 1);
    }

    public override void Notify(Enum value)
    {
        var variant = EnumExtension.Parse<kNOTIFY>(value);
        Variant = variant;
        // Has to run before the switch, because AddButton only appends; otherwise a second Notify
        // would stack its buttons on those of the first.
        ClearButtons();
        var popups = PopupManager.Instance;
        switch (variant)
        {
            case kNOTIFY.Critical:
            {
                // When no critical episode matches this gives (0, 0): the text is blank and the
                // portrait hidden, but both buttons are still added.
                var (text, character) = GetCriticalAdvice();
                SetText(text, character);
                AddButton(SpriteManager.kBUTTON.Purple, kSTRING_CHANGE_CLOTH, false, () =>
                {
                    Close();
                    GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
                });
                AddButton(SpriteManager.kBUTTON.BigDisable, kSTRING_DEFAULT_CLOTH, false, () =>
                {
                    GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.EnterStory);
                    Close();
                });
                break;
            }
            case kNOTIFY.GuestSignIn:
                SetText(kSTRING_GUEST_WARNING, kADVISOR);
                // Ignoring the warning goes ahead with the guest sign-in; the confirm button below
                // only closes the popup.
                AddButton(SpriteManager.kBUTTON.Purple, kSTRING_IGNORE, false, () =>
                {
                    NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
                    Close();
                });
                AddButton(SpriteManager.kBUTTON.BigDisable, kSTRING_CONFIRM, false, Close);
                break;
            case kNOTIFY.Review:
                SetText(kSTRING_ADVICE_REVIEW, kADVISOR);
                // The confirm text comes from the built-in table, hence the true flag. Close is
                // handed down as the callback of ReqReview, itself the callback of OpenURL, so the
                // popup stays up until that chain calls it.
                AddButton(SpriteManager.kBUTTON.Purple, popups.GetBtnConfirmTextCode(), true, () =>
                    UtilManager.Instance.OpenURL(DataManager.Instance.m_ServerData.URL, () => NetworkManager.Instance.ReqReview(Close)));
                AddButton(SpriteManager.kBUTTON.BigDisable, kSTRING_IGNORE, false, Close);
                break;
            case kNOTIFY.Hint:
                SetText(kSTRING_LACK_HINT, kADVISOR);
                AddButton(SpriteManager.kBUTTON.Purple, kSTRING_VIEW_AD_HINT, false, WatchAdForHint);
                AddButton(SpriteManager.kBUTTON.Purple, kSTRING_MOVE_SHOP, false, () =>
                {
                    GameManager.Instance.Push<UIShop>(DataManager.kSHOP_PREFAB);
                    GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowPackage);
                    Close();
                });
                AddButton(SpriteManager.kBUTTON.BigDisable, popups.GetBtnCancelTextCode(), true, Close);
                break;
        }
        // The grid lays the buttons out once they have settled into it.
        StartCoroutine(Reposition());
    }

    /// <summary>The dress-code advice for the next critical episode, voiced by whoever guards that night.</summary>
    public static (int text, int character) GetCriticalAdvice()
    {
        var story = StoryManager.Instance;
        var criticals = story.GetDirectionDatas(DirectionData.kTYPE.Critical, false);
        var next = story.GetNextDirectionData();
        // The place of the next episode among the critical ones, matched by current scene number.
        // With the next episode third in the list the position is 2, giving text 1518 and
        // character 5. No next episode, or one that is not critical, gives -1 and falls to the
        // default. The order of the list therefore decides who speaks.
        int position = next is null ? -1 : criticals.FindIndex(d => d.SCENE_NUMBER.CURRENT == next.SCENE_NUMBER.CURRENT);
        return position switch
        {
            0 => (kSTRING_CRITICAL_CLOTH_1, 3),
            1 => (kSTRING_CRITICAL_CLOTH_2, 4),
            2 => (kSTRING_CRITICAL_CLOTH_3, 5),
            3 => (kSTRING_CRITICAL_CLOTH_4, 2),
            _ => (0, 0),
        };
    }

    /// <summary>
    /// The hint is shown and the popup closed only inside the callback passed to ShowInStory;
    /// pressing the button alone changes nothing here.
    /// </summary>
    private void WatchAdForHint()
    {
        RewardedAdvert.ShowInStory(kSTRING_AD_FAILED, () =>
        {
            GameManager.Instance.Notify<UISelect>(UISelect.kNOTIFY.ShowHint);
            Close();
        });
    }

    private void SetText(int text, int character)
    {
        CharacterIndex = character;
        if (m_LabelOfText is not null) m_LabelOfText.text = text == 0 ? "" : TextManager.Instance.GetBundleText(text);
        if (m_TextureOfCharacter is not null)
        {
            // Clears the picture so that a portrait from an earlier variant does not remain.
            if (character == 0) m_TextureOfCharacter.mainTexture = null;
            else
            {
                SpriteManager.Instance.UpdateCharacterBody(m_TextureOfCharacter, character);
                // Comes after the body is set, because AddFace reads the texture's current picture
                // and replaces it with the blended one.
                AddFace(m_TextureOfCharacter, character);
            }
            m_TextureOfCharacter.enabled = m_TextureOfCharacter.mainTexture is not null;
            if (m_TextureOfCharacter.mainTexture is { } picture)
            {
                // The size is fitted from the picture's own proportions within 380 x 620, so it is
                // worked out again whenever the picture changes.
                var fit = UtilManager.Instance.FixedToMaxSize(kPORTRAIT_WIDTH, kPORTRAIT_HEIGHT, picture.width, picture.height);
                m_TextureOfCharacter.SetDimensions((int)fit.X, (int)fit.Y);
            }
        }
    }

    /// <summary>
    /// The body pictures are drawn without a face (the story lays one over them); the popup
    /// blends in the friendly face, as the story's character layer does, so the speaker looks at the player.
    /// </summary>
    private static void AddFace(UITexture texture, int character)
    {
        // Each early return in this method leaves the plain body showing, so a missing face,
        // position or readable picture costs only the face.
        if (texture.mainTexture is not { } body) return;
        // The story layer's table is used so both places agree: character 3, for example, has its
        // face centre 330 below the body's top edge.
        var position = Array.Find(UICharacter.kFACE_POSITIONS, p => p.CODE == character);
        if (position is null) return;
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, UIBaseCharacterSlot.kBUNDLE_PATH, character) + UIBaseCharacterSlot.kIMAGE_FACE_NAME + kPOPUP_FACE;
        var face = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.Character, path, SpriteManager.kTEXTURE_EXTENSION);
        if (face is null) return;
        // Combine works on a clone of the body's pixels and returns a new texture, so the loaded
        // body picture is left unchanged.
        if (UICharacterSlot.Combine(body, face, (int)position.POS.X, (int)position.POS.Y) is { } combined)
        {
            combined.name = body.name + "+" + face.name;
            texture.mainTexture = combined;
        }
    }

    /// <summary>
    /// Buttons appear in the order of the calls. isLocal picks the built-in text table over the
    /// content bundle.
    /// </summary>
    private void AddButton(SpriteManager.kBUTTON style, int text, bool isLocal, Action action)
    {
        var parent = m_GridOfButton is not null ? m_GridOfButton.transform : CacheTransform;
        var button = PoolManager.Instance.Pop<UICustomButton>(parent);
        // With no button to be had from the pool, this choice is left out and the rest of the
        // popup still works.
        if (button is null) return;
        button.Show();
        button.UpdateUI(style, text, isLocal, action);
        m_ListOfCustomButton.Add(button);
    }

    /// <summary>The buttons shown, in order (for the screens and tests that press them).</summary>
    public IReadOnlyList<UICustomButton> Buttons => m_ListOfCustomButton;

    private System.Collections.IEnumerator Reposition()
    {
        // Waits one frame before asking for the layout, so the buttons added by Notify are in
        // place under the grid.
        yield return null;
        if (m_GridOfButton is not null) m_GridOfButton.repositionNow = true;
    }

    private void Close() => GameManager.Instance.Pop<UICharacterPopup>();

    private void ClearButtons() => GameManager.Instance.DisposeObjectList(m_ListOfCustomButton);

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        Close();
    }

    public override void DisposeObject()
    {
        // Gives the buttons back before the base class disposes of the popup they are parented to.
        ClearButtons();
        base.DisposeObject();
    }
}
