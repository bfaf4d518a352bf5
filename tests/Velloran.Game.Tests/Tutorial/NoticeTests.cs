/*
 * Opens the notice board on a headless host and checks which notices it lists, how their slots
 * stack, where their pictures come from and what closing it undoes. Field initializers and the
 * constructor give each test its own picture server, client folder and link recorder. A test
 * either puts a picture in the device cache with Cache, or adds it to the server and pumps frames
 * with Run until the slot has it. The server's request list tells the two sources apart. The
 * theories at the end call NoticeCache directly, without a board.
 */
using System.Text.Json.Nodes;
using Velloran.Engine;
using Velloran.Game.Tests.Content;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Tutorial;

/// <summary>The notice board on its real templates, its pictures from a loopback web server and the device cache.</summary>
public sealed class NoticeTests : LobbyFixture
{
    private readonly PictureServer m_Server = new();
    private readonly List<string> m_Opened = new();
    /// <summary>
    /// Field initializers run before any constructor body, so this reads the handler before the
    /// constructor below replaces it.
    /// </summary>
    private readonly Action<string> m_OldOpen = Application.OpenUrlHandler;

    public NoticeTests()
    {
        // The device cache lives under the client's data folder, so pointing that at the fixture's
        // own directory keeps pictures from passing between tests.
        AppPaths.UseSingleFolder(Path.Combine(m_Dir, "client"));
        UIBundle.ContentBaseURL = m_Server.BaseAddress;
        // Links the board opens are added to a list instead of reaching the system's browser.
        Application.OpenUrlHandler = m_Opened.Add;
    }

    /// <summary>
    /// The link handler and the folder choice are static and outlive this instance, so they are put
    /// back before the base fixture is torn down.
    /// </summary>
    public override void Dispose()
    {
        Application.OpenUrlHandler = m_OldOpen;
        AppPaths.UseSingleFolder(null);
        m_Server.Dispose();
        base.Dispose();
    }

    private static long Now => DataManager.Instance.GetCurrentTime();

    /// <summary>
    /// The defaults make a notice that passes the board's filter: zero start and end set no time
    /// limit, and an empty platform suits this client.
    /// </summary>
    private static NoticeData Notice(int order, string image, long start = 0, long end = 0, string platform = "", string url = "")
        => new() { ORDER_BY_ASC = order, IMAGE_PATH = image, STDT = start, EDDT = end, PLATFORM = platform, AOS_URL = url, APP_EVENT = image };

    /// <summary>Puts a picture of that height in the device cache as a downloaded one would be.</summary>
    private static void Cache(string image, int height)
    {
        // The width stays at 720, so the height alone decides how much room a slot takes. The
        // cache gets both the decoded texture and the encoded bytes it came from.
        var bytes = PictureServer.Png(720, height, 40, 60, 120);
        NoticeCache.Save(image, Texture2D.Decode(bytes), bytes);
    }

    private UINotice? Board => Layers.GetObject<UINotice>();

    private bool Run(Func<bool> condition, double seconds = 10) => m_Host.RunUntil(condition, seconds);

    [Fact]
    public void Valid_notices_are_listed_by_their_order_and_stacked_by_their_picture_heights()
    {
        Cache("n1.png", 300);
        Cache("n2.png", 200);
        Cache("n3.png", 100);
        Cache("old.png", 100);
        Cache("ios.png", 100);
        // The rows are out of order on purpose. The expired one and the one for another platform
        // both have order 0, so either would head the list if the filter let it through.
        var list = new List<NoticeData>
        {
            Notice(3, "n3.png"),
            Notice(1, "n1.png", start: Now - 60_000, end: Now + 60_000),
            Notice(2, "n2.png"),
            Notice(0, "old.png", start: Now - 60_000, end: Now - 1_000),
            Notice(0, "ios.png", platform: "IOS"),
        };

        UINotice.Open(list, Now);

        var board = Board!;
        Assert.Equal(new[] { "n1.png", "n2.png", "n3.png" }, board.m_ListSlot.Select(static s => s.m_Data!.IMAGE_PATH));
        // Each slot starts where the pictures above it end: 0, then -300, then -300 - 200 = -500.
        Assert.Equal(new[] { 0f, -300f, -500f }, board.m_ListSlot.Select(static s => s.CacheTransform.localPosition.Y));
        var first = board.m_ListSlot[0];
        Assert.Equal((720, 300), (first.m_Texture!.width, first.m_Texture.height));
        // A slot hangs down from its top edge, so the collider of a picture 300 high is centred
        // 150 below it.
        Assert.Equal(-150f, first.m_BoxCollider!.center.Y);
        // No request at all shows that the three pictures came from the cache.
        Assert.Empty(m_Server.Requests);
    }

    [Fact]
    public void A_list_without_a_valid_notice_opens_and_closes_the_board_at_once()
    {
        // The first notice starts a minute from now and the second is for another platform, so
        // nothing is left to list.
        UINotice.Open(new List<NoticeData> { Notice(1, "a.png", start: Now + 60_000, end: Now + 120_000), Notice(2, "b.png", platform: "IOS") }, Now);
        m_Host.Frame();
        Assert.False(Layers.HasKey<UINotice>());
    }

    [Fact]
    public void A_downloaded_picture_is_cached_and_the_next_board_takes_it_without_a_download()
    {
        m_Server.Add("AOS/1/welcome.png", PictureServer.Png(720, 360, 200, 150, 60));
        UINotice.Open(new List<NoticeData> { Notice(1, "AOS/1/welcome.png") }, Now);
        var slot = Board!.m_ListSlot.Single();
        // No frame has run since Open, so the download can't have delivered yet; Run then pumps
        // frames until it has.
        Assert.Null(slot.Picture);
        Assert.True(Run(() => slot.Picture is not null), "the picture never arrived");
        Assert.Equal(new[] { "AOS/1/welcome.png" }, m_Server.Requests);
        Assert.Equal((720, 360), (slot.Picture!.width, slot.Picture.height));
        Assert.True(File.Exists(NoticeCache.RecordPath("AOS/1/welcome.png")));
        Assert.True(File.Exists(NoticeCache.ImagePath("AOS/1/welcome.png")));
        // The cache name drops the folders and the extension: AOS/1/welcome.png becomes welcome,
        // with _IMAGE added for the picture file.
        Assert.Equal(Path.Combine(Application.persistentDataPath, "Notice", "welcome_IMAGE"), NoticeCache.ImagePath("AOS/1/welcome.png"));

        m_Host.Back();
        m_Host.Frame();
        Assert.False(Layers.HasKey<UINotice>());
        UINotice.Open(new List<NoticeData> { Notice(1, "AOS/1/welcome.png") }, Now);
        // Checked before any frame runs, so a cached picture has to be in its slot by the time
        // Open returns.
        Assert.NotNull(Board!.m_ListSlot.Single().Picture);
        // A few frames give a second download the chance to start; the server must still have seen
        // just the first one.
        m_Host.Frames(5);
        Assert.Single(m_Server.Requests);
    }

    [Fact]
    public void A_failed_download_leaves_its_slot_empty_and_the_slots_after_it_wait_at_the_top()
    {
        Cache("late.png", 200);
        // missing.png was never added to the server, which answers 404 for it.
        UINotice.Open(new List<NoticeData> { Notice(1, "missing.png"), Notice(2, "late.png") }, Now);
        var board = Board!;
        // The server notes a request before it answers, so the count alone would end the wait too
        // early; the slot must also have stopped downloading.
        Assert.True(Run(() => m_Server.Requests.Count == 1 && !board.m_ListSlot[0].IsDownloading), "the download did not finish");
        m_Host.Frames(2);
        Assert.Null(board.m_ListSlot[0].Picture);
        Assert.NotNull(board.m_ListSlot[1].Picture);
        // The empty slot above adds no height, so the second picture sits at the top instead of
        // below a gap.
        Assert.Equal(0f, board.m_ListSlot[1].CacheTransform.localPosition.Y);
        // A failure leaves no record behind, so it can't be taken for a cached picture later.
        Assert.False(File.Exists(NoticeCache.RecordPath("missing.png")));
    }

    [Fact]
    public void Touching_a_picture_opens_its_link_and_the_board_notes_it()
    {
        Cache("festival.png", 360);
        UINotice.Open(new List<NoticeData> { Notice(1, "festival.png", url: "https://lanternhouse.example/festival") }, Now);
        var board = Board!;
        Assert.False(board.m_IsTouchBanner);

        // The picture is 360 high and starts at the top of the view, so 180 below that is its
        // middle.
        m_Host.Tap(0f, UINotice.kVIEW_TOP - 180f);
        Assert.Equal(new[] { "https://lanternhouse.example/festival" }, m_Opened);
        Assert.True(board.m_IsTouchBanner);
    }

    [Fact]
    public void The_server_documents_notices_are_listed_with_their_pictures_from_the_content_server()
    {
        foreach (var name in new[] { "notice_welcome", "notice_festival" }) m_Server.Add("AOS/1/" + name + ".png", PictureServer.Png(720, 360, 90, 70, 160));
        // This reads the repository's own server document, so changing the notices there changes
        // what this test must expect.
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(TestContentVersion.RepoContent, "server", "platform.json")))!.AsObject();
        // The document's time is set to the present before it is handed over, and the board is
        // then opened with the game's clock read after that.
        doc["DT"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        DataManager.Instance.SetServerData(doc);
        var server = DataManager.Instance.m_ServerData;

        UINotice.Open(server.NOTICE, DataManager.Instance.GetCurrentTime());

        var board = Board!;
        Assert.Equal(new[] { "welcome", "lantern_festival" }, board.m_ListSlot.Select(static s => s.m_Data!.APP_EVENT));
        Assert.True(Run(() => board.m_ListSlot.All(static s => s.Picture is not null)), "the pictures did not arrive");
        // The first picture is 360 high, which puts the second slot at -360.
        Assert.Equal(new[] { 0f, -360f }, board.m_ListSlot.Select(static s => s.CacheTransform.localPosition.Y));
    }

    [Fact]
    public void Closing_the_board_cancels_a_running_download_and_destroys_its_slots()
    {
        m_Server.Add("slow.png", PictureServer.Png(720, 360, 1, 2, 3));
        UINotice.Open(new List<NoticeData> { Notice(1, "slow.png") }, Now);
        // The slot is kept in a local because the board, and the way to it through Board, is gone
        // after the close.
        var slot = Board!.m_ListSlot.Single();
        Assert.True(slot.IsDownloading);

        Board!.OnTouchClose();
        m_Host.Frame();
        Assert.True(slot.IsDestroyed);
        // Cancelling may take some frames, so this waits until the packet queue is empty and
        // nothing is downloading.
        Assert.True(Run(() => PacketManager.Instance.Count == 0 && !PacketManager.Instance.IsDownloading));
        Assert.Equal(0, PoolManager.Instance.GetPool<UINoticeSlot>()!.Count);
    }

    /// <summary>
    /// The name is the last path segment without query, fragment or extension, whatever the
    /// extension's case: banner.PNG?v=3#top gives banner. Digits, hyphens and underscores are kept.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/notices/notice_welcome.png", "notice_welcome")]
    [InlineData("AOS/1/notice_festival.png", "notice_festival")]
    [InlineData("https://cdn.example/n/banner.PNG?v=3#top", "banner")]
    [InlineData("https://cdn.example/n/spring-2025_v2.png", "spring-2025_v2")]
    public void A_cache_file_is_named_after_the_pictures_last_segment(string address, string expected)
        => Assert.Equal(expected, NoticeCache.FileName(address));

    /// <summary>
    /// Dots, an empty segment, encoded or back slashes and a space all rule out using the segment
    /// itself as a file name.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/n/..png")]
    [InlineData("https://cdn.example/n/")]
    [InlineData("https://cdn.example/n/a%2F..%2F..%2Fkey.png")]
    [InlineData("..\\..\\device.png")]
    [InlineData("https://cdn.example/n/secret file.png")]
    public void A_segment_that_is_not_a_plain_file_name_gets_a_digest_inside_the_cache_folder(string address)
    {
        var name = NoticeCache.FileName(address);
        Assert.StartsWith("notice_", name);
        // The record's direct parent must be the cache folder, so no part of the address may act
        // as a path.
        Assert.Equal(NoticeCache.Folder, Path.GetDirectoryName(NoticeCache.RecordPath(address)));
        // One more character in the address must give another name, so the fallback can't be a
        // fixed one.
        Assert.NotEqual(NoticeCache.FileName(address + "x"), name);
    }

    /// <summary>
    /// A relative path is appended to the whole base with one slash between them, whichever side
    /// has it. Plain URI resolution would drop "base" in the second row, as that base has no
    /// closing slash. Other schemes, an empty image and a relative path without a base give null.
    /// </summary>
    [Theory]
    [InlineData("AOS/1/a.png", "http://content.example/base/", "http://content.example/base/AOS/1/a.png")]
    [InlineData("/AOS/1/a.png", "http://content.example/base", "http://content.example/base/AOS/1/a.png")]
    [InlineData("https://cdn.example/a.png", "http://content.example/", "https://cdn.example/a.png")]
    [InlineData("file:///etc/passwd", "http://content.example/", null)]
    [InlineData("javascript:alert(1)", "http://content.example/", null)]
    [InlineData("AOS/1/a.png", "", null)]
    [InlineData("", "http://content.example/", null)]
    public void A_picture_address_is_a_web_address_of_its_own_or_on_the_content_server(string image, string contentBase, string? expected)
        => Assert.Equal(expected, NoticeCache.ResolveAddress(image, contentBase)?.AbsoluteUri);
}
