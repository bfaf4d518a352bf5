/*
 * Checks that the lobby leads to the mailbox, the patrol and the nightly greeting. Each test signs
 * in with a prepared user document, pushes the lobby, and looks at which layer is open after a
 * touch, or after no touch at all for the greeting.
 */
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Rewards;

/// <summary>The lobby's ways into the reward screens, now that they are in the build.</summary>
public sealed class LobbyEntryTests : LobbyFixture
{
    public LobbyEntryTests()
    {
        // Keeps only the file name of the requested path and reads that name with ".json" from the
        // sample folder. It has to be set before a reward screen asks for its tables.
        RewardTables.Reader = static path => File.ReadAllText(Path.Combine(kTABLES, Path.GetFileName(path) + ".json"));
    }

    [Fact]
    public void The_mailbox_and_the_patrol_open_from_the_lobby()
    {
        SignIn(scene: 1);
        var lobby = PushLobby();
        var nav = Layers.GetObject<UILobbyNav>()!;
        Assert.True(nav.m_RootOfMail!.activeSelf);
        Assert.True(lobby.m_RootOfMission!.activeSelf);

        nav.OnTouchMail();
        m_Host.Frame();
        Assert.True(Layers.HasKey<UIMail>());
        m_Host.Back();
        Assert.False(Layers.HasKey<UIMail>());

        lobby.OnTouchMission();
        m_Host.Frame();
        var mission = Layers.GetObject<UIMission>();
        Assert.NotNull(mission);
        Assert.Equal(UIMission.kSTATE.Prepare, mission!.m_State);
        m_Host.Back();
        Assert.False(Layers.HasKey<UIMission>());
    }

    [Fact]
    public void A_player_who_has_not_checked_in_tonight_is_greeted_on_entering_the_lobby()
    {
        // Zero count and zero time describe a player who has never checked in, so the greeting
        // must offer row 1.
        SignIn(scene: 1, extra: "{\"ATTENDANCE\": {\"INDEX\": 0, \"COUNT\": 0, \"DT\": 0}}");
        PushLobby();

        var attendance = Layers.GetObject<UIAttendance>();
        Assert.NotNull(attendance);
        Assert.Equal(1, attendance!.m_Data!.INDEX);
        Assert.True(Layers.IsTop<UIAttendance>());
    }
}
