/*
 * Plays the mailbox through from purchase to deletion: a check-in pays gems, Buy() turns them into
 * a mail, and the tests read, choose, collect and delete it. After a touch, WaitForRequests() lets
 * the exchange finish, and the result is checked on the client and often in the server's document
 * too. Rewards that offer a choice go through UIMailSelectPopup before anything is sent, and the
 * tests reach it with SelectPopup() and Choice(). A check-in has to come before a purchase, since
 * a new player has no gems.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.Rewards;

/// <summary>The mailbox against the real backend: mails arrive from shop purchases of the sample tables.</summary>
public sealed class MailTests : RewardsFixture
{
    private const int kVOUCHER_ARTICLE = 317;   // 30 gems: a Supply Voucher (281) by mail
    private const int kVOUCHER = 281;           // choose two of: 20 gems, 3 hints, 2 tickets, ...
    private const int kHINT_ARTICLE = 311;      // 5 gems: one hint by mail

    /// <summary>
    /// The list root stays hidden until the backend has answered, so the requests must be finished
    /// before a test reads the rows.
    /// </summary>
    private UIMail OpenMailbox()
    {
        var mail = Push<UIMail>(Constants.kPREFAB_UI_MAIL);
        WaitForRequests();
        Assert.True(mail.m_RootOfMailPopup!.activeSelf);
        return mail;
    }

    /// <summary>
    /// The choice popup need not be there right after the touch, so this runs until it appears and
    /// fails with a clear message if it doesn't.
    /// </summary>
    private UIMailSelectPopup SelectPopup()
    {
        Assert.True(Run(() => Layers.HasKey<UIMailSelectPopup>()), "no choice popup opened");
        return Layers.GetObject<UIMailSelectPopup>()!;
    }

    /// <summary>
    /// Single makes the test fail if the item is missing from the choice or offered twice.
    /// </summary>
    private static UIMailRewardSlot Choice(UIMailSelectPopup popup, int itemCode) => popup.m_List.Single(s => s.GetData()!.ITEM_CODE == itemCode);

    /// <summary>
    /// Follows one voucher through reading, choosing and collecting. The 30 gems of the first
    /// check-in pay for the article exactly, so the balance is 0 and the 20 gems at the end can
    /// only come from the voucher.
    /// </summary>
    [Fact]
    public async Task A_voucher_mail_sends_the_chosen_contents_and_the_inventory_grows_by_them()
    {
        TakeFirstAttendance();
        Buy(kVOUCHER_ARTICLE);
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_GEM));
        var mailbox = OpenMailbox();
        var slot = Assert.Single(mailbox.m_List);
        Assert.True(slot.m_SpriteOfNew!.gameObject.activeSelf);

        Tap(FindObject(slot.gameObject, "Back"));
        WaitForRequests();
        var popup = Layers.GetObject<UIMailPopup>();
        Assert.NotNull(popup);
        // Opening the mail marks it as read in both places: the row loses its new mark and the
        // held record gets an open time.
        Assert.False(slot.m_SpriteOfNew.gameObject.activeSelf);
        Assert.NotEqual(0, Data.m_UserData!.MAIL[0].OPEN_DT);
        Assert.Equal("Collect all", popup!.m_LabelOfButton!.text);
        Assert.Equal(new[] { (kVOUCHER, 1) }, popup.m_List.Select(static s => (s.GetData()!.ITEM_CODE, s.GetData()!.QTY)));

        popup.OnTouch();
        var choice = SelectPopup();
        Assert.Equal("Supply Voucher", choice.m_LabelOfTitle!.text);
        Assert.Equal("Choose two supplies from the house stores.", choice.m_LabelOfMessage!.text);

        // One pick is not enough; a third is refused.
        Tap(FindObject(Choice(choice, Constants.kITEM_GEM).gameObject, "Frame"));
        Assert.True(Choice(choice, Constants.kITEM_GEM).IsSelected());
        choice.OnTouch();
        Assert.Equal("Choose 2.", ShownToast()?.Message);
        Assert.True(Layers.HasKey<UIMailSelectPopup>());
        Choice(choice, Constants.kITEM_HINT).OnTouch();
        // Counted just before the refused pick, so that only the sound of this touch is measured.
        int locks = Sounds("LOCK");
        Choice(choice, Constants.kITEM_TICKET).OnTouch();
        Assert.False(Choice(choice, Constants.kITEM_TICKET).IsSelected());
        Assert.Equal(locks + 1, Sounds("LOCK"));
        Assert.Equal("You can't choose any more.", ShownToast()?.Message);

        choice.OnTouch();
        WaitForRequests();

        Assert.False(Layers.HasKey<UIMailSelectPopup>());
        Assert.Equal(20, Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal(3, Data.GetItemQty(Constants.kITEM_HINT));
        // The refused third pick must not slip into the request, so no ticket arrives.
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_TICKET));
        var doc = await ServerDocumentAsync();
        Assert.Equal(20, Qty(doc, Constants.kITEM_GEM));
        Assert.Equal(3, Qty(doc, Constants.kITEM_HINT));
        // Taken from the user data again after the request, so the check sees the record as it is
        // held now.
        var held = Data.m_UserData.MAIL[0];
        Assert.NotEqual(0, held.OBTAIN_DT);

        // What was granted is shown; the mail now offers to be deleted and its reward is marked taken.
        var items = Layers.GetObject<UIItemPopup>();
        Assert.NotNull(items);
        Assert.Equal(Constants.kITEM_GEM, items!.Current!.ITEM_CODE);
        Assert.Equal(20, items.Current.QTY);
        Assert.Equal("Delete", popup.m_LabelOfButton.text);
        Assert.True(popup.m_List.Single().m_RootOfDisable!.activeSelf);
    }

    /// <summary>
    /// Leaving the choice must drop the obtain as a whole: no request is running, the popup is no
    /// longer selecting, and neither the client nor the server has marked the mail as collected.
    /// </summary>
    [Fact]
    public async Task Backing_out_of_a_choice_cancels_the_whole_obtain()
    {
        TakeFirstAttendance();
        Buy(kVOUCHER_ARTICLE);
        OpenMailbox();
        var mail = Data.m_UserData!.MAIL[0];
        Layers.Push<UIMailPopup>(p => p.UpdateUI(mail), Constants.kPREFAB_UI_MAIL_POPUP);
        var popup = Layers.GetObject<UIMailPopup>()!;

        popup.OnTouch();
        var choice = SelectPopup();
        Choice(choice, Constants.kITEM_GEM).OnTouch();
        m_Host.Back();
        m_Host.Frames(3);

        Assert.False(Layers.HasKey<UIMailSelectPopup>());
        Assert.True(Layers.HasKey<UIMailPopup>());
        Assert.False(popup.IsSelecting);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.Equal(0, mail.OBTAIN_DT);
        var doc = await ServerDocumentAsync();
        Assert.Equal(0, Qty(doc, Constants.kITEM_GEM));
        Assert.All(doc["MAIL"]!.AsObject(), m => Assert.Equal(0, m.Value!["OBTAIN_DT"]!.GetValue<long>()));

        // A new touch asks again from the start.
        popup.OnTouch();
        // The gem picked before backing out must not still be selected, or the player would start
        // the new choice with one pick already used.
        Assert.DoesNotContain(SelectPopup().m_List, static s => s.IsSelected());
    }

    /// <summary>
    /// Collects a hint mail and a voucher mail together. Hints grow by 1 from the article and 3
    /// from the voucher, tickets by the 2 that were chosen.
    /// </summary>
    [Fact]
    public async Task Collect_all_takes_plain_and_chosen_rewards_of_every_mail_in_one_request()
    {
        TakeFirstAttendance();
        Buy(kVOUCHER_ARTICLE);
        ServerTimePasses(TimeSpan.FromDays(1));
        TakeAttendanceOfTheDay();
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        // A precondition of the test: the hint article costs 5 gems and the first 30 are already
        // spent, so a poorer check-in would make the purchase fail further on with a less clear
        // message.
        Assert.True(gems >= 5, "the second check-in pays too few gems for this test");
        Buy(kHINT_ARTICLE);
        // Taken after the purchase but before collecting: the bought hint is still in the mail,
        // which is why it is added in the sum below.
        int hints = Data.GetItemQty(Constants.kITEM_HINT);
        var mailbox = OpenMailbox();
        Assert.Equal(2, mailbox.m_List.Count);
        // Newest first.
        Assert.Equal(kHINT_ARTICLE.ToString(System.Globalization.CultureInfo.InvariantCulture), mailbox.m_List[0].m_Data!.SHOP_INDEX);

        mailbox.OnTouchObtainAll();
        WaitForRequests();
        var popup = Layers.GetObject<UIMailPopup>()!;
        // No single mail belongs to this popup; it stands for all claimable ones and takes its
        // title from the action instead.
        Assert.Null(popup.m_Data);
        Assert.Equal("Collect all", popup.m_LabelOfTitle!.text);
        Assert.All(Data.m_UserData!.MAIL, static m => Assert.NotEqual(0, m.OPEN_DT));

        popup.OnTouch();
        var choice = SelectPopup();
        Choice(choice, Constants.kITEM_TICKET).OnTouch();
        Choice(choice, Constants.kITEM_HINT).OnTouch();
        choice.OnTouch();
        WaitForRequests();

        // The merged popup closes once everything is collected, whereas the popup of a single mail
        // stays open and offers to delete it.
        Assert.False(Layers.HasKey<UIMailPopup>());
        Assert.Equal(hints + 1 + 3, Data.GetItemQty(Constants.kITEM_HINT));
        Assert.Equal(2, Data.GetItemQty(Constants.kITEM_TICKET));
        Assert.All(Data.m_UserData.MAIL, static m => Assert.NotEqual(0, m.OBTAIN_DT));

        // Both are read and collected now: "delete read" clears the box.
        Layers.Pop<UIItemPopup>();
        mailbox.OnTouchDeleteAll();
        WaitForRequests();
        Assert.Empty(Data.m_UserData.MAIL);
        Assert.Empty(mailbox.m_List);
        Assert.True(mailbox.m_RootOfEmptyMail!.activeSelf);
        // Read last: the service's document is read by signing in as another device.
        var doc = await ServerDocumentAsync();
        Assert.Equal(hints + 4, Qty(doc, Constants.kITEM_HINT));
        Assert.Equal(2, Qty(doc, Constants.kITEM_TICKET));
        // An emptied mailbox may be missing from the document altogether, which counts as empty
        // here.
        Assert.Empty(doc["MAIL"]?.AsObject() ?? new JsonObject());
    }

    /// <summary>
    /// Two units open two choices one after the other, and equal items are merged: 20 + 20 = 40
    /// gems, 3 hints and 2 tickets.
    /// </summary>
    [Fact]
    public void Each_unit_of_a_select_item_is_its_own_choice_and_the_picks_add_up()
    {
        TakeFirstAttendance();
        Buy(kVOUCHER_ARTICLE);
        var mail = Data.m_UserData!.MAIL[0];
        // Two vouchers in one mail: the backend counts SELECT_QTY picks per unit.
        mail.REWARD[0].QTY = 2;
        OpenMailbox();
        Layers.Push<UIMailPopup>(p => p.UpdateUI(mail), Constants.kPREFAB_UI_MAIL_POPUP);
        var popup = Layers.GetObject<UIMailPopup>()!;

        popup.OnTouch();
        var first = SelectPopup();
        Choice(first, Constants.kITEM_GEM).OnTouch();
        Choice(first, Constants.kITEM_HINT).OnTouch();
        first.OnTouch();
        m_Host.Frames(2);
        var second = SelectPopup();
        // The second unit gets a popup of its own, so the picks of the first don't use up its two.
        Assert.NotSame(first, second);
        Assert.True(popup.IsSelecting);
        Choice(second, Constants.kITEM_GEM).OnTouch();
        Choice(second, Constants.kITEM_TICKET).OnTouch();
        second.OnTouch();
        m_Host.Frames(2);

        Assert.False(popup.IsSelecting);
        // Picks are kept per mail id, so choices for different mails don't mix.
        var picks = UIMailSelectPopup.GetSelectedItems()[mail.MAIL_ID];
        Assert.Equal(new[] { (Constants.kITEM_GEM, 40), (Constants.kITEM_HINT, 3), (Constants.kITEM_TICKET, 2) },
            picks.Select(static p => (p.ITEM_CODE, p.QTY)));
        // This client copy was altered; the backend's mail holds one voucher and refuses four picks, changing nothing.
        WaitForRequests();
        Assert.Equal(0, mail.OBTAIN_DT);
        Assert.Equal(0, Data.GetItemQty(Constants.kITEM_GEM));
    }

    /// <summary>
    /// Opening the mailbox only lists the mail and does not read it, so there is nothing that
    /// "delete read" could remove.
    /// </summary>
    [Fact]
    public void Delete_all_with_only_unread_mails_says_so_and_sends_nothing()
    {
        TakeFirstAttendance();
        Buy(kHINT_ARTICLE);
        var mailbox = OpenMailbox();
        int before = Data.m_UserData!.MAIL.Count;

        mailbox.OnTouchDeleteAll();
        m_Host.Frames(2);

        Assert.Equal("There is no opened mail to delete.", ShownToast()?.Message);
        Assert.False(Layers.IsActive<UINetworkProgress>());
        Assert.Equal(before, Data.m_UserData.MAIL.Count);
    }

    /// <summary>
    /// No purchase was made, so the box is empty and the touch ends in a toast without opening the
    /// popup.
    /// </summary>
    [Fact]
    public void Collect_all_with_nothing_to_collect_says_so()
    {
        var mailbox = OpenMailbox();
        Assert.True(mailbox.m_RootOfEmptyMail!.activeSelf);
        mailbox.OnTouchObtainAll();
        m_Host.Frames(2);
        Assert.Equal("There is no mail to collect.", ShownToast()?.Message);
        Assert.False(Layers.HasKey<UIMailPopup>());
    }

    /// <summary>
    /// One button does both steps: the first touch collects the hint, and once the label has
    /// changed to "Delete" the second removes the mail, closes the popup and empties the list
    /// behind it.
    /// </summary>
    [Fact]
    public async Task A_collected_mail_offers_delete_and_deleting_it_refreshes_the_list()
    {
        TakeFirstAttendance();
        Buy(kHINT_ARTICLE);
        var mailbox = OpenMailbox();
        mailbox.m_List[0].OnTouch();
        WaitForRequests();
        var popup = Layers.GetObject<UIMailPopup>()!;
        popup.OnTouch();
        WaitForRequests();
        Assert.Equal(1, Data.GetItemQty(Constants.kITEM_HINT));
        // The popup showing the granted item lies above the mail and is closed before the button
        // is used again.
        Layers.Pop<UIItemPopup>();
        Assert.Equal("Delete", popup.m_LabelOfButton!.text);

        popup.OnTouch();
        WaitForRequests();

        Assert.False(Layers.HasKey<UIMailPopup>());
        Assert.Empty(Data.m_UserData!.MAIL);
        Assert.Empty(mailbox.m_List);
        Assert.True(mailbox.m_RootOfMailPopup!.activeSelf);
        Assert.Empty((await ServerDocumentAsync())["MAIL"]?.AsObject() ?? new JsonObject());
    }

    /// <summary>
    /// The backend has the last word on which mails are out of date. The client's copy is given an
    /// end in the past, and the mail must still be listed after the answer.
    /// </summary>
    [Fact]
    public async Task Opening_the_mailbox_asks_the_backend_to_drop_out_of_date_mails_and_shows_what_it_keeps()
    {
        TakeFirstAttendance();
        Buy(kHINT_ARTICLE);
        // This device believes the mail ran out an hour ago; the backend knows it has no end.
        var mail = Data.m_UserData!.MAIL[0];
        long now = Network.GetLocalCurrentTime();
        // In milliseconds: the mail began two hours ago and ended one hour ago.
        mail.STDT = now - 7_200_000;
        mail.EDDT = now - 3_600_000;

        // Pushed directly and not through OpenMailbox(), because the test must see the state
        // before the answer: list hidden, progress shown.
        var mailbox = Push<UIMail>(Constants.kPREFAB_UI_MAIL);
        Assert.False(mailbox.m_RootOfMailPopup!.activeSelf);
        Assert.True(Layers.IsActive<UINetworkProgress>());
        WaitForRequests();

        Assert.True(mailbox.m_RootOfMailPopup.activeSelf);
        var doc = await ServerDocumentAsync();
        Assert.Single(doc["MAIL"]!.AsObject());
        Assert.Single(mailbox.m_List);
    }

    /// <summary>
    /// Sends the request itself with a fixed 2, where the screen would draw its row at random, so
    /// the gems paid don't vary between runs. The callback only reports that the answer came; the
    /// wait after it lets any remaining requests finish.
    /// </summary>
    private void TakeAttendanceOfTheDay()
    {
        bool done = false;
        Network.ReqAttendance(2, false, _ => done = true);
        Assert.True(Run(() => done), "the day's check-in was not granted");
        WaitForRequests();
    }
}
