/*
 * Drives a FocusList with made-up input frames and checks which entry has focus, which action runs
 * and where the focus ring is drawn. Row lays out the buttons, registers each with an action that
 * records its name, and returns that record, so a test sends keys through Handle and then reads
 * Index or the record. The ring test also steps the host, reading the ring after each frame.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

/// <summary>Keyboard and gamepad focus over a row of buttons, and the ring that shows it.</summary>
public class FocusTests
{
    /// <summary>
    /// Puts each key in both the down and held sets, as on the frame a key is first pressed.
    /// </summary>
    private static InputFrame Keys(params KeyCode[] down)
    {
        var f = new InputFrame();
        foreach (var k in down) { f.KeysDown.Add(k); f.KeysHeld.Add(k); }
        return f;
    }

    private static InputFrame Shift(KeyCode key)
    {
        var f = Keys(key);
        // Shift is held but not newly pressed, so Tab stays the only key going down.
        f.KeysHeld.Add(KeyCode.LeftShift);
        return f;
    }

    private static (UIScene scene, FocusList list, List<string> taken) Row(int count)
    {
        var s = new UIScene();
        var panel = s.Panel("row", 1);
        var list = new FocusList();
        var taken = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Buttons are 300 by 80 and sit 100 units apart from y = 200 downwards; the ring test
            // relies on this size.
            var b = s.Button("b" + i, panel.transform, 0, 200 - i * 100, 300, 80);
            b.gameObject.AddComponent<UIButton>();
            // A local for each pass, so every action records its own button's name.
            string name = b.gameObject.name;
            list.Add(b.gameObject, () => taken.Add(name), "Option " + i);
        }
        s.Host.Frame();
        return (s, list, taken);
    }

    [Fact]
    public void Arrows_and_tab_move_round_the_ends_and_enter_takes_the_focused_one()
    {
        var (_, list, taken) = Row(3);
        var seen = new List<string?>();
        list.FocusChanged += e => seen.Add(e?.Caption);

        // Enter with nothing focused is left to the caller (it advances the story).
        Assert.False(list.Handle(Keys(KeyCode.Return)));
        Assert.True(list.Handle(Keys(KeyCode.DownArrow)));
        Assert.Equal(0, list.Index);
        // Three Tabs from entry 0 go to 1, 2 and round to 0; Shift+Tab then wraps back to 2.
        list.Handle(Keys(KeyCode.Tab));
        list.Handle(Keys(KeyCode.Tab));
        list.Handle(Keys(KeyCode.Tab));
        Assert.Equal(0, list.Index);
        list.Handle(Shift(KeyCode.Tab));
        Assert.Equal(2, list.Index);
        list.Handle(Keys(KeyCode.UpArrow));
        Assert.Equal(1, list.Index);
        Assert.True(list.Handle(Keys(KeyCode.Return)));
        Assert.Equal(new[] { "b1" }, taken);
        // One notification for each move, in order, and none for either press of Enter.
        Assert.Equal(new[] { "Option 0", "Option 1", "Option 2", "Option 0", "Option 2", "Option 1" }, seen);
    }

    [Fact]
    public void Up_from_nothing_starts_at_the_last_and_hidden_or_disabled_entries_are_passed_over()
    {
        var (_, list, taken) = Row(4);
        // Only entries 0 and 2 can take focus now, so Up goes to 2, skips 1 to reach 0, then wraps
        // past 3 to 2 again.
        list.Entries[3].Target.SetActive(false);
        list.Entries[1].Target.GetComponent<UIButton>()!.isEnabled = false;
        list.Handle(Keys(KeyCode.UpArrow));
        Assert.Equal(2, list.Index);
        list.Handle(Keys(KeyCode.UpArrow));
        Assert.Equal(0, list.Index);
        list.Handle(Keys(KeyCode.UpArrow));
        Assert.Equal(2, list.Index);
        Assert.Empty(taken);
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, true, "b0")]
    [InlineData(KeyCode.Alpha3, true, "b2")]
    [InlineData(KeyCode.Alpha4, true, null)]    // no fourth choice
    [InlineData(KeyCode.Alpha2, false, null)]   // popups take no numbers
    public void Number_keys_take_a_choice_by_its_place(KeyCode key, bool takesNumbers, string? expected)
    {
        var (_, list, taken) = Row(3);
        list.TakesNumbers = takesNumbers;
        // Handle reports true only when a choice was taken. Places count from one, so Alpha3 takes
        // the entry at index 2, "b2".
        Assert.Equal(expected is not null, list.Handle(Keys(key)));
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, taken);
    }

    [Fact]
    public void The_ring_surrounds_the_focused_button_and_hides_without_focus()
    {
        var (s, list, _) = Row(2);
        var ringGo = new GameObject("Ring", list.Entries[0].Target.transform.parent);
        var ring = ringGo.AddComponent<UISprite>();
        ring.atlas = UIScene.Atlas;
        ring.spriteName = "frame";
        ring.type = UISprite.Type.Sliced;
        // Deliberately unlike the expected size, so the later check shows that the follower
        // resized the ring.
        ring.SetDimensions(10, 10);
        var follower = ring.gameObject.AddComponent<UIFocusRing>();
        follower.margin = 6f;
        follower.Follow(list);
        s.Host.Frame();
        Assert.False(ring.enabled);

        list.Handle(Keys(KeyCode.DownArrow));
        list.Handle(Keys(KeyCode.DownArrow));
        s.Host.Frame();
        Assert.True(ring.enabled);
        // The margin of 6 is added on both sides: 300 + 12 by 80 + 12.
        Assert.Equal((312, 92), (ring.width, ring.height));
        Assert.Equal(list.Entries[1].Target.transform.position.Y, ring.transform.position.Y, 2);

        // An index of -1 clears the focus, and the ring is hidden again by the next frame.
        list.Focus(-1);
        s.Host.Frame();
        Assert.False(ring.enabled);
    }
}
