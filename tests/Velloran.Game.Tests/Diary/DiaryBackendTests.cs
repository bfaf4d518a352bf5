/*
 * Walks the diary through touches against a real backend and compares what the screens show with
 * what the backend has stored. A test first writes the player's stored document through
 * PrepareAsync, which signs in again unless told not to, then opens the lobby and taps buttons by
 * their object names. Waiting is explicit: WaitForRequests for answers, AfterFade for a viewer
 * behind its fade, PlayToEnd for a whole episode. Game state is read from the shared Data, Layers
 * and StoryManager.Instance, and StoredAsync or StartedIndexAsync then read the backend's side, so
 * a change made only on the screen is caught.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.Diary;

/// <summary>The diary's pages, viewers and requests, by touches on the real screens against the real backend.</summary>
public sealed class DiaryBackendTests : DiaryFixture
{
    [Fact]
    public async Task The_diary_opens_from_the_lobby_once_a_character_is_met_from_prepared_state()
    {
        // Settled alone adds no cleared episode, so nobody has been met and the button can only
        // answer with a toast.
        await PrepareAsync(doc => Settled(doc, 1));
        var lobby = OpenLobby();
        Tap(FindObject(lobby.gameObject, "BtnDiary"));
        m_Host.Frame();
        Assert.False(Layers.HasKey<UIDiary>());
        Assert.Equal("Clear the Prologue to meet this character.", ShownToast()?.Message);

        // The lobby stays open while the document is replaced and read again, so the same button
        // must now judge by the new data. MetEveryone adds episodes 100 and 101 to CLEAR.
        await PrepareAsync(doc => MetEveryone(doc));
        var diary = TouchDiary(lobby);
        Assert.Equal(UIDiary.kPAGE.Info, diary.Page);
        // The diary opens on character 2, which is the first of the four tabs, as the flags below
        // show.
        Assert.Equal(2, diary.m_CharacterIndex);
        Assert.Equal("Ren's Diary", diary.m_LabelOfTitle!.text);
        Assert.Equal("Ren Aldous", diary.m_LabelOfName!.text);
        Assert.Equal(new[] { true, false, false, false }, diary.m_ListOfTab.Select(static t => t.IsActive));
        // Night 1 belongs to episode 111, which is not in CLEAR here; the next test clears it and
        // gets the OPEN sprite.
        Assert.Equal("DIARY_2_NIGHT1_CLOSE", diary.m_ArrayOfNightSprite[0]!.spriteName);
        Assert.Contains("DIARY", Played);

        m_Host.Back();
        Assert.False(Layers.HasKey<UIDiary>());
    }

    [Fact]
    public async Task A_night_read_before_shows_its_picture_and_its_replay_returns_to_the_viewer_granting_nothing_from_prepared_state()
    {
        await PrepareAsync(doc =>
        {
            // Seven gems and no favour row are the baseline: after the replay the stored values
            // must still be 7 and 0.
            MetEveryone(doc, gems: 7);
            Clear(doc, 111);
            // Set after MetEveryone, because that goes through Settled, which writes scene 2 and
            // would overwrite the 5.
            doc["STORY"]!["SCENE_NUMBER"] = 5;
        });
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            // Keeps only warnings that name this picture, so other log lines cannot disturb the
            // count.
            if (level == LogLevel.Warning && message.Contains("illust_2_1", StringComparison.Ordinal)) warnings.Add(message);
        }
        // The log is static and outlives the test, so the finally block takes the sink off even
        // when an assertion throws.
        EngineLog.AddSink(Sink);
        try
        {
            var lobby = OpenLobby();
            var diary = TouchDiary(lobby);
            Assert.Equal("DIARY_2_NIGHT1_OPEN", diary.m_ArrayOfNightSprite[0]!.spriteName);
            Assert.Equal("DIARY_2_NIGHT2_CLOSE", diary.m_ArrayOfNightSprite[1]!.spriteName);
            Assert.Equal("DIARY_2_CLOSE", diary.m_SpriteOfIllust!.spriteName);

            // What was not seen yet stays closed.
            TouchButton(diary, "BtnNight2");
            Assert.Equal("You don't have this illustration yet.", ShownToast()?.Message);
            TouchButton(diary, "BtnIllust");
            Assert.Equal("Reach this ending first.", ShownToast()?.Message);
            // A fade would need a moment to appear, so a few frames pass before its absence counts
            // as proof that neither touch opened a viewer.
            m_Host.Frames(3);
            Assert.False(Layers.HasKey<UIFade>());

            TouchButton(diary, "BtnNight1");
            var viewer = AfterFade<UIDiaryIllust>();
            Assert.Equal(111, viewer.m_ReplayStoryIndex);
            Assert.Equal("Ren's First Night", viewer.m_LabelOfTitle!.text);
            // The picture is not in these bundles: the viewer shows without it and the log says so once.
            Assert.False(viewer.m_TextureOfIllust!.enabled);
            // Fails both when the missing picture goes unreported and when it is reported more
            // than once.
            Assert.Single(warnings);

            // The picture alone, then the interface again by the back key.
            TouchButton(viewer, "BtnView");
            Assert.False(viewer.IsGUIShown);
            // With the interface hidden, the back key is spent on bringing it back; the viewer
            // stays open until a later press.
            m_Host.Back();
            Assert.True(viewer.IsGUIShown);
            Assert.True(Layers.HasKey<UIDiaryIllust>());

            TouchButton(viewer, "BtnReplay");
            // IsReplay is checked here because PlayToEnd waits only for IsPlay, which a first
            // reading would satisfy as well.
            Assert.True(Run(() => StoryManager.Instance.IsReplay() && StoryManager.Instance.IsPlay()), "the replay did not start");
            // The three layers are hidden rather than closed, so the same objects can be checked
            // for being active again once the replay ends.
            Assert.False(viewer.gameObject.activeSelf);
            Assert.False(diary.gameObject.activeSelf);
            Assert.False(lobby.gameObject.activeSelf);
            PlayToEnd();

            Assert.True(viewer.gameObject.activeSelf && diary.gameObject.activeSelf && lobby.gameObject.activeSelf);
            Assert.Null(StoryManager.Instance.ClearRewards);
            var stored = await StoredAsync();
            Assert.Equal(7, StoredQty(stored, Constants.kITEM_GEM));
            Assert.Equal(0, StoredFavor(stored, 2));
            // Single also fails if the replay had added a second row for 111. DT must still be the
            // 1 that Clear wrote, which shows the first reading's record was left alone.
            var clear = ((JsonArray)stored["STORY"]!["CLEAR"]!).Single(c => (int)c!["INDEX"]! == 111)!;
            Assert.Equal(1, (long)clear["DT"]!);

            // Back from the picture: the diary again, after the fade.
            m_Host.Back();
            // Both conditions are needed: the viewer must be gone and the fade must have lifted
            // before the diary counts as reached.
            Assert.True(Run(() => !Layers.HasKey<UIDiaryIllust>() && !Layers.HasKey<UIFade>(), 10));
            Assert.True(Layers.HasKey<UIDiary>());
        }
        finally
        {
            EngineLog.RemoveSink(Sink);
        }
    }

    [Fact]
    public async Task A_memory_is_bought_with_gems_once_and_playing_it_again_grants_nothing_from_prepared_state()
    {
        await PrepareAsync(doc =>
        {
            // The price shown is 30, so 40 gems pay for one purchase and leave 10. The favour of
            // 20 is what puts the memory on sale rather than locked.
            MetEveryone(doc, gems: 40);
            SetFavor(doc, 2, 20);
        });
        var lobby = OpenLobby();
        var diary = TouchDiary(lobby);
        var memory = Assert.Single(diary.m_ListOfMemory);
        Assert.Equal(UIDiaryMemoryButton.kSTATUS.Sale, memory.m_Status);
        Assert.Equal("Memory 1", memory.m_LabelSaleButton!.text);
        Assert.Equal("30", memory.m_LabelOfPrice!.text);

        Tap(memory.m_RootOfSale!);
        Assert.True(Run(() => StoryManager.Instance.GetCurrentDirectionData()?.INDEX == 151), "the memory did not start");
        // A memory started from the diary closes the diary and hides the lobby, unlike a replay
        // from the viewer, which keeps the diary hidden underneath.
        Assert.False(Layers.HasKey<UIDiary>());
        Assert.False(lobby.gameObject.activeSelf);
        Assert.False(StoryManager.Instance.IsReplay());
        // 40 - 30 = 10 already before the episode is played, so the price is taken at the start
        // and not at the end.
        Assert.Equal(10, Data.GetItemQty(Constants.kITEM_GEM));
        PlayToEnd();
        Assert.True(lobby.gameObject.activeSelf);
        var bought = await StoredAsync();
        Assert.Equal(10, StoredQty(bought, Constants.kITEM_GEM));
        // Kept as a baseline for the second reading. The exact gain depends on the options
        // PlayToEnd takes, so only a rise above 20 is required.
        int favour = StoredFavor(bought, 2);
        Assert.True(favour > 20, "the first reading's choices raised no favour");
        Assert.Contains(151, ((JsonArray)bought["STORY"]!["PURCHASE_STORY"]!).Select(static p => (int)p!["INDEX"]!));

        // Bought: the same button plays it again, for nothing and granting nothing.
        while (Layers.GetObject<UIItemPopup>() is not null) m_Host.Back();
        // The purchase closed the earlier diary, so both the diary and its memory button have to
        // be fetched again; the old references point at a layer that is gone.
        diary = TouchDiary(lobby);
        memory = Assert.Single(diary.m_ListOfMemory);
        Assert.Equal(UIDiaryMemoryButton.kSTATUS.Purchased, memory.m_Status);
        Tap(memory.m_RootOfPurchased!);
        Assert.True(Run(() => StoryManager.Instance.GetCurrentDirectionData()?.INDEX == 151), "the memory did not start again");
        PlayToEnd();
        var again = await StoredAsync();
        // The second reading must leave three things as they were: 10 gems, the favour measured
        // after the first reading, and a single purchase row for 151.
        Assert.Equal(10, StoredQty(again, Constants.kITEM_GEM));
        Assert.Equal(favour, StoredFavor(again, 2));
        Assert.Single((JsonArray)again["STORY"]!["PURCHASE_STORY"]!, static p => (int)p!["INDEX"]! == 151);
    }

    [Fact]
    public async Task The_full_puzzle_pays_its_reward_once_and_spare_pieces_are_exchanged_from_prepared_state()
    {
        await PrepareAsync(doc =>
        {
            MetEveryone(doc);
            // Codes 270 to 278 are the nine pieces. One of each completes the picture, and the
            // four of code 270 leave 4 - 1 = 3 spares, the number on the label.
            for (int code = 270; code <= 278; code++) SetItem(doc, code, code == 270 ? 4 : 1);
        });
        var diary = TouchDiary(OpenLobby());
        TouchButton(diary, "BtnPuzzle");
        Assert.Equal(UIDiary.kPAGE.Puzzle, diary.Page);
        // The puzzle page belongs to no character, which the diary expresses as index -1 with no
        // active tab.
        Assert.Equal(-1, diary.m_CharacterIndex);
        Assert.DoesNotContain(diary.m_ListOfTab, static t => t.IsActive);
        // Every piece held: the whole picture instead of the pieces.
        Assert.True(diary.m_RootOfPuzzleIllust!.activeSelf);
        Assert.All(diary.m_ListOfPuzzle, static s => Assert.False(s.gameObject.activeSelf));
        Assert.Equal("Spare pieces: 3", diary.m_LabelOfDuplicateQty!.text);

        TouchButton(diary, "BtnPuzzleReward");
        WaitForRequests();
        var popup = Layers.GetObject<UIMailPopup>();
        Assert.NotNull(popup);
        var mail = Assert.Single(Data.m_UserData!.MAIL);
        Assert.Equal(MailData.kTYPE.PuzzleReward, mail.TYPE);
        // The reward arrives as a mail that is already opened, and PUZZLE_REWARD_DT marks it as
        // taken; the second press below depends on that mark.
        Assert.NotEqual(0, mail.OPEN_DT);
        Assert.NotEqual(0, Data.m_UserData.PUZZLE_REWARD_DT);
        m_Host.Back();
        Assert.False(Layers.HasKey<UIMailPopup>());

        TouchButton(diary, "BtnPuzzleReward");
        WaitForRequests();
        Assert.Equal("You have already collected the puzzle reward.", ShownToast()?.Message);
        Assert.False(Layers.HasKey<UIMailPopup>());
        // Still the one mail of the first press, so the toast was not shown on top of a second
        // payment.
        Assert.Single(Data.m_UserData.MAIL);

        // Read after the reward, which may itself change the gems, so that the difference below
        // comes from the exchange alone.
        int gems = Data.GetItemQty(Constants.kITEM_GEM);
        TouchButton(diary, "BtnPuzzleExchange");
        WaitForRequests();
        // The table value is added once for the whole exchange of three spares, not once per
        // piece. The stored check further down pins it to 30.
        Assert.Equal(gems + TableManager.Instance.GetValue(Constants.kVALUE_EXCHANGE_PUZZLE_REWARD), Data.GetItemQty(Constants.kITEM_GEM));
        Assert.Equal("Spare pieces: 0", diary.m_LabelOfDuplicateQty.text);
        Assert.Equal(diary.m_ColorOfDisableLabel, diary.m_LabelOfPuzzleDuplicateButton!.color);
        TouchButton(diary, "BtnPuzzleExchange");
        WaitForRequests();
        Assert.Equal("Not enough spare pieces to exchange.", ShownToast()?.Message);

        var stored = await StoredAsync();
        // Of the four pieces one remains, so the exchange takes only duplicates and the puzzle
        // stays complete.
        Assert.Equal(1, StoredQty(stored, 270));
        Assert.Equal(gems + 30, StoredQty(stored, Constants.kITEM_GEM));
        Assert.Single((JsonArray)stored["MAIL"]!);
    }

    [Fact]
    public async Task Refused_requests_leave_the_diary_as_it_was_and_pay_nothing_from_prepared_state()
    {
        // This state is the one the game reads: 40 gems, favour for the memory, episode 111
        // cleared, all nine pieces and no reward taken.
        await PrepareAsync(doc =>
        {
            MetEveryone(doc, gems: 40);
            SetFavor(doc, 2, 20);
            Clear(doc, 111);
            doc["STORY"]!["SCENE_NUMBER"] = 5;
            for (int code = 270; code <= 278; code++) SetItem(doc, code, 1);
        });
        // Meanwhile, on another device, the reward was taken, the gems spent, and the round's progress reset.
        await PrepareAsync(doc =>
        {
            // Written without signing in again, so the game goes on showing the earlier state
            // while the backend holds this one. The touches below therefore look allowed on screen
            // and can only be turned down by the backend.
            doc["PUZZLE_REWARD_DT"] = 5;
            // A quantity of 0 removes the item's row, and StoredQty reads a missing row as 0.
            SetItem(doc, Constants.kITEM_GEM, 0);
            var clear = (JsonArray)doc["STORY"]!["CLEAR"]!;
            clear.Remove(clear.Single(static c => (int)c!["INDEX"]! == 111));
        }, reload: false);
        var lobby = OpenLobby();
        var diary = TouchDiary(lobby);

        var memory = Assert.Single(diary.m_ListOfMemory);
        // The button still offers the sale because the game's copy holds 40 gems, but the backend
        // has none to take the 30 from.
        Tap(memory.m_RootOfSale!);
        WaitForRequests();
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        Assert.True(Layers.HasKey<UIDiary>() && diary.gameObject.activeSelf && lobby.gameObject.activeSelf);
        Assert.Equal(UIDiaryMemoryButton.kSTATUS.Sale, memory.m_Status);

        // The picture itself opens from the game's own copy, where 111 is still cleared; the
        // refusal comes only with the replay request.
        TouchButton(diary, "BtnNight1");
        var viewer = AfterFade<UIDiaryIllust>();
        TouchButton(viewer, "BtnReplay");
        WaitForRequests();
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        // Replay mode must be off again as well, or the next episode could be taken for a replay.
        Assert.False(StoryManager.Instance.IsReplay());
        Assert.True(viewer.gameObject.activeSelf && diary.gameObject.activeSelf && lobby.gameObject.activeSelf);
        m_Host.Back();
        Assert.True(Run(() => !Layers.HasKey<UIDiaryIllust>() && !Layers.HasKey<UIFade>(), 10));

        TouchButton(diary, "BtnPuzzle");
        // Remembered before the press and compared after it: a refused claim must not repaint the
        // button as if the reward had been collected.
        var color = diary.m_SpriteOfPuzzleRewardButton!.color;
        TouchButton(diary, "BtnPuzzleReward");
        WaitForRequests();
        Assert.False(Layers.HasKey<UIMailPopup>());
        Assert.Equal(color, diary.m_SpriteOfPuzzleRewardButton.color);
        Assert.Empty(Data.m_UserData!.MAIL);

        var stored = await StoredAsync();
        Assert.Equal(0, StoredQty(stored, Constants.kITEM_GEM));
        // The pattern accepts a missing node, a null and an empty array alike, since a player who
        // never had a mail or a purchase may have no such array. Only an array with rows fails.
        Assert.True(stored["MAIL"] is not JsonArray { Count: > 0 });
        Assert.True(stored["STORY"]!["PURCHASE_STORY"] is not JsonArray { Count: > 0 });
    }

    [Fact]
    public async Task Owned_cut_scenes_open_full_screen_and_a_tap_closes_them_from_prepared_state()
    {
        await PrepareAsync(doc =>
        {
            MetEveryone(doc);
            // Item 401 is the only cut scene held, so the first slot is open and 402 to 406 stay
            // closed.
            SetItem(doc, 401, 1);
        });
        var diary = TouchDiary(OpenLobby());
        TouchButton(diary, "BtnStory");
        Assert.Equal(UIDiary.kPAGE.Story, diary.Page);
        Assert.Equal(new[] { "story_401_open", "story_402_close", "story_403_close", "story_404_close", "story_405_close", "story_406_close" },
            diary.m_ListOfIllustSlot.Select(static s => s.m_SpriteOfSlot!.spriteName));

        Tap(diary.m_ListOfIllustSlot[1].gameObject);
        m_Host.Frame();
        Assert.Equal("You don't have this illustration yet.", ShownToast()?.Message);
        Assert.False(Layers.HasKey<UIFade>());

        Tap(diary.m_ListOfIllustSlot[0].gameObject);
        var scene = AfterFade<UIDiaryCutScene>();
        Assert.Equal("cut_1", scene.m_Data!.IMAGE_NAME);
        // Taps a point of the screen instead of a named button. The scene is gone after a single
        // frame, with no fade to wait for, and the diary is still beneath it.
        m_Host.Tap(0f, 0f);
        m_Host.Frame();
        Assert.False(Layers.HasKey<UIDiaryCutScene>());
        Assert.True(Layers.HasKey<UIDiary>());
    }

    [Fact]
    public async Task After_a_character_ending_the_memory_popup_offers_that_characters_memories_from_prepared_state()
    {
        await PrepareAsync(doc =>
        {
            MetEveryone(doc, gems: 40);
            // Character 3 must match the index given to UpdateUI below; this favour is what puts
            // memory 152 on sale.
            SetFavor(doc, 3, 20);
        });
        var lobby = OpenLobby();
        // Stands in for the end of an episode: the lobby is hidden and the ending pushed directly,
        // so no story has to be played first.
        lobby.Hide();
        Layers.Push<UIEndingIllust>(static layer => layer.UpdateUI(3), Constants.kPREFAB_UI_ENDING_ILLUST);
        var ending = Layers.GetObject<UIEndingIllust>()!;
        TouchButton(ending, "Confirm");
        var popup = Layers.GetObject<UIMemoryPopup>();
        Assert.NotNull(popup);
        var memory = Assert.Single(popup!.m_ListOfMemoryButton);
        Assert.Equal(152, memory.m_Data!.INDEX);
        Assert.Equal(UIDiaryMemoryButton.kSTATUS.Sale, memory.m_Status);

        Tap(memory.m_RootOfSale!);
        Assert.True(Run(() => StoryManager.Instance.GetCurrentDirectionData()?.INDEX == 152), "the memory did not start");
        // The memory replaces the way back to the title: the ending and the popup are gone, no fade to the title.
        Assert.False(Layers.HasKey<UIMemoryPopup>());
        Assert.False(Layers.HasKey<UIEndingIllust>());
        Assert.False(Layers.HasKey<UITitle>());
        // 40 - 30 = 10: a memory bought from this popup costs the same as one bought in the diary.
        Assert.Equal(10, Data.GetItemQty(Constants.kITEM_GEM));
    }

    [Fact]
    public void A_random_box_article_of_the_shop_opens_the_chance_table()
    {
        Layers.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
        Layers.Notify<UIShop>(UIShop.kNOTIFY.ShowPackage);
        m_Host.Frame();
        var shop = Layers.GetObject<UIShop>()!;
        var slots = shop.gameObject.GetComponentsInChildren<UIShopPackageSlot>();
        // Articles 301 and 303 are checked together, so a chance button shown on all packages, or
        // on none, would fail.
        Assert.True(slots.Single(static s => s.m_Data!.INDEX == 301).m_RootOfChance!.activeSelf);
        Assert.False(slots.Single(static s => s.m_Data!.INDEX == 303).m_RootOfChance!.activeSelf);

        Tap(slots.Single(static s => s.m_Data!.INDEX == 301).m_RootOfChance!);
        m_Host.Frame();
        var chances = Layers.GetObject<UIViewChancePopup>();
        Assert.NotNull(chances);
        // The chance button lies within the package slot, so its tap must not open the package
        // popup too.
        Assert.False(Layers.HasKey<UIPackagePopup>());
        Assert.Contains(chances!.Rows, static r => r is UIViewChanceInfoSlot info && info.m_LabelOfProb!.text == "40.000%");
        m_Host.Back();
        Assert.False(Layers.HasKey<UIViewChancePopup>());
        Assert.True(Layers.HasKey<UIShop>());
    }

    /// <summary>
    /// Runs the same touches twice: with episode 136 in CLEAR they must start a replay, without it
    /// a real first reading that the backend records.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_hidden_ending_opens_with_the_whole_puzzle_and_replays_only_once_seen_from_prepared_state(bool seenBefore)
    {
        await PrepareAsync(doc =>
        {
            MetEveryone(doc);
            doc["STORY"]!["SCENE_NUMBER"] = 13;
            for (int code = 270; code <= 278; code++) SetItem(doc, code, 1);
            if (seenBefore)
            {
                // As the first reading left it: the options taken are recorded, and the replay takes them again.
                Clear(doc, 136);
                // Clear writes an empty SELECT, so the options taken are filled in afterwards on
                // the row it has just added.
                var clear = ((JsonArray)doc["STORY"]!["CLEAR"]!).Single(static c => (int)c!["INDEX"]! == 136)!;
                clear["SELECT"] = new JsonArray(136011, 136021, 136031);
            }
        });
        var lobby = OpenLobby();
        var diary = TouchDiary(lobby);
        TouchButton(diary, "BtnPuzzle");
        TouchButton(diary, "BtnHiddenEnding");

        Assert.True(Run(() => StoryManager.Instance.GetCurrentDirectionData()?.INDEX == 136), "the hidden ending did not start");
        Assert.Equal(seenBefore, StoryManager.Instance.IsReplay());
        Assert.False(Layers.HasKey<UIDiary>());
        Assert.False(lobby.gameObject.activeSelf);
        if (seenBefore)
        {
            // Seen before: a replay that saves nothing and ends back in the lobby, the round going on.
            PlayToEnd();
            Assert.True(lobby.gameObject.activeSelf);
            Assert.False(Layers.HasKey<UIEndingIllust>());
            var stored = await StoredAsync();
            // The round is still 0 and the name still the one Settled wrote, so the replayed
            // ending did not alter the player's progress.
            Assert.Equal(0, (int)stored["STORY"]!["ROUND"]!);
            Assert.Equal("Ada", (string)stored["NAME"]!);
        }
        else
        {
            // Played for real: the backend was asked to start it.
            Assert.Equal(136, await StartedIndexAsync());
        }
    }

    [Fact]
    public async Task Without_every_piece_the_hidden_ending_does_not_start_from_prepared_state()
    {
        await PrepareAsync(doc =>
        {
            MetEveryone(doc);
            // Stops at 277, so eight of the nine pieces are held and 278 is missing.
            for (int code = 270; code <= 277; code++) SetItem(doc, code, 1);
        });
        var diary = TouchDiary(OpenLobby());
        TouchButton(diary, "BtnPuzzle");
        TouchButton(diary, "BtnHiddenEnding");
        // Lets any request finish first, so that a late answer cannot start the episode after the
        // checks have passed.
        WaitForRequests();

        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        Assert.True(Layers.HasKey<UIDiary>());
        Assert.Equal(0, await StartedIndexAsync());
    }
}
