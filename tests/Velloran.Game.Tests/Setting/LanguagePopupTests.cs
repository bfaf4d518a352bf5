/*
 * Checks the language popup as it is opened from the settings screen, with the shipped language
 * list loaded in place of whatever was cached. The popup holds two separate states: the language
 * in use, which carries the current mark, and the selected one, which carries the colour and moves
 * with each touch. A test saves a language first and opens the popup afterwards, because the popup
 * takes its starting state from the saved value. The slots come from a pool, and closing has to
 * hand them back cleared.
 */
using Velloran.Engine;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Setting;

/// <summary>The language list on its real templates: order, colours and what a confirm does without a change.</summary>
public sealed class LanguagePopupTests : LobbyFixture
{
    public LanguagePopupTests()
    {
        // The game's own language list: English and Korean.
        m_Files.Add(LocalizationSettings.kASSET_NAME + ".json", File.ReadAllBytes(Path.Combine(Content.TestContentVersion.RepoContent, "shipped", "LocalizationSettings.json")));
        // Cached assets and the loaded settings are dropped only after the file is in place, so
        // the next use of the settings reads this list.
        Resources.UnloadUnusedAssets();
        LocalizationSettings.Reset();
    }

    private UILanguagePopup OpenFromSettings()
    {
        // Going through the settings leaves that screen beneath the popup, which the closing test
        // relies on.
        Layers.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
        m_Host.Frame();
        Tap(FindObject(Layers.GetObject<UISetting>()!.gameObject, "BtnLanguage"));
        m_Host.Frames(2);
        return Layers.GetObject<UILanguagePopup>() ?? throw new InvalidOperationException("no language popup");
    }

    /// <summary>
    /// Single also fails when a language has two slots, not just when it has none.
    /// </summary>
    private static UILanguageSlot Slot(UILanguagePopup popup, string language) => popup.m_ListOfBtnLanguageSlot.Single(s => s.m_Language == language);

    [Theory]
    [InlineData("Korean")]
    [InlineData("English")]
    public void The_list_keeps_its_order_whichever_language_is_current_and_marks_the_current_one(string current)
    {
        LocalizationSettings.Instance.SaveData(current);
        var popup = OpenFromSettings();

        // Local Y grows upwards, so descending Y reads the slots from top to bottom as the player
        // sees them.
        var order = popup.m_ListOfBtnLanguageSlot.OrderByDescending(static s => s.CacheTransform.localPosition.Y).Select(static s => s.m_Language).ToList();
        var listed = LocalizationSettings.Instance.GetLanguageDataList().Select(static l => l.m_Language).ToList();
        // The expected order comes from the settings' own list, so moving the current language to
        // the top would fail for one of the two cases.
        Assert.Equal(listed, order);
        foreach (var slot in popup.m_ListOfBtnLanguageSlot)
            Assert.Equal(slot.m_Language == current, slot.m_RootOfCurrent!.activeSelf);

        // Choosing another language moves the purple, not the mark of the one in use.
        var other = popup.m_ListOfBtnLanguageSlot.First(s => s.m_Language != current);
        Tap(other.gameObject);
        Assert.True(Slot(popup, current).m_RootOfCurrent!.activeSelf);
        Assert.False(other.m_RootOfCurrent!.activeSelf);
    }

    [Fact]
    public void The_current_language_opens_in_purple_and_a_touch_moves_the_choice()
    {
        LocalizationSettings.Instance.SaveData("Korean");
        var popup = OpenFromSettings();

        Assert.Equal("Korean", popup.m_CurrentSystemLanguage);
        var korean = Slot(popup, "Korean");
        var english = Slot(popup, "English");
        Assert.Equal("한국어", korean.m_LabelOfLanguage!.text);
        Assert.Equal("English", english.m_LabelOfLanguage!.text);
        Assert.True(korean.m_IsSelect);
        Assert.False(english.m_IsSelect);

        Tap(english.gameObject);
        // Only the selection has changed at this point; nothing is saved until the choice is
        // confirmed.
        Assert.Equal("English", popup.m_SelectSystemLanguage);
        Assert.True(english.m_IsSelect);
        Assert.False(korean.m_IsSelect);
        Assert.Equal(UILanguageSlot.kSPRITE_SELECT, SpriteOrFallback(english));
        Assert.Equal(UILanguageSlot.kSPRITE_NORMAL, SpriteOrFallback(korean));

        // The current one can be chosen again, which takes the change back.
        Tap(korean.gameObject);
        Assert.Equal("Korean", popup.m_SelectSystemLanguage);
        Assert.True(korean.m_IsSelect);
        Assert.False(english.m_IsSelect);
    }

    // The drawn stand-in has one button picture: the chosen look is told by its colour.
    private static string SpriteOrFallback(UILanguageSlot slot)
        => slot.m_SpriteOfBtnBG!.atlas == UISkin.Atlas
            ? (slot.m_SpriteOfBtnBG.color == UIPalette.kVIOLET_LIGHT ? UILanguageSlot.kSPRITE_SELECT : UILanguageSlot.kSPRITE_NORMAL)
            : slot.m_SpriteOfBtnBG.spriteName ?? "";

    [Fact]
    public void Confirming_the_current_language_changes_nothing_and_closing_gives_the_slots_back()
    {
        LocalizationSettings.Instance.SaveData("English");
        var popup = OpenFromSettings();
        // A copy of the list keeps the slots within reach for the checks made after the popup has
        // closed.
        var slots = popup.m_ListOfBtnLanguageSlot.ToList();
        Assert.Equal(2, slots.Count);

        popup.OnTouchConfirm();
        m_Host.Frame();
        Assert.Equal("English", LocalizationSettings.Instance.GetSaveData());
        // Confirming without a change leaves the popup open, so it takes a separate step back to
        // close it.
        Assert.True(Layers.HasKey<UILanguagePopup>());
        Assert.DoesNotContain(Warnings, static w => w.Contains("restart", StringComparison.OrdinalIgnoreCase));

        m_Host.Back();
        m_Host.Frame();
        Assert.False(Layers.HasKey<UILanguagePopup>());
        Assert.True(Layers.HasKey<UISetting>());
        // A callback left on a pooled slot would tie it to the closed popup when the slot is used
        // again.
        Assert.All(slots, static s => Assert.Null(s.m_Callback));
        Assert.All(slots, static s => Assert.False(s.gameObject.activeSelf));
        // Both slots are back in the pool, matching the two counted while the popup was open.
        Assert.Equal(2, PoolManager.Instance.GetPool<UILanguageSlot>()!.Count);
    }

    /// <summary>
    /// An unknown language name gives 0 rather than an exception, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData("Korean", 10071)]
    [InlineData("English", 10072)]
    [InlineData("ChineseTraditional", 10083)]
    [InlineData("Malay", 10084)]
    [InlineData("Klingon", 0)]
    public void Each_language_is_named_by_its_own_text(string language, int number)
        => Assert.Equal(number, UILanguageSlot.GetLanguageTextNumber(language));
}
