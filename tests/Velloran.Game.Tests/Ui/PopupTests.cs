/*
 * Exercises the common popup through PopupManager: opening its variants, answering them by tap,
 * Enter or back key, and returning them to the pool. Most callbacks write to a journal, so its
 * entries show which button ran, how often and in what order. Open popups wait in a queue kept by
 * Layers, where the back key answers the oldest while Enter answers the one in front. A tapped
 * button normally runs its action while its popup is still open; the exit form runs its confirm
 * after pooling.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Ui;

/// <summary>The common popup: its variants, its buttons, and the back key with one or several open.</summary>
public sealed class PopupTests : UiFixture
{
    private static PopupManager Popups => PopupManager.Instance;

    [Fact]
    public void A_one_button_popup_closed_by_the_back_key_runs_confirm_with_its_sound_and_goes_back_to_the_pool()
    {
        int confirmed = 0;
        var popup = Popups.ShowLocalPopup(10000, false, () => confirmed++)!;
        Assert.Equal("The network service could not start.", popup.Message);
        Assert.Equal(new[] { "OK" }, popup.m_ButtonList.Select(static b => b.Label));
        // Opening plays TOASTSTING by itself; closing adds CONFIRM, because the single button of
        // this form confirms.
        Assert.Equal(new[] { "TOASTSTING" }, m_Audio.OneShots);

        m_Host.Back();
        // The second press finds no popup open, so it must neither confirm again nor play another
        // sound.
        m_Host.Back();
        Assert.Equal(1, confirmed);
        Assert.Equal(new[] { "TOASTSTING", "CONFIRM" }, m_Audio.OneShots);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, Layers.PopupCount);
        Assert.Equal(1, PoolManager.Instance.GetPool<UIPopUp>()!.Count);
        // Buttons are pooled apart from the popup that holds them and have to go back as well.
        Assert.Equal(1, PoolManager.Instance.GetPool<UIPopUpButton>()!.Count);
    }

    [Fact]
    public void A_yes_no_popup_puts_cancel_left_and_confirm_right_and_the_back_key_cancels()
    {
        var journal = new List<string>();
        var popup = Popups.ShowLocalYesNoPopup(10027, false, () => journal.Add("yes"), () => journal.Add("no"))!;
        // Each tuple is label, Look and local X, so the order of the button list is also the order
        // from left to right.
        Assert.Equal(new[] { ("Cancel", 0, -135f), ("OK", 1, 135f) },
            popup.m_ButtonList.Select(static b => (b.Label, b.Look, b.transform.localPosition.X)));

        m_Host.Back();
        Assert.Equal(new[] { "no" }, journal);
        Assert.Equal(new[] { "TOASTSTING", "CANCEL" }, m_Audio.OneShots);
        Assert.Empty(OpenPopups());
    }

    [Fact]
    public void Touching_a_button_where_it_is_drawn_runs_its_action_then_closes_the_popup()
    {
        var journal = new List<string>();
        // The action notes how many popups are open as it runs. The entry "yes:1" shows that this
        // one still counted as open and was closed only afterwards.
        var popup = Popups.ShowYesNoPopup(1507, () => journal.Add("yes:" + OpenPopups().Count), () => journal.Add("no"))!;
        Assert.Equal("Leave the story?", popup.Message);
        m_Host.Frame();

        // The dim takes a touch beside the popup: nothing happens.
        m_Host.Tap(300f, 550f);
        Assert.Empty(journal);
        TapButton(popup, "OK");
        Assert.Equal(new[] { "yes:1" }, journal);
        Assert.Empty(OpenPopups());
    }

    [Fact]
    public void With_several_open_the_back_key_closes_the_oldest_first()
    {
        var journal = new List<string>();
        Popups.ShowPopup("first", false, () => journal.Add("first"));
        // This popup has a cancel button, so the back key answers it with "no", while the
        // one-button popups on either side of it confirm.
        Popups.ShowYesNoPopup("second", () => journal.Add("second:yes"), () => journal.Add("second:no"));
        Popups.ShowPopup("third", false, () => journal.Add("third"));
        Assert.Equal(3, OpenPopups().Count);
        Assert.Equal(3, Layers.PopupCount);

        m_Host.Back();
        Assert.Equal(new[] { "first" }, journal);
        m_Host.Back();
        Assert.Equal(new[] { "first", "second:no" }, journal);
        Assert.Equal("third", Assert.Single(OpenPopups()).Message);
        m_Host.Back();
        Assert.Equal(new[] { "first", "second:no", "third" }, journal);
        Assert.Equal(0, Layers.PopupCount);
        // Three popups were open at once, so the pool ends up holding three objects.
        Assert.Equal(3, PoolManager.Instance.GetPool<UIPopUp>()!.Count);
    }

    [Fact]
    public void A_popup_opened_over_another_stands_wholly_above_it_with_a_deeper_dim_and_takes_enter()
    {
        var journal = new List<string>();
        var older = Popups.ShowPopup("older", false, () => journal.Add("older"))!;
        var newer = Popups.ShowYesNoPopup("newer", () => journal.Add("newer:yes"), () => journal.Add("newer:no"))!;
        m_Host.Frame();
        Assert.True(newer.Panel!.depth > older.Panel!.depth);
        Assert.True(newer.m_Dim!.color.a > older.m_Dim!.color.a);
        // The newer popup is in front even though the older one is first in line for the back key:
        // Enter goes by the front, the back key by age.
        Assert.True(newer.IsFront);

        // Enter answers the popup in front with its confirming button; then the one under it.
        m_Host.Key(Velloran.Engine.KeyCode.Return);
        m_Host.Frame();
        Assert.Equal(new[] { "newer:yes" }, journal);
        m_Host.Key(Velloran.Engine.KeyCode.Return);
        m_Host.Frame();
        Assert.Equal(new[] { "newer:yes", "older" }, journal);
        Assert.Empty(OpenPopups());
    }

    [Fact]
    public void Closing_the_newest_by_its_button_leaves_the_back_key_with_the_oldest()
    {
        var journal = new List<string>();
        var older = Popups.ShowPopup("older", false, () => journal.Add("older"))!;
        var newer = Popups.ShowPopup("newer", false, () => journal.Add("newer"))!;
        m_Host.Frame();
        // This takes an entry from the end of the queue, not its head; the older popup must keep
        // its place there.
        TapButton(newer, "OK");
        Assert.Equal(new[] { "newer" }, journal);
        Assert.Same(older, Assert.Single(OpenPopups()));

        m_Host.Back();
        Assert.Equal(new[] { "newer", "older" }, journal);
        Assert.Empty(OpenPopups());

        // A popup taken again from the pool joins the queue once, and closes with one back key.
        Popups.ShowPopup("again", false, () => journal.Add("again"));
        // An entry left over from an earlier use of a pooled popup would make this 2, and a back
        // key would be spent on it.
        Assert.Equal(1, Layers.PopupCount);
        m_Host.Back();
        Assert.Equal("again", journal[^1]);
        Assert.Equal(0, Layers.PopupCount);
    }

    [Fact]
    public void A_popup_opened_by_a_confirm_action_is_the_one_left_open_and_takes_the_next_back_key()
    {
        var journal = new List<string>();
        // The action opens a popup while the first is being closed, so the queue grows in the
        // middle of a removal. Closing must take out the first one itself; removing whichever is
        // newest would lose the second as soon as it opened.
        Popups.ShowPopup("first", false, () => Popups.ShowPopup("second", false, () => journal.Add("second")));
        m_Host.Back();
        Assert.Equal("second", Assert.Single(OpenPopups()).Message);
        Assert.Equal(1, Layers.PopupCount);
        m_Host.Back();
        Assert.Equal(new[] { "second" }, journal);
        Assert.Empty(OpenPopups());
    }

    [Fact]
    public void A_popup_that_refuses_the_back_key_stays_queued_until_its_button_closes_it()
    {
        int confirmed = 0;
        // Passing true as the second argument makes the popup refuse the back key.
        var popup = Popups.ShowPopup(999999, true, () => confirmed++)!;
        Assert.Equal("Signed in elsewhere.", popup.Message);
        m_Host.Back();
        m_Host.Back();
        Assert.True(popup.gameObject.activeSelf);
        // A refused press leaves the popup in the queue and does not run its confirm.
        Assert.Equal(1, Layers.PopupCount);
        Assert.Equal(0, confirmed);

        TapButton(popup, "OK");
        Assert.Equal(1, confirmed);
        Assert.Equal(0, Layers.PopupCount);
        // Closing clears the flag, because the object is reused from the pool and its next popup
        // would otherwise refuse the back key too.
        Assert.False(popup.m_IsDontEscapeEvent);
    }

    [Fact]
    public void The_exit_popup_runs_its_exit_only_after_it_is_back_in_the_pool_and_never_on_cancel()
    {
        TextManager.Instance.LoadJson(Texts((1035, "Quit?")), false, true);
        var journal = new List<string>();
        var pool = PoolManager.Instance.GetPool<UIPopUp>()!;
        // Declared ahead of the call because the exit lambda captures it. The lambda runs on the
        // later tap, when the variable has been assigned.
        UIPopUp? popup = null;
        popup = Popups.ShowExitYesNoPopup(1035, () => journal.Add($"exit, pooled {pool.Idle.Contains(popup!)}, shown {popup!.gameObject.activeSelf}"), () => journal.Add("cancel"))!;
        m_Host.Frame();
        TapButton(popup, "OK");
        // Here the usual order is turned round: the popup is already idle in the pool and inactive
        // when the exit action runs.
        Assert.Equal(new[] { "exit, pooled True, shown False" }, journal);
        // Confirm of the exit form plays no effect of its own.
        Assert.Equal(new[] { "TOASTSTING" }, m_Audio.OneShots);

        journal.Clear();
        Popups.ShowExitYesNoPopup(1035, () => journal.Add("exit"), () => journal.Add("cancel"));
        // The back key cancels this form too, and the exit action must not run as a part of
        // closing.
        m_Host.Back();
        Assert.Equal(new[] { "cancel" }, journal);
    }

    [Fact]
    public void Button_labels_follow_the_numbers_last_set_and_open_popups_keep_theirs()
    {
        var before = Popups.ShowLocalYesNoPopup("one", false, null, null)!;
        // Takes the confirm number first, then the cancel number: 1001 gives "Yes" and 998 gives
        // "No". The button list starts with cancel, so the labels below appear the other way
        // round.
        Popups.SetBtnText(1001, 998);
        var after = Popups.ShowLocalYesNoPopup("two", false, null, null)!;
        // Labels are fixed when a popup opens, so the one opened before the change keeps its old
        // pair.
        Assert.Equal(new[] { "Cancel", "OK" }, before.m_ButtonList.Select(static b => b.Label));
        Assert.Equal(new[] { "No", "Yes" }, after.m_ButtonList.Select(static b => b.Label));
        Assert.Equal((1001, 998), (Popups.GetBtnConfirmTextCode(), Popups.GetBtnCancelTextCode()));
    }

    [Fact]
    public void Before_the_content_atlas_the_buttons_are_drawn_in_the_palette_and_after_it_they_take_its_sprites()
    {
        var popup = Popups.ShowLocalYesNoPopup("look", false, null, null)!;
        var sprites = popup.m_ButtonList.Select(static b => b.m_ButtonSprite!).ToList();
        Assert.All(sprites, static s => Assert.Equal(UISkin.kATLAS_NAME, s.atlas!.name));
        // In the fallback atlas the two buttons are told apart by colour; with the content atlas
        // they get different sprites instead.
        Assert.NotEqual(sprites[0].color, sprites[1].color);
        Assert.Equal(UISkin.kATLAS_NAME, popup.m_SpriteBG!.atlas!.name);
        m_Host.Frame();
        // A frame is drawn to show that the fallback look really yields something in the draw
        // list.
        Assert.True(m_Host.LastDrawList.Count > 0);
        m_Host.Back();

        // Registering an atlas named Common32 with these three sprites switches the look for the
        // popup opened next. A 4 by 4 texture will do, since only names and atlas identity are
        // checked afterwards.
        var common = new UIAtlas { name = "Common32", texture = new Texture2D(4, 4) { name = "Common32" } };
        foreach (var name in new[] { "bt_red", "bt_gray", "panel_popup" }) common.AddSprite(new UISpriteData { name = name, width = 240, height = 96 });
        SpriteManager.Instance.RegisterAtlas(common);
        popup = Popups.ShowLocalYesNoPopup("look", false, null, null)!;
        Assert.Equal(new[] { "bt_gray", "bt_red" }, popup.m_ButtonList.Select(static b => b.m_ButtonSprite!.spriteName));
        Assert.All(popup.m_ButtonList, static b => Assert.Same(b.m_ButtonSprite!.atlas, SpriteManager.Instance.GetAtlas("Common32")));
        Assert.Equal("panel_popup", popup.m_SpriteBG!.spriteName);
    }
}
