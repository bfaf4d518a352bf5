using System.Text.Json.Nodes;
using Velloran.Engine;

namespace Velloran.Game.Tests.EndToEnd;

/// <summary>
/// A new player's first screens drawn off screen by the window's renderer and looked at as a
/// player would: no flat white block where a glow belongs, and every line of text on the screen
/// in front readable against what is drawn behind it (4.5:1, or 3:1 for large text). Each
/// picture is kept under "rendered/" beside the tests.
/// </summary>
public sealed class RenderedScreenTests : EndToEndFixture
{
    private const double kNORMAL = 4.5;
    private const double kLARGE = 3.0;
    // Text of at least this many pixels (bold: the second figure) counts as large.
    private const float kLARGE_PX = 24f;
    private const float kLARGE_BOLD_PX = 18.5f;

    private const int kEPISODE = 101;
    // The prologue's row where Pip first speaks, on stage; his head in his 600 x 1200 figure (the cast's recipe).
    private const int kPIP_ROW = 17;
    private const int kPIP = 99;
    private const float kPIP_HEAD_Y = 400f;
    private const float kPIP_HEAD_R = 96f;
    private const float kBODY_HEIGHT = 1200f;
    // The first episode's priced option: the rooftop view, a picture bought with gems.
    private const int kROOFTOP_VIEW = 101011;

    private readonly List<string> m_Faults = new();

    [Fact]
    public void A_new_players_first_screens_show_no_white_blocks_and_their_text_stands_out_from_what_is_behind_it()
    {
        using var metrics = RenderedFrame.UseRealTextMetrics();
        var title = FirstStartToSignedInTitle();
        m_Host.Frames(10);
        Look("title", title);
        CloseNotices();

        // Touch-to-start: the name first, then the prologue's title card at full strength.
        Tap(title, "BtnTouchToStart");
        var name = WaitForTop<UIInputNamePopup>();
        m_Host.Frames(10);
        Look("name", name);
        m_Host.Type("Ada\r");
        m_Host.Frame();
        AddUntilStep("the name question", () => OpenPopup() is not null);
        m_Host.Frames(20);
        Look("yes-no", OpenPopup()!);
        WaitForPopupAndConfirm(string.Format(System.Globalization.CultureInfo.InvariantCulture, Local(UIInputNamePopup.kSTRING_DECIDE_NAME), "Ada"));
        var logo = WaitForLayer<UIStoryLogo>();
        m_Host.Seconds(UIStoryLogo.kFADE_IN_END + 0.3f);
        Look("prologue-card", logo);

        AddUntilStep("the prologue plays", () => Story.IsPlay() && !Layers.HasKey<UIStoryLogo>());
        AddUntilStep("a line is typed out", () => !Story.IsEnableDirection(), 10);
        Look("prologue-line", Layers.GetObject<UIScript>()!, Layers.GetObject<UIStoryOption>()!);

        // Pip introduces himself on the pier: his face, mouth and all, stays above the talk box.
        for (int i = 0; i < 40 && Story.GetCurrentIndex() < kPIP_ROW; i++)
        {
            AddUntilStep($"row {Story.GetCurrentIndex()} finishes", () => !Story.IsEnableDirection() || Story.State == StoryManager.kSTATE.Select, 20);
            if (Story.GetCurrentIndex() >= kPIP_ROW) break;
            if (Story.State == StoryManager.kSTATE.Select)
            {
                ReadUntilChoice();
                Choose(FirstFree(Select));
                AddUntilStep("the option is taken", () => Story.State != StoryManager.kSTATE.Select, 20);
            }
            else TapEmpty();
        }
        AddUntilStep("Pip's line is typed out", () => Story.GetCurrentIndex() == kPIP_ROW && !Story.IsEnableDirection(), 20);
        m_Host.Frames(20);
        var talk = Layers.GetObject<UIScript>()!;
        Look("prologue-pip", talk);
        var pipOnStage = World.FindObjectsOfType<UIBaseCharacterSlot>().Single(c => c.Data?.CODE == kPIP && c.m_TextureOfBody is { isActiveAndEnabled: true });
        var body = RenderedFrame.PixelRect(pipOnStage.m_TextureOfBody!);
        int chin = body.y0 + (int)((kPIP_HEAD_Y + kPIP_HEAD_R) / kBODY_HEIGHT * (body.y1 - body.y0));
        foreach (var box in talk.CacheGameObject.GetComponentsInChildren<UISprite>().Where(b => b.isActiveAndEnabled && b.finalAlpha > 0.1f && b.width >= 400))
            Assert.True(RenderedFrame.PixelRect(box).y0 >= chin, $"the talk box {box.name} (top {RenderedFrame.PixelRect(box).y0}) covers Pip's face (chin {chin})");

        ReadToEnd();
        AddUntilStep("back in the lobby", () => Layers.IsActive<UILobby>() && !Layers.HasKey<UIFade>() && Story.GetCurrentDirectionData() is null, 60);
        m_Host.Frames(5);
        if (Layers.HasKey<UITutorial>()) FinishTutorial();
        var items = WaitForLayer<UIItemPopup>();
        m_Host.Seconds(1f);
        Look("received", items);

        // Pip's popup for a player out of hints: Pip's face, its words in the panel, its buttons inside it.
        TakeClearRewards();
        Layers.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER);
        Layers.Notify<UICharacterPopup>(UICharacterPopup.kNOTIFY.Hint);
        var pip = WaitForLayer<UICharacterPopup>();
        m_Host.Frames(5);
        Look("hint-popup", pip);
        // The face is blended into the body picture.
        Assert.Contains("+face_", pip.m_TextureOfCharacter!.mainTexture!.name, StringComparison.Ordinal);
        Assert.NotEqual("", pip.m_LabelOfText!.text);
        var bubble = RenderedFrame.PixelRect(pip.CacheTransform.Find("Bubble")!.gameObject.GetComponent<UISprite>()!);
        foreach (var button in pip.Buttons)
        {
            var r = RenderedFrame.PixelRect(button.m_SpriteOfButton!);
            Assert.True(r.y0 >= bubble.y0 && r.y1 <= bubble.y1, $"the button \"{button.m_LabelOfText!.text}\" stands outside Pip's panel");
        }

        // The favour card of a choice that pleased Ren: his face in its ring.
        Layers.Push<UIFavorEffect>(effect => effect.UpdateUI(2, 3), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        var favour = WaitForLayer<UIFavorEffect>();
        m_Host.Frames(10);
        Look("favour", favour);
        Assert.True(favour.m_SpriteOfFace!.isValid, "the favour card shows an empty frame");

        // Every picture a screen asked for was in its atlas.
        m_Faults.AddRange(Warnings.Where(w => w.Contains("is not in atlas", StringComparison.Ordinal)).Distinct());
        Assert.True(m_Faults.Count == 0, string.Join("\n", m_Faults));
    }

    [Fact]
    public void The_built_in_prologue_draws_its_option_bar_and_faces_from_the_shipped_pictures()
    {
        using var metrics = RenderedFrame.UseRealTextMetrics();
        using (HoldDownload())
        {
            Boot();
            var bundle = WaitForLayer<UIBundle>();
            AddUntilStep("the download starts", () => bundle.m_State == UIBundle.kSTATE.Download);
            Tap(bundle, "BtnPrologue");
        }
        AddUntilStep("the prologue plays", () => Story.IsPlay());
        AddUntilStep("a line is typed out", () => !Story.IsEnableDirection(), 10);
        Look("built-in-line", Layers.GetObject<UIScript>()!, Layers.GetObject<UIStoryOption>()!);
        for (int i = 0; i < 6; i++)
        {
            TapEmpty();
            m_Host.Frames(40);
        }
        m_Host.Key(KeyCode.L);
        var log = WaitForLayer<UILog>();
        m_Host.Frames(30);
        Look("built-in-backlog", log);
        var missing = Warnings.Where(w => w.Contains("atlas", StringComparison.OrdinalIgnoreCase)).Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        Assert.True(m_Faults.Count == 0, string.Join("\n", m_Faults));
    }

    [Fact]
    public async Task A_returning_player_with_gems_reads_the_bought_rooftop_view_with_its_faces_clear_of_the_narration()
    {
        using var metrics = RenderedFrame.UseRealTextMetrics();
        FirstStartToSignedInTitle();
        await SeedPlayerAsync(1, 30);
        var lobby = TouchToStart(StartAgainToSignedInTitle());
        CloseDailyPopups();
        Tap(lobby, "BtnEpisode");
        AddUntilStep("the first episode plays", () => Story.IsPlay() && Story.GetCurrentDirectionData()?.INDEX == kEPISODE);
        ReadUntilChoice();
        Choose(kROOFTOP_VIEW);
        AddUntilStep("the option is taken", () => Story.State != StoryManager.kSTATE.Select, 20);
        for (int row = 0; row < 3; row++)
        {
            AddUntilStep("a line over the rooftop view is typed out", () => !Story.IsEnableDirection() && Layers.GetObject<UIScript>() is { } s && s.CacheGameObject.activeInHierarchy, 20);
            m_Host.Frames(20);
            var script = Layers.GetObject<UIScript>()!;
            Look($"rooftop-view-{Story.GetCurrentIndex()}", script);
            var slot = World.FindObjectsOfType<UIBaseIllustSlot>().FirstOrDefault(i => i.m_Texture is { isActiveAndEnabled: true, mainTexture: not null } && i.Data?.IMAGE_NAME == "cut_1");
            Assert.True(slot is not null, $"row {Story.GetCurrentIndex()}: the bought view is not on screen");
            var picture = RenderedFrame.PixelRect(slot!.m_Texture!);
            var boxes = script.CacheGameObject.GetComponentsInChildren<UISprite>().Where(b => b.isActiveAndEnabled && b.finalAlpha > 0.1f && b.width >= 400).ToList();
            Assert.NotEmpty(boxes);
            // The words' box stays below every face of the picture.
            foreach (var (fx0, fy0, fx1, fy1) in PictureFaces.Of("cut_1"))
            {
                int faceBottom = picture.y0 + (int)(fy1 * (picture.y1 - picture.y0));
                foreach (var box in boxes)
                    Assert.True(RenderedFrame.PixelRect(box).y0 >= faceBottom, $"row {Story.GetCurrentIndex()}: {box.name} (top {RenderedFrame.PixelRect(box).y0}) covers a face of the picture (bottom {faceBottom})");
            }
            TapEmpty();
        }
        Assert.True(m_Faults.Count == 0, string.Join("\n", m_Faults));
    }

    [Fact]
    public async Task Prepared_four_nights_in_the_lobby_and_the_screens_it_opens_have_text_that_stands_out_from_what_is_behind_it()
    {
        using var metrics = RenderedFrame.UseRealTextMetrics();
        FirstStartToSignedInTitle();
        await SeedPlayerAsync(4, 30);
        await SeedDocumentAsync(doc =>
        {
            var clears = new JsonArray();
            foreach (var index in new[] { 100, 101, 102, 103 })
                clears.Add(new JsonObject { ["INDEX"] = index, ["ROUND"] = doc["STORY"]!["ROUND"]!.GetValue<int>(), ["DT"] = 1, ["SELECT"] = new JsonArray() });
            doc["STORY"]!["CLEAR"] = clears;
            doc["REVIEW"] = 1;
        });
        var title = StartAgainToSignedInTitle();
        CloseNotices();
        var lobby = TouchToStart(title);
        CloseDailyPopups();
        var nav = WaitForLayer<UILobbyNav>();
        m_Host.Seconds(1f);
        Look("lobby", lobby, nav);

        Sweep<UIShop>("shop", () => Tap(lobby, "BtnShop"));
        Sweep<UIMission>("missions", () => Tap(lobby, "BtnMission"));
        Sweep<UIDiary>("diary", () => Tap(lobby, "BtnDiary"));
        Sweep<UIMail>("mail", () => Tap(nav, "BtnMail"));
        Sweep<UIAttendance>("attendance", () => Layers.Push<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE));
        // A greyed control (the notifications this desktop cannot send, a link already made) is inactive, and its label is exempt.
        Sweep<UISetting>("settings", () => Layers.Push<UISetting>(Constants.kPREFAB_UI_SETTING), (setting, label) => label.color == setting.m_ColorOfDisableLable);

        // The wardrobe and the room are pages of the lobby beside the night's page.
        Tap(nav, "BtnLeft");
        m_Host.Seconds(1.5f);
        Look("wardrobe", lobby, nav);
        Tap(nav, "BtnRight");
        m_Host.Seconds(1.5f);
        Tap(nav, "BtnRight");
        m_Host.Seconds(1.5f);
        Look("room", lobby, nav);
        Assert.True(m_Faults.Count == 0, string.Join("\n", m_Faults));
    }

    private void Sweep<T>(string name, Action open, Func<T, UILabel, bool>? inactive = null) where T : SLayer
    {
        open();
        var screen = WaitForTop<T>();
        m_Host.Seconds(1f);
        Look(name, inactive is null ? null : label => inactive(screen, label), screen);
        Layers.Pop<T>();
        WaitForGone<T>();
        m_Host.Frames(5);
    }

    /// <summary>Renders the screen; notes a white block anywhere, and each label of the given layers that is hard to read.</summary>
    private void Look(string name, params SObject[] front) => Look(name, null, front);

    private void Look(string name, Func<UILabel, bool>? inactive, params SObject[] front)
    {
        m_Host.Frame();
        var frame = RenderedFrame.Take();
        var file = frame.Save(name);
        if (frame.FindWhiteBlock() is { } at)
            m_Faults.Add($"{name}: a flat white block at {at} ({file})");
        foreach (var layer in front)
            foreach (var label in layer.CacheGameObject.GetComponentsInChildren<UILabel>())
            {
                if (!label.isActiveAndEnabled || string.IsNullOrWhiteSpace(label.text) || label.finalAlpha < 0.5f || inactive?.Invoke(label) == true) continue;
                if (RenderedFrame.Contrast(label, frame) is not { } ratio) continue;
                float px = label.fontSize * ScreenSpace.PixelsPerUnit;
                bool bold = label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
                bool large = px >= kLARGE_PX || bold && px >= kLARGE_BOLD_PX;
                double need = large ? kLARGE : kNORMAL;
                if (ratio < need)
                    m_Faults.Add($"{name}: \"{Short(label.text)}\" ({label.name}) stands at {ratio:0.00}:1 against what is behind it, needs {need}:1 ({file})");
            }
    }

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
