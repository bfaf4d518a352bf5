/*
 * Builds the diary screen's object tree in code and registers the builders under their prefab
 * keys. BuildDiary puts the UIDiary component on the root first, then lays out backdrop, book,
 * header and tabs, and hands the same component to the three page builders. These store the
 * widgets they create in its fields, which the screen's logic later fills and recolours. Labels
 * that depend on the player start empty, while fixed captions are read from the text table during
 * the build. The profile page is left active and the puzzle and story pages are switched off,
 * matching the page the diary starts on.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIDiary
{
    // Over the lobby and its bars, under the mail, the shop and the common popups it may open.
    public const int kPANEL_DEPTH = 540;

    // Captions of the diary's own buttons in the content text table.
    public const int kSTRING_AGE = 11101;
    public const int kSTRING_HEIGHT = 11102;
    public const int kSTRING_LIKES = 11103;
    public const int kSTRING_DISLIKES = 11104;
    public const int kSTRING_ENDING = 11105;
    public const int kSTRING_NIGHT1 = 11106;
    public const int kSTRING_NIGHT2 = 11107;
    public const int kSTRING_MEMORIES = 11108;
    public const int kSTRING_HIDDEN_ENDING = 11110;
    public const int kSTRING_PUZZLE_REWARD = 11111;
    public const int kSTRING_PUZZLE_EXCHANGE = 11112;
    public const int kSTRING_PUZZLE_TITLE = 11113;
    public const int kSTRING_STORY_TITLE = 11114;
    public const int kSTRING_PUZZLE_HINT = 11117;

    public const float kTAB_Y = 470f;
    // The tab pictures are drawn at 120 x 120 and shown at their own size.
    public const int kTAB_SIZE = 120;
    /// <summary>
    /// The disc and its touch area are this wide but 12 taller, so 100 x 112.
    /// </summary>
    public const int kPAGE_BUTTON_SIZE = 100;
    /// <summary>
    /// With 100-wide buttons at 196 and 302, the first covers x 146 to 246 and the second 252 to
    /// 352, a gap of 6.
    /// </summary>
    public const float kPAGE_BUTTON_X1 = 196f;
    public const float kPAGE_BUTTON_X2 = 302f;
    /// <summary>
    /// Centre of the cards. At 300 high they reach from y 25 down to -275, so their top sits 5
    /// below the profile frame, which ends at 30.
    /// </summary>
    public const float kILLUST_Y = -125f;
    /// <summary>
    /// The heading stands 90 above this, at -340, with its top at -320. The card captions end at
    /// -313, so moving either row can make them collide.
    /// </summary>
    public const float kMEMORY_Y = -430f;
    /// <summary>
    /// Slots are set 8 further apart than this, a step of 184. Three cells and two gaps take 544 of
    /// the 600-wide board.
    /// </summary>
    public const int kPUZZLE_CELL = 176;

    /// <summary>
    /// The diary, its pools and its viewer are asked for by these keys, so this has to run before
    /// the diary is first opened.
    /// </summary>
    public static void RegisterTemplate()
    {
        TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY, BuildDiary);
        TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY_TAB, static root => UIDiaryTab.Build(root));
        TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY_PUZZLE_SLOT, static root => UIPuzzleSlot.Build(root));
        TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY_MEMORY_BUTTON, static root => UIDiaryMemoryButton.Build(root));
        TemplateRegistry.Register(Constants.kPREFAB_UI_DIARY_ILLUST_SLOT, static root => UIDiaryIllustSlot.Build(root));
        UIDiaryIllust.RegisterTemplate();
        UIDiaryCutScene.RegisterTemplate();
        UIMemoryPopup.RegisterTemplate();
    }

    /// <summary>
    /// The component must exist before the buttons are made, because their handlers are methods
    /// bound to this very instance.
    /// </summary>
    private static void BuildDiary(GameObject root)
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        var diary = root.AddComponent<UIDiary>();
        PopupFocus.AddToLayer(diary, 30, appliesLook: false);

        // The night behind the book keeps what lies below from taking touches.
        var back = UIBuild.Quad(UIBuild.Child(root, "Background"), UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT, UIBuild.kNIGHT_DEEP, 0);
        UIBuild.TouchArea(back.gameObject, UIBuild.kFULL_WIDTH, UIBuild.kFULL_HEIGHT);
        Diary(root, "Book", "diary_book", 700, 1250, 1, Vector3.Zero, UIPalette.kVIOLET);

        // Header: the way back and the page title.
        var header = UIBuild.Child(root, "Header", new Vector3(0f, 580f, 0f));
        var close = UIBuild.Child(header, "BtnBack", new Vector3(-300f, 0f, 0f));
        var closeIcon = UIBuild.Common(close, "Icon", "icon_back", 64, 64, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
        // The touch area is larger than the 64-unit icon, and it shares its handler with the
        // escape event, so both ways out behave alike.
        UIBuild.Touch(close, 96, 96, diary.OnEscapeEvent, closeIcon);
        diary.m_LabelOfTitle = UIBuild.ShadowLabel(header, "Title", "", 40, UIBuild.kLANTERN, 480, 60, 5);

        // The tabs: one per character (filled at set-up), then the puzzle and story pages.
        var tabs = UIBuild.Child(root, "Tabs", new Vector3(0f, kTAB_Y, 0f));
        var grid = UIBuild.Child(tabs, "GridOfTab", new Vector3(-292f, 0f, 0f)).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // Tabs step by 124. Laid rightwards from the grid's origin at -292, four of them end at x
        // 140, just short of the puzzle button's left edge at 146, so a fifth would run into it.
        grid.cellWidth = kTAB_SIZE + 4;
        grid.cellHeight = kTAB_SIZE;
        diary.m_GridOfTab = grid;
        PageButton(tabs, "BtnPuzzle", "mark_puzzle", kPAGE_BUTTON_X1, Text(kSTRING_PUZZLE_TITLE), diary.OnTouchPuzzle);
        PageButton(tabs, "BtnStory", "icon_story", kPAGE_BUTTON_X2, Text(kSTRING_STORY_TITLE), diary.OnTouchStory);

        BuildInfoPage(root, diary);
        BuildPuzzlePage(root, diary);
        BuildStoryPage(root, diary);
    }

    /// <summary>A sprite of the diary's own atlas; before the content is there a drawn panel stands in.</summary>
    internal static UISprite Diary(GameObject parent, string name, string spriteName, int width, int height, int depth, Vector3 position, Color fallback)
    {
        var go = UIBuild.Child(parent, name, position);
        var sprite = go.AddComponent<UISprite>();
        sprite.depth = depth;
        var atlas = SpriteManager.Instance.GetAtlas(SpriteManager.kDIARY_ATLAS_NAME);
        // An atlas that lacks this sprite is treated like a missing atlas. The choice is made
        // once, while building; art that arrives later does not replace the drawn panel.
        if (atlas is not null && atlas.HasSprite(spriteName))
        {
            sprite.atlas = atlas;
            sprite.spriteName = spriteName;
            // Atlas and name are set first because the border is looked up through them. Art with
            // a left border is stretched as nine slices, and art without one, or not found, is
            // drawn whole.
            sprite.type = sprite.GetAtlasSprite() is { borderLeft: > 0 } ? UISprite.Type.Sliced : UISprite.Type.Simple;
        }
        else
        {
            sprite.atlas = UISkin.Atlas;
            sprite.spriteName = UISkin.kPANEL;
            sprite.type = UISprite.Type.Sliced;
            sprite.color = fallback;
        }
        sprite.SetDimensions(width, height);
        return sprite;
    }

    /// <summary>
    /// Measured from the button's centre, the icon covers y -14 to 42 and the caption -48 to -20,
    /// both inside the disc's -56 to 56. Depths 4, 5 and 6 stack disc, icon and caption in that
    /// order.
    /// </summary>
    private static void PageButton(GameObject parent, string name, string icon, float x, string caption, Action onTouch)
    {
        var root = UIBuild.Child(parent, name, new Vector3(x, 0f, 0f));
        var disc = UIBuild.Common(root, "Disc", "panel_dark", kPAGE_BUTTON_SIZE, kPAGE_BUTTON_SIZE + 12, 4, fallbackColor: UIPalette.kNIGHT_DEEP);
        UIBuild.Common(root, "Icon", icon, 56, 56, 5, new Vector3(0f, 14f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        UIBuild.ShadowLabel(root, "Caption", caption, 20, UIPalette.kTEXT, kPAGE_BUTTON_SIZE - 6, 28, 6, new Vector3(0f, -34f, 0f));
        UIBuild.Touch(root, kPAGE_BUTTON_SIZE, kPAGE_BUTTON_SIZE + 12, onTouch, disc);
    }

    /// <summary>
    /// Builds the profile page with blank values; Refresh fills them whenever a character is
    /// selected.
    /// </summary>
    private static void BuildInfoPage(GameObject root, UIDiary diary)
    {
        var page = UIBuild.Child(root, "RootOfInfo");
        diary.m_RootOfInfo = page;

        // Profile: the picture on the left, the facts on the right.
        Diary(page, "ProfileFrame", "diary_paper", 660, 380, 2, new Vector3(0f, 220f, 0f), UIPalette.kNIGHT_DEEP);
        var thumbnail = UIBuild.EmptyIcon(page, "Thumbnail", 220, 4, new Vector3(-200f, 220f, 0f));
        // EmptyIcon takes a single size, so the portrait shape is set afterwards. The picture then
        // ends at x -90, 20 short of the facts column.
        thumbnail.SetDimensions(220, 300);
        diary.m_SpriteOfThumbnail = thumbnail;
        // The facts column starts right of the picture.
        const float left = -70f;
        // Positions are label centres, so a 390-wide label sits 195 right of the column's edge. It
        // runs from -70 to 320, inside the frame's right edge at 330.
        diary.m_LabelOfName = UIBuild.ShadowLabel(page, "Name", "", 34, UIBuild.kLANTERN, 390, 46, 4, new Vector3(left + 195f, 370f, 0f), UILabel.Alignment.Left);
        diary.m_LabelOfPosition = UIBuild.ShadowLabel(page, "Position", "", 22, UIBuild.kTEAL_PALE, 390, 30, 4, new Vector3(left + 195f, 332f, 0f), UILabel.Alignment.Left);
        diary.m_LabelOfAge = Fact(page, "Age", kSTRING_AGE, left, 290f, 190, 30);
        // Age and height share a row: two widths of 190 with a gap of 10 make up the column's 390.
        diary.m_LabelOfHeight = Fact(page, "Height", kSTRING_HEIGHT, left + 200f, 290f, 190, 30);
        diary.m_LabelOfLike = Fact(page, "Like", kSTRING_LIKES, left, 236f, 390, 52);
        diary.m_LabelOfHate = Fact(page, "Hate", kSTRING_DISLIKES, left, 160f, 390, 52);
        diary.m_LabelOfMemo = UIBuild.ShadowLabel(page, "Memo", "", 20, UIPalette.kTEXT, 390, 76, 4, new Vector3(left + 195f, 80f, 0f), UILabel.Alignment.Left);

        // The ending and the two nights: cards that open the viewer once seen.
        var cards = new (string Name, float X, int Caption, Action<UIDiary> Touch)[]
        {
            ("BtnIllust", -230f, kSTRING_ENDING, static d => d.OnTouchIllust()),
            ("BtnNight1", 0f, kSTRING_NIGHT1, static d => d.OnTouchNightIllust1()),
            ("BtnNight2", 230f, kSTRING_NIGHT2, static d => d.OnTouchNightIllust2()),
        };
        for (int i = 0; i < cards.Length; i++)
        {
            // These locals are new in each pass, so the touch handler below captures its own
            // card's action and not the last one's.
            var (name, cx, caption, touch) = cards[i];
            var card = UIBuild.Child(page, name, new Vector3(cx, kILLUST_Y, 0f));
            var sprite = UIBuild.EmptyIcon(card, "Sprite", 220, 4);
            sprite.SetDimensions(220, 300);
            UIBuild.ShadowLabel(card, "Caption", Text(caption), 24, UIPalette.kTEXT, 220, 32, 6, new Vector3(0f, -172f, 0f));
            UIBuild.Touch(card, 220, 300, () => touch(diary), sprite);
            // Relies on the order of the cards: the first is the ending, and cards 1 and 2 become
            // night entries 0 and 1.
            if (i == 0) diary.m_SpriteOfIllust = sprite;
            else diary.m_ArrayOfNightSprite[i - 1] = sprite;
        }

        // Memories.
        UIBuild.ShadowLabel(page, "MemoryTitle", Text(kSTRING_MEMORIES), 28, UIBuild.kLANTERN, 600, 40, 4, new Vector3(0f, kMEMORY_Y + 90f, 0f));
        var memory = UIBuild.Child(page, "GridOfMemory", new Vector3(0f, kMEMORY_Y, 0f)).AddComponent<UIGrid>();
        memory.arrangement = UIGrid.Arrangement.Horizontal;
        // A single memory stands in the middle; two share the row.
        memory.pivot = UIWidget.Pivot.Top;
        // A third memory starts a new row, 110 lower.
        memory.maxPerLine = 2;
        memory.cellWidth = 320f;
        memory.cellHeight = 110f;
        diary.m_GridOfMemory = memory;
    }

    /// <summary>A small caption over its value, both starting at <paramref name="left"/>.</summary>
    private static UILabel Fact(GameObject page, string name, int caption, float left, float y, int width, int height)
    {
        // Turns the left edge into a centre: left -70 and width 190 give x 25, covering -70 to
        // 120.
        float x = left + width / 2f;
        UIBuild.ShadowLabel(page, name + "Caption", Text(caption), 19, UIBuild.kLANTERN, width, 22, 4, new Vector3(x, y + 14f, 0f), UILabel.Alignment.Left)
            .fontStyle = FontStyle.Bold;
        // The offsets add up to y + 8 - height / 2, which keeps the value's top edge at y + 8 for
        // any height. A taller value therefore grows downwards: 30 high ends at y - 22, 52 high at
        // y - 44.
        return UIBuild.ShadowLabel(page, name, "", 21, UIPalette.kTEXT, width, height, 4, new Vector3(x, y - 4f - height / 2f + 12f, 0f), UILabel.Alignment.Left);
    }

    /// <summary>
    /// The nine slots and the whole picture occupy the same place on the board; UpdatePuzzle
    /// decides which of them is seen.
    /// </summary>
    private static void BuildPuzzlePage(GameObject root, UIDiary diary)
    {
        var page = UIBuild.Child(root, "RootOfPuzzle");
        diary.m_RootOfPuzzle = page;
        const float centreY = 100f;
        Diary(page, "Board", "diary_paper", 600, 600, 2, new Vector3(0f, centreY, 0f), UIPalette.kNIGHT_DEEP);
        var slots = new List<UIPuzzleSlot>();
        for (int i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3, both shifted by one to centre the grid, with y
            // subtracted so row 0 is on top. Slot 0 lands at (-184, 284) and slot 5 at (184, 100).
            var go = UIBuild.Child(page, "PuzzleSlot" + i, new Vector3((i % 3 - 1) * (kPUZZLE_CELL + 8f), centreY - (i / 3 - 1) * (kPUZZLE_CELL + 8f), 0f));
            slots.Add(UIPuzzleSlot.Build(go));
        }
        // Slot order is piece order: UpdatePuzzle puts the piece at position i of the item table
        // into slot i.
        diary.m_ListOfPuzzle = slots.ToArray();

        // The whole picture once every piece is held; a touch shows it over the screen.
        var illust = UIBuild.Child(page, "PuzzleIllust", new Vector3(0f, centreY, 0f));
        var texture = illust.AddComponent<UITexture>();
        texture.depth = 4;
        texture.SetDimensions(560, 315);
        // No picture is loaded yet; ShowCompletedPuzzle does that when the puzzle is first shown
        // complete.
        diary.m_TextureOfPuzzleIllust = texture;
        UIBuild.Touch(illust, 560, 315, diary.OnTouchPuzzleZoom);
        UIBuild.ShadowLabel(illust, "Hint", Text(kSTRING_PUZZLE_HINT), 22, UIBuild.kTEAL_PALE, 560, 30, 5, new Vector3(0f, -190f, 0f));
        illust.SetActive(false);
        diary.m_RootOfPuzzleIllust = illust;

        // Sprite and label are both kept because SetButton greys them separately.
        var (rewardSprite, rewardLabel, _) = UIBuild.WideButton(page, "BtnPuzzleReward", "bt_red", Text(kSTRING_PUZZLE_REWARD), 300, 96,
            new Vector3(-165f, -260f, 0f), 5, diary.OnTouchPuzzleReward, 26);
        diary.m_SpriteOfPuzzleRewardButton = rewardSprite;
        diary.m_LabelOfPuzzleRewardButton = rewardLabel;
        var (exchangeSprite, exchangeLabel, _) = UIBuild.WideButton(page, "BtnPuzzleExchange", "bt_purple", Text(kSTRING_PUZZLE_EXCHANGE), 300, 96,
            new Vector3(165f, -260f, 0f), 5, diary.OnTouchExchangePuzzle, 26);
        diary.m_SpriteOfPuzzleDuplicateButton = exchangeSprite;
        diary.m_LabelOfPuzzleDuplicateButton = exchangeLabel;
        diary.m_LabelOfDuplicateQty = UIBuild.ShadowLabel(page, "DuplicateQty", "", 24, UIBuild.kTEAL_PALE, 300, 34, 5, new Vector3(165f, -334f, 0f));

        // The third value is the button itself, needed here as the icon's parent. Its sprite is
        // not kept, as this page does not recolour this button.
        var (_, hiddenLabel, hidden) = UIBuild.WideButton(page, "BtnHiddenEnding", "bt_teal", Text(kSTRING_HIDDEN_ENDING), 460, 110,
            new Vector3(0f, -450f, 0f), 5, diary.OnTouchHiddenEnding, 30);
        UIBuild.Common(hidden.gameObject, "Icon", "icon_star", 60, 60, 8, new Vector3(-180f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kAMBER, sliced: false);
        // Makes room for the star: the label now covers x -140 to 200, and the icon ends at -150.
        hiddenLabel.transform.localPosition = new Vector3(30f, 0f, 0f);
        hiddenLabel.SetDimensions(340, 80);
        page.SetActive(false);
    }

    /// <summary>
    /// Lays out an empty grid; OnTouchStory fills it with slots when the page is opened.
    /// </summary>
    private static void BuildStoryPage(GameObject root, UIDiary diary)
    {
        var page = UIBuild.Child(root, "RootOfStory");
        diary.m_RootOfStory = page;
        var grid = UIBuild.Child(page, "GridOfCutScene", new Vector3(-210f, 230f, 0f)).AddComponent<UIGrid>();
        grid.arrangement = UIGrid.Arrangement.Horizontal;
        // Three columns of 210 from an origin at -210 put the middle one at x 0, so full rows are
        // centred.
        grid.maxPerLine = 3;
        grid.cellWidth = 210f;
        grid.cellHeight = 290f;
        diary.m_GridOfCutScene = grid;
        page.SetActive(false);
    }
}
