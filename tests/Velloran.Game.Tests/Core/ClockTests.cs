/*
 * Checks what the game manager's two clocks and its focus event do when the player leaves and
 * returns, and that a link's resume callback depends on that return. Absences are simulated
 * through m_Host.Away, so no real time passes.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class ClockTests : CoreFixture
{
    [Fact]
    public void Time_away_counts_towards_the_tick_but_not_the_play_time()
    {
        var gm = Layers;
        m_Host.Frame();
        gm.ClearTick();
        gm.ClearPlayTime();

        m_Host.Seconds(4f);
        m_Host.Away(30);
        m_Host.Seconds(6f);

        // The tick is 4 + 30 + 6 = 40 seconds, while the play time leaves out the absence: 4 + 6 =
        // 10.
        Assert.InRange(gm.GetTick(), 39.9f, 40.1f);
        Assert.InRange(gm.GetPlayTime(), 9.9f, 10.1f);
    }

    [Fact]
    public void A_focus_gain_without_a_loss_adds_nothing_and_every_change_is_announced()
    {
        var gm = Layers;
        m_Host.Seconds(5f);
        gm.ClearTick();
        var seen = new List<bool>();
        GameManager.OnApplicationFocusEvent += seen.Add;

        World.SetFocus(true);
        Assert.Equal(0f, gm.GetTick());

        m_Host.Away(3);
        // The first true comes from SetFocus above, the false and the second true from leaving and
        // returning.
        Assert.Equal(new[] { true, false, true }, seen);
    }

    [Fact]
    public void A_link_with_a_resume_callback_runs_it_once_when_the_player_comes_back()
    {
        _ = Layers;
        var opened = new List<string>();
        var previous = Application.OpenUrlHandler;
        Application.OpenUrlHandler = opened.Add;
        try
        {
            int resumed = 0;
            UtilManager.Instance.OpenURL("https://example.org/store", () => resumed++);
            Assert.Equal(0, resumed);
            m_Host.Away(10);
            m_Host.Away(10);
            Assert.Equal(1, resumed);

            UtilManager.Instance.OpenURL("file:///etc/passwd", () => resumed++);
            UtilManager.Instance.OpenURL("javascript:alert(1)");
            // Only the https link reaches the handler; the file and javascript addresses are
            // dropped.
            Assert.Equal(new[] { "https://example.org/store" }, opened);
        }
        finally
        {
            // The handler is static, so it is put back even when an assertion fails.
            Application.OpenUrlHandler = previous;
        }
    }
}
