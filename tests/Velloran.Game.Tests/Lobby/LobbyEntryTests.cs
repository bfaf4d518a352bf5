/*
 * Checks the lobby's ways to mail, missions, the daily check-in and the currency sale. Each test
 * writes the player's document through SignIn before pushing the lobby, then looks at which layers
 * are open or whether the mail badge is lit.
 */
namespace Velloran.Game.Tests.Lobby;

/// <summary>The lobby's ways into the screens of the reward subsystem, now that they exist.</summary>
public sealed class LobbyEntryTests : LobbyFixture
{
    [Fact]
    public void The_mail_and_mission_buttons_are_offered_and_open_their_screens()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        var nav = Layers.GetObject<UILobbyNav>()!;
        Assert.True(nav.m_RootOfMail!.activeSelf);
        Assert.True(lobby.m_RootOfMission!.activeSelf);

        Tap(nav.m_RootOfMail);
        Assert.True(Layers.HasKey<UIMail>());
        Layers.Pop<UIMail>();

        // The mailbox leaves the screen at the end of the frame.
        m_Host.Frames(2);
        Tap(lobby.m_RootOfMission);
        Assert.True(Layers.HasKey<UIMission>());
    }

    [Fact]
    public void A_due_check_in_comes_first_and_the_sale_follows_when_it_closes()
    {
        // DT 0 replaces the fixture's attendance of today and makes the check-in due, while the
        // cleared flag leaves the sale waiting too, so both compete for the same entry.
        SignIn(scene: 2, extra: """{"ATTENDANCE": {"INDEX": 0, "COUNT": 0, "DT": 0}, "IS_CHECK_CURRENCY_SALE": false}""");
        // The fixture does not load this table, so its file is put in place before the lobby
        // appears.
        m_Files.Add("Scripts/ATTENDANCE.json", File.ReadAllBytes(Path.Combine(kTABLES, "ATTENDANCE.json")));
        PushLobby();

        Assert.True(Layers.HasKey<UIAttendance>());
        Assert.False(Layers.HasKey<UICurrencySalePopUp>());

        Layers.Pop<UIAttendance>();
        m_Host.Frames(2);
        Assert.True(Layers.HasKey<UICurrencySalePopUp>());
    }

    [Fact]
    public void The_new_mail_badge_follows_the_mailbox()
    {
        long now = DataManager.Instance.GetCurrentTime();
        // The mail is unopened (OPEN_DT 0) and ends a day from now, 86,400,000 ms, so it counts as
        // new.
        SignIn(scene: 2, extra: "{\"MAIL\": {\"7\": {\"MAIL_ID\": 7, \"TYPE\": 1, \"OPEN_DT\": 0, \"STDT\": 0, \"EDDT\": " + (now + 86_400_000) + "}}}");
        PushLobby();
        var nav = Layers.GetObject<UILobbyNav>()!;
        Assert.True(nav.m_SpriteOfNewMail!.enabled);

        // The update carries only the id and the opening time, and the badge must go out without a
        // frame or a notification from the test.
        DataManager.Instance.ApplyUpdate(System.Text.Json.Nodes.JsonNode.Parse("{\"MAIL\": {\"7\": {\"MAIL_ID\": 7, \"OPEN_DT\": " + now + "}}}"));
        Assert.False(nav.m_SpriteOfNewMail.enabled);
    }
}
