/*
 * Checks the path of a local notification from a focus change down to the desktop program. The
 * first three tests drive PushManager through World.SetFocus and read what reached m_Plugin, the
 * recorder that the constructor installs through LocalPushManager.PluginFactory. The last two
 * leave the managers out and use NotifySendPlugin directly, with a shell script in place of the
 * real program. The factory has to be set before PushManager.Initialization, which sends the first
 * orders.
 */
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Velloran.Engine;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Backend;

public sealed class LocalNotificationTests : CoreFixture
{
    private readonly RecordingPushPlugin m_Plugin = new();

    /// <summary>
    /// Texts 7012 to 7019 are made up so that a title or body can be recognised by its number. The
    /// server time is fixed at 1,000,000,000 ms, which makes the delays computed from it exact.
    /// </summary>
    public LocalNotificationTests()
    {
        LocalPushManager.PluginFactory = () => m_Plugin;
        var rows = new StringBuilder("[");
        for (int i = 7012; i <= 7019; i++) rows.Append(i > 7012 ? "," : "").Append("{\"INDEX\":").Append(i).Append(",\"SCRIPT\":{\"ENGLISH\":\"text ").Append(i).Append("\"}}");
        TextManager.Instance.LoadJson(rows.Append(']').ToString(), false, true);
        _ = GameManager.Instance;
        DataManager.Instance.m_UserData = new UserData();
        DataManager.Instance.ServerDT = 1_000_000_000;
    }

    [Fact]
    public void Losing_focus_schedules_the_call_backs_and_the_running_mission_and_regaining_it_cancels_them()
    {
        // The mission ends 90,500 ms after the server time, and the order below asks for 90
        // seconds: the part second is cut off, not rounded up.
        DataManager.Instance.m_UserData!.MISSION.EDDT = 1_000_000_000 + 90_500;
        PushManager.Instance.Initialization();
        Assert.Equal(new[] { "init Velloran", "cancel 0", "cancel 1", "cancel 2", "cancel 3" }, m_Plugin.Orders);
        // Drops the orders from the start, so the next comparison sees those of the focus loss
        // alone.
        m_Plugin.Orders.Clear();

        World.SetFocus(false);
        // Id 0 is the mission; ids 1 to 3 are the call-backs after 3 hours, 1 day and 3 days.
        Assert.Equal(new[] { "set 0 90", "set 1 10800", "set 2 86400", "set 3 259200" }, m_Plugin.Orders);
        Assert.Equal(("text 7012", "text 7013"), (m_Plugin.Pending[0].Title, m_Plugin.Pending[0].Text));
        Assert.Equal(("text 7018", "text 7019"), (m_Plugin.Pending[3].Title, m_Plugin.Pending[3].Text));

        World.SetFocus(true);
        Assert.Empty(m_Plugin.Pending);
    }

    /// <summary>
    /// The first case has the setting on and no mission, so id 0 is missing. The second has a
    /// mission with 600 seconds left, yet the setting being off outranks it.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { 1, 2, 3 })]
    [InlineData(false, true, new int[0])]
    public void No_running_mission_schedules_only_the_call_backs_and_the_setting_off_schedules_nothing(bool push, bool missionRunning, int[] expected)
    {
        var data = DataManager.Instance;
        data.m_SettingData.PUSH = push;
        data.m_UserData!.MISSION.EDDT = missionRunning ? 1_000_000_000 + 600_000 : 0;
        PushManager.Instance.Initialization();
        World.SetFocus(false);
        Assert.Equal(expected, m_Plugin.Pending.Keys.OrderBy(k => k));
    }

    [Fact]
    public void Without_the_desktop_service_every_order_does_nothing()
    {
        // Replaces the recorder from the constructor, so its empty order list at the end shows
        // that nothing fell back to it.
        LocalPushManager.PluginFactory = () => null;
        PushManager.Instance.Initialization();
        World.SetFocus(false);
        World.SetFocus(true);
        Assert.Null(LocalPushManager.Instance.PluginObject);
        Assert.Empty(m_Plugin.Orders);
    }

    [Fact]
    public void Notify_send_runs_when_the_order_is_due_with_the_texts_as_plain_arguments_and_a_cancel_stops_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var output = Path.Combine(m_Dir, "shown.txt");
        var program = Path.Combine(m_Dir, "notify-send");
        // The script appends each argument as a line of its own, so the file shows where one
        // argument ends and the next begins.
        File.WriteAllText(program, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + output + "'; done\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var clock = new FakeTimeProvider();
        using var plugin = new NotifySendPlugin(program, clock);
        plugin.Initialization("Velloran");

        // The leading -x would read as an option without the "--" before it, and the rest would
        // run or be split if a shell saw it.
        const string kHOSTILE = "-x \"$(touch pwned)\"; `id` & rm -rf ~";
        plugin.LocalPushSetting(kHOSTILE, "Come back to the lantern", 1, 10800);
        plugin.LocalPushSetting("Mission", "Done", 0, 60);
        // The cancelled order was due at 60 seconds, so the jump to 10,799 would have shown it.
        plugin.LocalPushCancel(0);
        clock.Advance(TimeSpan.FromSeconds(10799));
        Assert.False(File.Exists(output));
        Assert.Equal(1, plugin.PendingCount);

        clock.Advance(TimeSpan.FromSeconds(1));
        // The fake clock only makes the order due; the program is a real process, so its output is
        // awaited in real time. Waiting for four lines avoids reading a half-written file.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(File.Exists(output) && File.ReadAllLines(output).Length >= 4) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal(new[] { "--app-name=Velloran", "--", kHOSTILE, "Come back to the lantern" }, File.ReadAllLines(output));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.Equal(0, plugin.PendingCount);
    }

    [Fact]
    public void The_desktop_service_is_found_only_on_the_path()
    {
        var dir = Path.Combine(m_Dir, "bin");
        Directory.CreateDirectory(dir);
        // PATH belongs to the whole process, so the finally block puts it back, also after the
        // early return on Windows.
        var old = Environment.GetEnvironmentVariable("PATH");
        try
        {
            Environment.SetEnvironmentVariable("PATH", dir);
            Assert.Null(NotifySendPlugin.TryCreate());
            if (OperatingSystem.IsWindows()) return;
            var program = Path.Combine(dir, "notify-send");
            File.WriteAllText(program, "#!/bin/sh\n");
            // A file of the right name without an execute bit does not count as found.
            Assert.Null(NotifySendPlugin.FindOnPath("notify-send"));
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Assert.Equal(program, NotifySendPlugin.FindOnPath("notify-send"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", old);
        }
    }
}
