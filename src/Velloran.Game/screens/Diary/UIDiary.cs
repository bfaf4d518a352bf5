/*
 * Runs the diary screen from opening to disposal. Open pushes it once a character has been met,
 * and Initialization makes the tabs, selects the first character available and draws that profile.
 * Page and m_CharacterIndex hold what is on view: a tab sets the character and calls Refresh,
 * while the puzzle and story buttons clear the selection before showing their own page. Notify
 * redraws whichever page is showing. Reward, exchange and hidden ending share one flag, so one
 * such request blocks the others until it settles. Illustrations open in a separate viewer behind
 * a fade.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The diary: what the player has unlocked. A page per love interest met (profile, ending
/// and night illustrations, memory episodes), the puzzle page (pieces, the one-time reward for
/// the whole picture, the exchange of spare pieces, the hidden ending) and the page of cut
/// scenes owned as items. Every change of amounts goes through the backend; the pages only
/// redraw from its answer.
/// </summary>
public partial class UIDiary : SLayer
{
    public enum kNOTIFY
    {
        Refresh = 0,
    }

    /// <summary>
    /// Nights are counted from 1 here and in the calls that take n, whereas the sprite and format
    /// arrays start at 0, hence the n - 1 at each lookup.
    /// </summary>
    public const int kNIGHT1_INDEX = 1;
    public const int kNIGHT2_INDEX = 2;

    public const int kSTRING_DIARY_TITLE = 1026;
    public const int kSTRING_EXCESS_PUZZLE = 1055;
    public const int kSTRING_ALREADY_REWARD = 2017;
    public const int kSTRING_NOT_OBTAIN_ILLUST = 2018;
    public const int kSTRING_BLOCK_EXCHANGE = 2019;
    public const int kSTRING_BLOCK_REWARD = 2045;
    public const int kSTRING_NOT_CLEAR_ENDING = 7008;
    public const int kSTRING_NOT_MEET_CHRACTER = 7009;
    /// <summary>"Episode {0}": the episode that introduces a character not met yet.</summary>
    public const int kSTRING_EPISODE_NUMBER = 11100;
    /// <summary>The prologue, named when no character has been met yet.</summary>
    public const int kSTRING_PROLOGUE = 1048;

    /// <summary>
    /// The widgets below are assigned by the template builders. They are nullable, and the methods
    /// skip a missing one instead of failing.
    /// </summary>
    public GameObject? m_RootOfInfo;
    public GameObject? m_RootOfPuzzle;
    public GameObject? m_RootOfStory;
    public UIGrid? m_GridOfTab;
    public readonly List<UIDiaryTab> m_ListOfTab = new();
    public UIGrid? m_GridOfMemory;
    public readonly List<UIDiaryMemoryButton> m_ListOfMemory = new();
    public UIGrid? m_GridOfCutScene;
    public readonly List<UIDiaryIllustSlot> m_ListOfIllustSlot = new();
    /// <summary>
    /// Stays empty until the template has built the puzzle page; UpdatePuzzle and IsPuzzleComplete
    /// take a length of zero to mean there is nothing to show.
    /// </summary>
    public UIPuzzleSlot[] m_ListOfPuzzle = Array.Empty<UIPuzzleSlot>();

    public UILabel? m_LabelOfTitle;
    public UISprite? m_SpriteOfThumbnail;
    public UILabel? m_LabelOfName;
    public UILabel? m_LabelOfAge;
    public UILabel? m_LabelOfHeight;
    public UILabel? m_LabelOfLike;
    public UILabel? m_LabelOfHate;
    public UILabel? m_LabelOfMemo;
    public UILabel? m_LabelOfPosition;
    public UISprite? m_SpriteOfIllust;
    public UISprite?[] m_ArrayOfNightSprite = new UISprite?[2];
    /// <summary>
    /// The placeholder takes the character index, so night 1 of character 3 becomes
    /// DIARY_3_NIGHT1_OPEN. The position in the array is the night less one.
    /// </summary>
    public string[] m_ArrayOfNightOpenFormat = { "DIARY_{0}_NIGHT1_OPEN", "DIARY_{0}_NIGHT2_OPEN" };
    public string[] m_ArrayOfNightCloseFormat = { "DIARY_{0}_NIGHT1_CLOSE", "DIARY_{0}_NIGHT2_CLOSE" };

    public GameObject? m_RootOfPuzzleIllust;
    public UITexture? m_TextureOfPuzzleIllust;
    public UISprite? m_SpriteOfPuzzleRewardButton;
    public UILabel? m_LabelOfPuzzleRewardButton;
    public UISprite? m_SpriteOfPuzzleDuplicateButton;
    public UILabel? m_LabelOfPuzzleDuplicateButton;
    public UILabel? m_LabelOfDuplicateQty;

    /// <summary>
    /// The selected character, or -1 for none, as on the puzzle and story pages. It has to agree
    /// with the tab marked active, because the memory buttons go by the tab and the rest of the
    /// page by this.
    /// </summary>
    public int m_CharacterIndex = -1;
    /// <summary>
    /// Colours of a greyed button, given as byte values divided by 255 since Color takes 0 to 1.
    /// </summary>
    public Color m_ColorOfDisableSprite = new(88f / 255f, 87f / 255f, 103f / 255f, 1f);
    public Color m_ColorOfDisableLabel = new(135f / 255f, 134f / 255f, 144f / 255f, 1f);

    /// <summary>The page on view.</summary>
    public enum kPAGE
    {
        Info = 0,
        Puzzle = 1,
        Story = 2,
    }

    /// <summary>
    /// ShowPage sets this together with the visibility of the page roots, so the two stay in step.
    /// </summary>
    public kPAGE Page { get; private set; } = kPAGE.Info;

    // A request of this screen is under way: a second touch sends nothing more.
    private bool m_IsRequesting;

    private static DataManager Data => DataManager.Instance;
    private static StoryManager Story => StoryManager.Instance;

    /// <summary>
    /// The way into the diary from the room and the lobby: open once some character has been
    /// met, otherwise a toast naming where the first one is met.
    /// </summary>
    public static void Open()
    {
        var characters = TableManager.Instance.GetCharacterDatas();
        // Initialization uses the same test to pick its first tab, so a diary opened this way has
        // a character to show.
        if (characters.Exists(static c => Data.IsClearStoryAll(c.UNLOCK)))
        {
            SoundManager.Instance.PlayEffect(kSFX.DIARY);
            // The layer is pushed just once; a repeated call while the diary is open plays the
            // sound and leaves it as it is.
            if (!GameManager.Instance.HasKey<UIDiary>()) GameManager.Instance.Push<UIDiary>(Constants.kPREFAB_UI_DIARY);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.LOCK);
        Toast(Format(kSTRING_NOT_MEET_CHRACTER, Text(kSTRING_PROLOGUE)));
    }

    /// <summary>
    /// Reads the diary's atlas while the content is being readied: decoding it takes a tenth
    /// of a second or more, which would otherwise fall between the touch on the diary and its
    /// first frame.
    /// </summary>
    public static void PreloadArt() => SpriteManager.Instance.GetAtlas(SpriteManager.kDIARY_ATLAS_NAME);

    // ============================================================================ set-up

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        // Pools outlive the screen, so they are created on the first opening and reused on later
        // ones.
        if (!pools.HasKey<UIDiaryTab>()) pools.Create<UIDiaryTab>(Constants.kPREFAB_UI_DIARY_TAB, 1);
        if (!pools.HasKey<UIDiaryMemoryButton>()) pools.Create<UIDiaryMemoryButton>(Constants.kPREFAB_UI_DIARY_MEMORY_BUTTON, 1);
        if (!pools.HasKey<UIDiaryIllustSlot>()) pools.Create<UIDiaryIllustSlot>(Constants.kPREFAB_UI_DIARY_ILLUST_SLOT, 1);

        // Must be reset before the loop, which reads a negative index as "none chosen yet".
        m_CharacterIndex = -1;
        var parent = m_GridOfTab is not null ? m_GridOfTab.transform : CacheTransform;
        foreach (var character in TableManager.Instance.GetCharacterDatas())
        {
            var tab = pools.Pop<UIDiaryTab>(parent);
            // When the pool has nothing to give, the remaining characters go without a tab and the
            // screen still opens.
            if (tab is null) break;
            // The first unlocked character in table order wins. If the first is locked and the
            // next two are open, the second is selected and the third starts inactive.
            bool active = m_CharacterIndex < 0 && Data.IsClearStoryAll(character.UNLOCK);
            tab.UpdateUI(character.INDEX, active, TabButtonEvent);
            if (active) m_CharacterIndex = character.INDEX;
            m_ListOfTab.Add(tab);
        }
        // Cells are arranged after the last tab has been added, so the grid lays them out
        // together.
        m_GridOfTab?.Reposition();
        Refresh();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.Refresh: RefreshPage(); break;
        }
    }

    /// <summary>
    /// Redraws the page on view from the player's data. The puzzle and story pages have no
    /// character selected, so they refresh in place instead of falling back to an empty profile.
    /// </summary>
    private void RefreshPage()
    {
        switch (Page)
        {
            case kPAGE.Puzzle:
                UpdatePuzzle();
                UpdateDuplicateQty();
                break;
            case kPAGE.Story:
                // Redraws the slots already there from the data they hold, without rebuilding the
                // grid; a slot with no data is skipped.
                foreach (var slot in m_ListOfIllustSlot) if (slot.m_Data is { } data) slot.UpdateUI(data);
                break;
            default:
                Refresh();
                break;
        }
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL);
        GameManager.Instance.Pop<UIDiary>();
    }

    public override void DisposeObject()
    {
        // The child objects are handed back before the base class disposes of the layer they hang
        // under.
        GameManager.Instance.DisposeObjectList(m_ListOfTab);
        GameManager.Instance.DisposeObjectList(m_ListOfMemory);
        GameManager.Instance.DisposeObjectList(m_ListOfIllustSlot);
        // Drops the reference to the picture. ShowCompletedPuzzle loads it when this is null, so a
        // later use fetches it again.
        if (m_TextureOfPuzzleIllust is not null) m_TextureOfPuzzleIllust.mainTexture = null;
        base.DisposeObject();
    }

    // ============================================================================ character page

    /// <summary>Shows the selected character's page: title, profile, illustrations and memories.</summary>
    public void Refresh()
    {
        // Comes first, so a touch on a tab while the puzzle or story page is open also brings the
        // profile page back.
        ShowPage(kPAGE.Info);
        int character = m_CharacterIndex;
        // The character index doubles as a text number, and its text is inserted into the title.
        // With nobody selected the title is blank.
        if (m_LabelOfTitle is not null)
            m_LabelOfTitle.text = character > 0 ? Format(kSTRING_DIARY_TITLE, Text(character)) : "";
        SpriteManager.Instance.UpdateDiaryThumbnail(m_SpriteOfThumbnail, character);
        // Null for a character without a profile. The labels are then emptied, so nothing of the
        // previous character stays behind. The positions read below must match the order
        // GetProfileTexts returns.
        var profile = GetProfileTexts(character);
        SetText(m_LabelOfName, profile?[0]);
        SetText(m_LabelOfAge, profile?[1]);
        SetText(m_LabelOfHeight, profile?[2]);
        SetText(m_LabelOfLike, profile?[3]);
        SetText(m_LabelOfHate, profile?[4]);
        SetText(m_LabelOfMemo, profile?[5]);
        SetText(m_LabelOfPosition, profile?[6]);

        SpriteManager.Instance.UpdateDiaryIllust(m_SpriteOfIllust, character, IsEndingClear(character));
        // Picks open or closed art for the two nights, depending on whether the night's episode
        // has been cleared.
        for (int n = kNIGHT1_INDEX; n <= kNIGHT2_INDEX; n++)
        {
            var sprite = n - 1 < m_ArrayOfNightSprite.Length ? m_ArrayOfNightSprite[n - 1] : null;
            if (sprite is null) continue;
            // The atlas is assigned before the sprite name, because the name is looked up in it.
            SpriteManager.Instance.UpdateAtlas(sprite, SpriteManager.kDIARY_ATLAS_NAME);
            var formats = IsNightClear(character, n) ? m_ArrayOfNightOpenFormat : m_ArrayOfNightCloseFormat;
            if (n - 1 < formats.Length)
            {
                sprite.spriteName = string.Format(CultureInfo.InvariantCulture, formats[n - 1], character);
                // Takes the size from the chosen art, replacing the one the template gave, so it
                // has to follow the name.
                sprite.MakePixelPerfect();
            }
        }
        UpdateMemoryButtons();
    }

    /// <summary>The profile texts of a love interest (name, age, height, likes, dislikes, memo, position); none for others.</summary>
    public static string[]? GetProfileTexts(int character)
    {
        // Profile texts exist for characters 2 to 5; any other index, including -1 for no
        // selection, gives null.
        if (character is < 2 or > 5) return null;
        // Six consecutive texts per character: 2 starts at 1588, 3 at 1594, 5 at 1606. The
        // position text comes from a separate run starting at 1627, so character 3 uses 1594 to
        // 1599 and then 1628.
        int first = 1588 + (character - 2) * 6;
        var numbers = new[] { first, first + 1, first + 2, first + 3, first + 4, first + 5, 1627 + character - 2 };
        return numbers.Select(Text).ToArray();
    }

    /// <summary>
    /// Null becomes an empty string, which clears whatever the label showed before.
    /// </summary>
    private static void SetText(UILabel? label, string? text)
    {
        if (label is not null) label.text = text ?? "";
    }

    private void UpdateMemoryButtons()
    {
        // Old buttons go before the check for an active tab, so having no selection leaves the
        // grid empty instead of showing someone else's memories.
        GameManager.Instance.DisposeObjectList(m_ListOfMemory);
        var tab = m_ListOfTab.Find(static t => t.IsActive);
        if (tab is null) return;
        var parent = m_GridOfMemory is not null ? m_GridOfMemory.transform : CacheTransform;
        // The popped buttons are collected in m_ListOfMemory, which is how the next refresh and
        // the disposal find them.
        FillMemoryButtons(tab.m_CharacterIndex, parent, m_ListOfMemory);
        m_GridOfMemory?.Reposition();
    }

    /// <summary>One button per memory episode of the character, in table order; the diary and the memory popup share it.</summary>
    public static void FillMemoryButtons(int character, Transform parent, List<UIDiaryMemoryButton> list)
    {
        // Counts from 0 and tells the button its place in the row; the caller owns the list and
        // repositions its own grid.
        int index = 0;
        foreach (var data in Story.GetMemoryDirectionDatas(character))
        {
            var button = PoolManager.Instance.Pop<UIDiaryMemoryButton>(parent);
            if (button is null) break;
            button.UpdateUI(data, index++);
            list.Add(button);
        }
    }

    /// <summary>
    /// A character without an ending episode, or no character at all, counts as not cleared.
    /// </summary>
    public static bool IsEndingClear(int character)
        => Story.GetEndingDirectionData(character) is { } ending && Data.IsClearStoryAll(ending.INDEX);

    /// <summary>Night n (1 or 2) of a character: its n-th special episode in table order.</summary>
    public static DirectionData? GetNightDirectionData(int character, int n)
    {
        // A special episode belongs to a character when one of its conditions names that
        // character; other conditions on it do not matter here.
        var nights = Story.GetDirectionDatas(DirectionData.kTYPE.Special, true)
            .FindAll(d => d.IF.Exists(i => i.NEED_TYPE == IfData.kTYPE.Character && i.NEED_INDEX == character));
        // Any n outside 1 to the number of nights found gives null, so a character with a single
        // special episode has no night 2.
        return n >= 1 && n <= nights.Count ? nights[n - 1] : null;
    }

    /// <summary>
    /// A night that does not exist counts as not cleared, which shows its closed picture.
    /// </summary>
    public static bool IsNightClear(int character, int n)
        => GetNightDirectionData(character, n) is { } night && Data.IsClearStoryAll(night.INDEX);

    // ============================================================================ tabs

    public void TabButtonEvent(int characterIndex)
    {
        // Touching the selected tab does nothing, not even a sound. Deselect sets the index to -1,
        // so after the puzzle or story page the same tab responds again.
        if (characterIndex == m_CharacterIndex) return;
        var character = TableManager.Instance.GetCharacterData(characterIndex);
        if (character is not null && Data.IsClearStoryAll(character.UNLOCK))
        {
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
            m_CharacterIndex = characterIndex;
            // Tabs are updated before Refresh, since the memory buttons are chosen by the active
            // tab.
            foreach (var tab in m_ListOfTab) tab.IsActive = tab.m_CharacterIndex == characterIndex;
            Refresh();
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.LOCK);
        // The scene number of the episode that unlocks the character; 0 if either the character or
        // that episode is not found.
        int scene = character is null ? 0 : Story.GetDirectionData(character.UNLOCK)?.SCENE_NUMBER.CURRENT ?? 0;
        // Two steps: the number goes into the episode text, and that result goes into the message.
        Toast(Format(kSTRING_NOT_MEET_CHRACTER, Format(kSTRING_EPISODE_NUMBER, scene)));
    }

    /// <summary>
    /// Clears tabs and index together. Without the index reset, the tab last used would be ignored
    /// by TabButtonEvent and the player could not return to it directly.
    /// </summary>
    private void Deselect()
    {
        foreach (var tab in m_ListOfTab) tab.IsActive = false;
        m_CharacterIndex = -1;
    }

    /// <summary>
    /// Switches visibility and records the page, nothing more; callers fill in title and content
    /// themselves.
    /// </summary>
    private void ShowPage(kPAGE page)
    {
        Page = page;
        m_RootOfInfo?.SetActive(page == kPAGE.Info);
        m_RootOfPuzzle?.SetActive(page == kPAGE.Puzzle);
        m_RootOfStory?.SetActive(page == kPAGE.Story);
    }

    // ============================================================================ illustrations

    public void OnTouchIllust()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // Copied to a local because the viewer is filled after the fade, and the selection could
        // have changed by then.
        int character = m_CharacterIndex;
        if (!IsEndingClear(character))
        {
            Toast(Text(kSTRING_NOT_CLEAR_ENDING));
            return;
        }
        // Cannot be null here: IsEndingClear has just returned true, which requires the ending to
        // be found.
        int ending = Story.GetEndingDirectionData(character)!.INDEX;
        OpenViewer(viewer => viewer.UpdateUI(character, ending));
    }

    public void OnTouchNightIllust1() => OnTouchNightIllust(kNIGHT1_INDEX);

    public void OnTouchNightIllust2() => OnTouchNightIllust(kNIGHT2_INDEX);

    private void OnTouchNightIllust(int n)
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        int character = m_CharacterIndex;
        var night = GetNightDirectionData(character, n);
        // A missing night and an uncleared one give the same message. Past this point the episode
        // exists, so its index can be handed to the viewer.
        if (night is null || !Data.IsClearStoryAll(night.INDEX))
        {
            Toast(Text(kSTRING_NOT_OBTAIN_ILLUST));
            return;
        }
        OpenViewer(viewer => viewer.UpdateSpecialUI(character, n, night.INDEX));
    }

    /// <summary>Darkens the screen, then opens the full-screen viewer filled by <paramref name="fill"/>.</summary>
    private static void OpenViewer(Action<UIDiaryIllust> fill)
        => FadeThen(() => GameManager.Instance.Push<UIDiaryIllust>(fill, Constants.kPREFAB_UI_DIARY_ILLUST));

    internal static void FadeThen(Action next)
    {
        var layers = GameManager.Instance;
        // While a fade is running, a further request is dropped and its action never runs; this
        // keeps a double touch from opening two viewers.
        if (layers.HasKey<UIFade>()) return;
        layers.Push<UIFade>(Constants.kPREFAB_UI_COMMON_FADE, next);
        // If no fade layer is present after the push, nothing is left to call the action later, so
        // it runs at once and the viewer opens without the darkening.
        if (!layers.HasKey<UIFade>()) next();
    }

    // ============================================================================ puzzle page

    public void OnTouchPuzzle()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // Already on this page: the sound plays and nothing is redrawn.
        if (Page == kPAGE.Puzzle) return;
        Deselect();
        ShowPage(kPAGE.Puzzle);
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = Text(kSTRING_PUZZLE_TITLE);
        UpdatePuzzle();
        UpdateDuplicateQty();
    }

    /// <summary>The pieces in item-table order, or the completed picture once every piece is held.</summary>
    public void UpdatePuzzle()
    {
        if (m_ListOfPuzzle.Length == 0) return;
        // A non-zero value means the reward has been taken. Missing user data counts as not taken.
        bool taken = Data.m_UserData is { PUZZLE_REWARD_DT: not 0 };
        // The double negative reads as "no piece is missing". The slots are then hidden, so
        // filling them is skipped.
        if (!Data.IsNotHasAllPuzzle())
        {
            ShowCompletedPuzzle(true);
            if (taken) ShowRewardTaken();
            else SetButton(m_SpriteOfPuzzleRewardButton, m_LabelOfPuzzleRewardButton, true);
            return;
        }
        ShowCompletedPuzzle(false);
        var pieces = TableManager.Instance.GetItemDatas(ItemData.kTYPE.Puzzle);
        bool all = true;
        for (int i = 0; i < m_ListOfPuzzle.Length; i++)
        {
            var slot = m_ListOfPuzzle[i];
            // Slots beyond the number of pieces are hidden and do not affect the result; with nine
            // slots, a tenth piece would not be displayed.
            if (i >= pieces.Count)
            {
                slot.Hide();
                continue;
            }
            slot.Show();
            slot.UpdateUI(pieces[i].ITEM_CODE, i + 1);
            // One missing piece turns this false for good, which leaves the reward button grey.
            all &= slot.HasPiece();
        }
        if (taken) ShowRewardTaken();
        else SetButton(m_SpriteOfPuzzleRewardButton, m_LabelOfPuzzleRewardButton, all);
    }

    private void ShowCompletedPuzzle(bool isComplete)
    {
        m_RootOfPuzzleIllust?.SetActive(isComplete);
        // Slots and whole picture are opposites, so both are switched in the same call.
        foreach (var slot in m_ListOfPuzzle) slot.CacheGameObject.SetActive(!isComplete);
        // The picture is loaded when first needed and kept, so later redraws reuse it.
        if (isComplete && m_TextureOfPuzzleIllust is not null && m_TextureOfPuzzleIllust.mainTexture is null)
        {
            m_TextureOfPuzzleIllust.mainTexture = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.Illust, "Textures/Illust/Puzzle", SpriteManager.kTEXTURE_EXTENSION);
            // A failed load disables the widget, so no empty area is drawn; the texture is still
            // null, and the next call tries again.
            m_TextureOfPuzzleIllust.enabled = m_TextureOfPuzzleIllust.mainTexture is not null;
        }
    }

    // The reward's button greys out once the reward is taken, now and whenever the page is shown again.
    private void ShowRewardTaken()
    {
        UIBuild.SetCommon(m_SpriteOfPuzzleRewardButton, SpriteManager.GetButtonName(SpriteManager.kBUTTON.Disable), UISkin.kBUTTON, UIPalette.kSLATE);
        // Follows the change of sprite so that the disabled colours are the last ones applied.
        SetButton(m_SpriteOfPuzzleRewardButton, m_LabelOfPuzzleRewardButton, false);
    }

    public void UpdateDuplicateQty()
    {
        int qty = Data.GetDuplicatePuzzlePieceQty();
        if (m_LabelOfDuplicateQty is not null) m_LabelOfDuplicateQty.text = Format(kSTRING_EXCESS_PUZZLE, qty);
        // Having exactly the needed number is enough. OnTouchExchangePuzzle tests the same limit,
        // so look and behaviour agree.
        SetButton(m_SpriteOfPuzzleDuplicateButton, m_LabelOfPuzzleDuplicateButton, qty >= ExchangeNeed);
    }

    private static int ExchangeNeed => TableManager.Instance.GetValue(Constants.kVALUE_EXCHANGE_PUZZLE_NEED_PIECE);

    /// <summary>
    /// Changes the look alone. A greyed button still receives touches, and its handler repeats the
    /// check and explains the refusal with a toast.
    /// </summary>
    private void SetButton(UISprite? sprite, UILabel? label, bool enabled)
    {
        if (sprite is not null) Paint(sprite, enabled ? Color.white : m_ColorOfDisableSprite);
        if (label is not null) label.color = enabled ? Color.white : m_ColorOfDisableLabel;
    }

    // The button's own press colours return to the colour it rests in, so that colour changes with it.
    private static void Paint(UIWidget widget, Color color)
    {
        widget.color = color;
        var button = widget.GetComponentInParent<UIButton>();
        // Applies where the button tints this very widget; one that targets another object keeps
        // its resting colour.
        if (button is not null && button.tweenTarget == widget.gameObject) button.defaultColor = color;
    }

    /// <summary>
    /// False until the slots have been built, even if the player holds the whole set.
    /// </summary>
    public bool IsPuzzleComplete() => m_ListOfPuzzle.Length > 0 && !Data.IsNotHasAllPuzzle();

    public void OnTouchPuzzleReward()
    {
        if (m_IsRequesting) return;
        // Tested before the pieces, so a player who has had the reward is told so whatever pieces
        // they hold now.
        if (Data.m_UserData is { PUZZLE_REWARD_DT: not 0 })
        {
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            Toast(Text(kSTRING_ALREADY_REWARD));
            return;
        }
        if (Data.IsNotHasAllPuzzle())
        {
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            Toast(Text(kSTRING_BLOCK_REWARD));
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        // Raised before the request is sent, so that an answer arriving at once can still lower it
        // again.
        m_IsRequesting = true;
        NetworkManager.Instance.ReqPuzzleReward(() =>
        {
            // The diary may have been closed while the answer was on its way; its widgets must not
            // be touched then.
            if (IsDestroyed) return;
            ShowRewardTaken();
            // After the reward is granted, the latest mail is opened at once and shown in the mail
            // popup. With no mail the button is greyed and nothing else happens.
            var mail = Data.GetLastMailData();
            if (mail is null) return;
            NetworkManager.Instance.ReqOpenMail(mail, () =>
                GameManager.Instance.Push<UIMailPopup>(popup => popup.UpdateUI(mail), Constants.kPREFAB_UI_MAIL_POPUP));
        }).OnSettled(_ => m_IsRequesting = false);
    }

    public void OnTouchExchangePuzzle()
    {
        if (m_IsRequesting) return;
        if (Data.GetDuplicatePuzzlePieceQty() < ExchangeNeed)
        {
            SoundManager.Instance.PlayEffect(kSFX.LOCK);
            Toast(Text(kSTRING_BLOCK_EXCHANGE));
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.PURCHASE);
        m_IsRequesting = true;
        // On success the spare count and its button are redrawn, and the top bar is told to update
        // its amounts, since it is a separate layer.
        NetworkManager.Instance.ReqExchangePuzzlePiece(() =>
        {
            if (IsDestroyed) return;
            UpdateDuplicateQty();
            GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateAssets);
        }).OnSettled(_ => m_IsRequesting = false);
    }

    public void OnTouchPuzzleZoom()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        OpenViewer(static viewer => viewer.UpdatePuzzleUI());
    }

    /// <summary>
    /// If the ending is missing or its conditions are unmet, the touch sound is the sole response.
    /// A cleared ending is replayed, and otherwise it is entered for the first time under the
    /// request flag.
    /// </summary>
    public void OnTouchHiddenEnding()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var hidden = Story.GetEndingDirectionData(UIEndingSlot.kTYPE.Hidden);
        if (hidden is null || !Data.IsEndingCondition(hidden)) return;
        if (Data.IsClearStoryAll(hidden.INDEX))
        {
            Story.EnterReplayHiddenEnding(LeaveForStory);
            return;
        }
        // A second touch while the backend decides would start the ending twice.
        m_IsRequesting = true;
        Story.EnterEnding(LeaveForStory, hidden)?.OnSettled(_ => m_IsRequesting = false);
    }

    /// <summary>An episode started from the diary: the lobby and the diary make way for it.</summary>
    internal static void LeaveForStory()
    {
        // The lobby is hidden and stays in place, while the diary is removed. Both story calls
        // receive this method as a callback, so the screens stay up until the story asks for it.
        GameManager.Instance.Hide<UILobby>();
        GameManager.Instance.Pop<UIDiary>();
    }

    // ============================================================================ story page

    public void OnTouchStory()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        Deselect();
        ShowPage(kPAGE.Story);
        if (m_LabelOfTitle is not null) m_LabelOfTitle.text = Text(kSTRING_STORY_TITLE);
        // This page has no early return when it is already showing, so the old slots must go first
        // or a second touch would list every scene twice.
        GameManager.Instance.DisposeObjectList(m_ListOfIllustSlot);
        var parent = m_GridOfCutScene is not null ? m_GridOfCutScene.transform : CacheTransform;
        foreach (var data in TableManager.Instance.GetGalleryDatas())
        {
            var slot = PoolManager.Instance.Pop<UIDiaryIllustSlot>(parent);
            // An exhausted pool ends the list early; the slots made so far are still arranged
            // below.
            if (slot is null) break;
            slot.UpdateUI(data);
            m_ListOfIllustSlot.Add(slot);
        }
        m_GridOfCutScene?.Reposition();
    }

    // ============================================================================ texts

    internal static string Text(int number) => TextManager.Instance.GetBundleText(number);

    /// <summary>
    /// The text found under the number serves as the pattern into which the arguments are placed.
    /// </summary>
    internal static string Format(int number, params object?[] args) => StoryText.Format(Text(number), args);

    internal static void Toast(string text)
    {
        var pools = PoolManager.Instance;
        // Created on first use, so a toast can be shown even if no other screen has set the pool
        // up.
        if (!pools.HasKey<UIToast>()) pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        // When the pool has no toast to give, the message is dropped without an error.
        pools.Pop<UIToast>()?.Show(text, null, 0f);
    }
}
