/*
 * Moves the lobby between its pages by swipes, arrow taps and a notification, then compares the
 * navigator's state with the lobby's X position. The wardrobe lies to the left of the lobby and
 * the room to the right; both are children of the lobby, so sliding it carries them along. Half a
 * second of frames follows each move, since state and position are read only after the slide has
 * ended.
 */
using System.Numerics;

namespace Velloran.Game.Tests.Lobby;

/// <summary>The three pages: wardrobe, lobby and room.</summary>
public sealed class LobbyPageTests : LobbyFixture
{
    /// <summary>
    /// Looked up afresh at each use, and to be read only after PushLobby, which brings the
    /// navigator in.
    /// </summary>
    private UILobbyNav Nav => Layers.GetObject<UILobbyNav>()!;

    /// <summary>A finger drawn across the swipe area by <paramref name="dx"/>, then the slide left to finish.</summary>
    private void Swipe(float dx)
    {
        var start = new Vector2(-100f, 150f);
        m_Host.Press(start.X, start.Y);
        m_Host.Frame();
        const int steps = 8;
        for (int i = 1; i <= steps; i++)
        {
            // Each point is reckoned from the start, so no rounding adds up. A dx of 200 goes from
            // -100 through -75 and -50 to 100 in steps of 25, with a frame after each, so the
            // lobby sees a drag and not a jump.
            m_Host.Move(start.X + dx * i / steps, start.Y);
            m_Host.Frame();
        }
        // Released at the last point moved to, so letting go adds no distance.
        m_Host.Release(start.X + dx, start.Y);
        m_Host.Frame();
        m_Host.Seconds(0.5f);
    }

    [Fact]
    public void The_pages_are_pushed_as_children_and_the_arrows_name_them()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();

        Assert.Same(lobby.transform, Layers.GetObject<UIRoom>()!.transform.parent);
        Assert.Same(lobby.transform, Layers.GetObject<UIWardrobe>()!.transform.parent);
        Assert.True(Nav.m_RootOfLeftButton!.activeSelf);
        Assert.True(Nav.m_RootOfRightButton!.activeSelf);
        Assert.Equal("Wardrobe", Nav.m_LabelOfLeft!.text);
        Assert.Equal("Room", Nav.m_LabelOfRight!.text);
    }

    [Fact]
    public void Swiping_right_from_the_room_returns_to_the_lobby_then_opens_the_wardrobe_then_stops()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();
        // The room is opened by notification, so the test starts there without relying on a swipe.
        Nav.Notify(UILobbyNav.kNOTIFY.ShowSpecialUI);
        m_Host.Seconds(0.5f);
        Assert.Equal(UILobbyNav.kSTATE.Room, Nav.STATE);
        // Positions are compared within one unit.
        Assert.Equal(UILobbyNav.kPOS_X_ROOM, lobby.transform.localPosition.X, 1f);
        Assert.False(lobby.m_RootOfGUI!.activeSelf);

        // A positive dx draws the page to the right and uncovers the one on its left: room to
        // lobby, then lobby to wardrobe.
        Swipe(200f);
        Assert.Equal(UILobbyNav.kSTATE.Lobby, Nav.STATE);
        Assert.Equal(UILobbyNav.kPOS_X_LOBBY, lobby.transform.localPosition.X, 1f);
        Assert.True(lobby.m_RootOfGUI.activeSelf);
        Assert.True(Layers.IsActive<UIStoryProgress>());

        Swipe(200f);
        Assert.Equal(UILobbyNav.kSTATE.Wardrobe, Nav.STATE);
        Assert.Equal(UILobbyNav.kPOS_X_WARDROBE, lobby.transform.localPosition.X, 1f);
        Assert.True(Layers.IsActive<UIWardrobe>());
        Assert.True(Layers.GetObject<UIWardrobe>()!.IsSellMode);
        Assert.False(Nav.m_RootOfLeftButton!.activeSelf);
        Assert.Equal("Lobby", Nav.m_LabelOfRight!.text);

        // Nothing lies to the left of the wardrobe, so the same swipe must settle back where it
        // began.
        Swipe(200f);
        Assert.Equal(UILobbyNav.kSTATE.Wardrobe, Nav.STATE);
        Assert.Equal(UILobbyNav.kPOS_X_WARDROBE, lobby.transform.localPosition.X, 1f);
    }

    [Fact]
    public void A_short_drag_slides_back_to_the_page_it_started_on()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();

        // The direction is the one that opens the room at -200; only the length differs, so 30
        // units must fall short of a page turn.
        Swipe(-30f);

        Assert.Equal(UILobbyNav.kSTATE.Lobby, Nav.STATE);
        Assert.Equal(UILobbyNav.kPOS_X_LOBBY, lobby.transform.localPosition.X, 1f);
    }

    [Fact]
    public void Swiping_left_from_the_lobby_opens_the_room_and_hides_the_main_buttons()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();

        Swipe(-200f);

        Assert.Equal(UILobbyNav.kSTATE.Room, Nav.STATE);
        Assert.Equal(UILobbyNav.kPOS_X_ROOM, lobby.transform.localPosition.X, 1f);
        Assert.False(lobby.m_RootOfGUI!.activeSelf);
        // The progress bar and the particles belong to the lobby page, and go away with its main
        // buttons.
        Assert.False(Layers.IsActive<UIStoryProgress>());
        Assert.False(lobby.m_RootOfParticle!.activeSelf);
    }

    [Fact]
    public void The_arrow_buttons_move_between_the_pages()
    {
        SignIn(scene: 2);
        var lobby = PushLobby();

        Tap(Nav.m_RootOfRightButton!);
        m_Host.Seconds(0.5f);
        Assert.Equal(UILobbyNav.kSTATE.Room, Nav.STATE);
        // From the room the left arrow leads one page back to the lobby, not on to the wardrobe.
        Tap(Nav.m_RootOfLeftButton!);
        m_Host.Seconds(0.5f);
        Assert.Equal(UILobbyNav.kSTATE.Lobby, Nav.STATE);
        Assert.Equal(0f, lobby.transform.localPosition.X, 1f);
        Assert.Contains("CONFIRM", Played);
    }
}
