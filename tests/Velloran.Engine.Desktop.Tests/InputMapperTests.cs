/*
 * Drives InputMapper with made-up mouse and keyboard states and checks the InputFrame it fills.
 * The mapper carries state from one poll to the next, so the order of calls in each test is the
 * scenario itself. Window events (OnKeyDown, OnPointerPressed, OnTextInput) are fed in before a
 * poll and must show in the frame that poll fills, even when the polled state no longer has them.
 * Each test makes its own mapper, so nothing leaks between tests.
 */
using Microsoft.Xna.Framework.Input;
using Velloran.Engine.Desktop;
using NVector2 = System.Numerics.Vector2;

namespace Velloran.Engine.Desktop.Tests;

public sealed class InputMapperTests
{
    // A 1000 x 960 window: the 540 x 960 view starts 230 pixels in.
    private static readonly (int, int, int, int) kVIEW = (230, 0, 540, 960);

    /// <summary>
    /// The wheel value is a running total, as MonoGame reports it, not the movement since the last
    /// poll.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool down, int wheel = 0)
        => new(x, y, wheel, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// One call stands for one frame. The InputFrame is new each time, so whatever carries over
    /// between calls comes from the mapper.
    /// </summary>
    private static InputFrame Poll(InputMapper m, MouseState mouse, params Keys[] keys)
    {
        var f = new InputFrame();
        m.Fill(f, mouse, new KeyboardState(keys), kVIEW, 1000, 960, focused: true);
        return f;
    }

    [Fact]
    public void A_press_drag_and_release_is_one_touch_in_view_pixels_with_y_up()
    {
        var m = new InputMapper();
        (int, int)? released = null;
        m.TouchReleased += (win, _) => released = win;

        // Window (330, 860) becomes (330 - 230, 960 - 860) = (100, 100): the bar is taken off and
        // y is turned upwards.
        var began = Poll(m, Mouse(330, 860, true)).Touches.Single();
        Assert.Equal((TouchPhase.Began, new NVector2(100, 100)), (began.phase, began.position));

        var still = Poll(m, Mouse(330, 860, true)).Touches.Single();
        Assert.Equal(TouchPhase.Stationary, still.phase);

        var moved = Poll(m, Mouse(340, 850, true)).Touches.Single();
        Assert.Equal((TouchPhase.Moved, new NVector2(110, 110), new NVector2(10, 10)), (moved.phase, moved.position, moved.deltaPosition));

        var ended = Poll(m, Mouse(340, 850, false)).Touches.Single();
        Assert.Equal((TouchPhase.Ended, new NVector2(110, 110)), (ended.phase, ended.position));
        // The release event reports raw window pixels, unlike the touch, which is in view pixels.
        Assert.Equal((340, 850), released);
        // Ended lasts a single frame; with the button still up, no touch remains.
        Assert.Empty(Poll(m, Mouse(340, 850, false)).Touches);
    }

    [Fact]
    public void A_press_on_the_letterbox_bar_is_no_touch_even_when_dragged_into_the_view()
    {
        var m = new InputMapper();
        Assert.Empty(Poll(m, Mouse(100, 500, true)).Touches);
        // x = 400 lies in the view, but the button was already down at x = 100, left of the view's
        // edge at 230. Where the press began decides, until the button is released.
        Assert.Empty(Poll(m, Mouse(400, 500, true)).Touches);
        Assert.Empty(Poll(m, Mouse(400, 500, false)).Touches);
        Assert.Single(Poll(m, Mouse(400, 500, true)).Touches); // a fresh press in the view counts
    }

    [Fact]
    public void Keys_go_down_stay_held_and_come_up_once_and_the_wheel_scrolls_by_notches()
    {
        var m = new InputMapper();
        // This poll gives the mapper an earlier wheel total and key state to compare the next one
        // with.
        Poll(m, Mouse(0, 0, false, 0));
        var f1 = Poll(m, Mouse(0, 0, false, 240), Keys.Escape, Keys.LeftControl);
        Assert.Equal(new[] { KeyCode.Escape, KeyCode.LeftControl }.ToHashSet(), f1.KeysDown);
        // One notch is 120 wheel units, so a total going from 0 to 240 is 2 notches.
        Assert.Equal(2f, f1.ScrollDelta);

        var f2 = Poll(m, Mouse(0, 0, false, 240), Keys.LeftControl);
        Assert.Empty(f2.KeysDown);
        Assert.Equal(new[] { KeyCode.LeftControl }.ToHashSet(), f2.KeysHeld);
        Assert.Equal(new[] { KeyCode.Escape }.ToHashSet(), f2.KeysUp);
        Assert.Equal(0f, f2.ScrollDelta);

        // The total falls from 240 to 120, which is one notch back.
        var f3 = Poll(m, Mouse(0, 0, false, 120));
        Assert.Equal(new[] { KeyCode.LeftControl }.ToHashSet(), f3.KeysUp);
        Assert.Empty(f3.KeysHeld);
        Assert.Equal(-1f, f3.ScrollDelta);
    }

    [Fact]
    public void Typed_characters_arrive_in_the_next_frame_without_control_characters()
    {
        var m = new InputMapper();
        foreach (var c in "가a\u0007\r\b") m.OnTextInput(c);
        // The bell character is dropped, while carriage return becomes a newline and backspace is
        // kept, so text fields can act on both.
        Assert.Equal("가a\n\b", Poll(m, Mouse(0, 0, false)).TypedText.ToString());
        Assert.Equal("", Poll(m, Mouse(0, 0, false)).TypedText.ToString());
    }

    [Fact]
    public void A_key_tapped_and_released_between_two_polls_still_goes_down_then_up()
    {
        var m = new InputMapper();
        Poll(m, Mouse(0, 0, false));
        m.OnKeyDown(Keys.Space);                       // the window saw it; the poll below finds it up already
        var f1 = Poll(m, Mouse(0, 0, false));
        Assert.Equal(new[] { KeyCode.Space }.ToHashSet(), f1.KeysDown);
        // The key counts as held for this one frame although the polled keyboard has it up; the
        // release is put off to the next frame, so a frame never shows both down and up.
        Assert.Contains(KeyCode.Space, f1.KeysHeld);
        var f2 = Poll(m, Mouse(0, 0, false));
        Assert.Equal(new[] { KeyCode.Space }.ToHashSet(), f2.KeysUp);
        Assert.Empty(f2.KeysDown);
        Assert.Empty(Poll(m, Mouse(0, 0, false)).KeysUp);

        // A key still held when polled is one press, not two.
        m.OnKeyDown(Keys.A);
        Assert.Single(Poll(m, Mouse(0, 0, false), Keys.A).KeysDown);
        Assert.Empty(Poll(m, Mouse(0, 0, false), Keys.A).KeysDown);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_polls_is_a_touch_where_it_went_down()
    {
        var m = new InputMapper();
        (int, int)? released = null;
        m.TouchReleased += (win, _) => released = win;
        Poll(m, Mouse(500, 500, false));
        // The pointer has moved to (600, 100) by the next poll, yet the touch must begin and end
        // at the pressed spot, (330, 860) in the window.
        m.OnPointerPressed(330, 860);
        var began = Poll(m, Mouse(600, 100, false)).Touches.Single();
        Assert.Equal((TouchPhase.Began, new NVector2(100, 100)), (began.phase, began.position));
        var ended = Poll(m, Mouse(600, 100, false)).Touches.Single();
        Assert.Equal((TouchPhase.Ended, new NVector2(100, 100)), (ended.phase, ended.position));
        Assert.Equal((330, 860), released);

        // A press on a bar stays no touch, and a press the poll sees held is not doubled.
        m.OnPointerPressed(100, 500);
        Assert.Empty(Poll(m, Mouse(100, 500, false)).Touches);
        // The second poll makes sure that no late Ended follows a press that was never a touch.
        Assert.Empty(Poll(m, Mouse(100, 500, false)).Touches);
        // The event and the polled button describe the same press: one Began, then Stationary, not
        // a second Began.
        m.OnPointerPressed(400, 500);
        Assert.Equal(TouchPhase.Began, Poll(m, Mouse(400, 500, true)).Touches.Single().phase);
        Assert.Equal(TouchPhase.Stationary, Poll(m, Mouse(400, 500, true)).Touches.Single().phase);
    }

    [Fact]
    public void A_key_tapped_between_two_polls_is_still_pressed_once_and_then_released()
    {
        var m = new InputMapper();
        Poll(m, Mouse(0, 0, false));
        m.OnKeyDown(Keys.F12);
        var tapped = Poll(m, Mouse(0, 0, false));
        Assert.Contains(KeyCode.F12, tapped.KeysDown);
        var after = Poll(m, Mouse(0, 0, false));
        Assert.DoesNotContain(KeyCode.F12, after.KeysDown);
        Assert.Contains(KeyCode.F12, after.KeysUp);
        // On the frame that reports the release, the key must already be gone from the held set.
        Assert.DoesNotContain(KeyCode.F12, after.KeysHeld);
    }
}
