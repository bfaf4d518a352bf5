/*
 * Drives the scroll view, grid, progress bar, slider and text input through simulated input and
 * frames, then checks the positions and values that result. The tests build a UIScene, put
 * components on it and use its Host to run frames, so layout, momentum and springs advance without
 * a real window. The scroll tests share the private Scene() helper, and its geometry gives the
 * limits they expect: the view's y is 0 at the top of the list and 300 at its end. Moves, presses,
 * wheel steps and typing are followed by a frame before their effect is asserted.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class ScrollViewTests
{
    // A 200 x 200 window at the centre over a column of five 100-unit rows: 500 tall, 300 to scroll.
    private static (UIScene s, UIScrollView view, UIPanel panel, List<UISprite> rows) Scene()
    {
        var s = new UIScene();
        // The clip is a centre and a size, so this window spans -100 to 100 on both axes.
        var panel = s.Panel("list", 1, clip: new Vector4(0, 0, 200, 200));
        var view = panel.gameObject.AddComponent<UIScrollView>();
        var grid = new GameObject("grid", panel.transform);
        // With the grid at y 50, row 0 spans 0 to 100 and row 1 spans -100 to 0, which together
        // fill the window; rows 2 to 4 hang below it.
        grid.transform.localPosition = new Vector3(0, 50, 0);
        var g = grid.AddComponent<UIGrid>();
        g.arrangement = UIGrid.Arrangement.Vertical;
        g.cellHeight = 100;
        var rows = new List<UISprite>();
        for (int i = 0; i < 5; i++)
        {
            var row = s.Button($"row{i}", grid.transform, 0, 0, 200, 100);
            // The drag component goes on the row because the row's collider is what a press hits;
            // the view has no collider of its own here.
            row.gameObject.AddComponent<UIDragScrollView>();
            rows.Add(row);
        }
        // The grid places its rows during this frame, as nothing here calls Reposition; without it
        // the rows would still lie on top of each other.
        s.Host.Frame();
        return (s, view, panel, rows);
    }

    /// <summary>
    /// Grows as the list moves up, so scrolling towards the last row raises it from 0 to 300.
    /// </summary>
    private static float Y(UIScrollView v) => v.transform.localPosition.Y;

    [Fact]
    public void The_grid_lays_rows_out_and_the_window_shows_the_first_two()
    {
        var (_, view, _, rows) = Scene();
        Assert.Equal(new[] { 0f, -100f, -200f, -300f, -400f }, rows.Select(r => r.transform.localPosition.Y));
        // The top is 50 + half a row = 100 and the bottom is 50 - 400 - 50 = -400.
        Assert.Equal(Rect.FromMinMax(-100, -400, 100, 100), view.bounds);
        Assert.Equal(Vector2.Zero, view.CalculateConstrainOffset());
        Assert.Equal(rows[0].gameObject, UICamera.Raycast(new Vector2(0, 50)));
        Assert.Null(UICamera.Raycast(new Vector2(0, -150))); // row 2 is outside the window
    }

    [Fact]
    public void The_wheel_scrolls_inside_the_window_and_stops_at_both_ends()
    {
        var (s, view, panel, _) = Scene();
        // The wheel goes to what lies under the pointer, so the pointer is put over the list
        // first.
        s.Host.Move(0, 0);
        s.Host.Scroll(-1f);
        s.Host.Frame();
        // One wheel step moves the list by 80, and the clip offset takes the opposite value to
        // cancel the panel's own movement.
        Assert.Equal(80f, Y(view), 3);
        Assert.Equal(-80f, panel.clipOffset.Y, 3); // the window stays where it is
        Assert.Equal(new Rect(-100, -100, 200, 200), panel.GetWorldClip());

        // Ten more steps would add 800 to the 80, and twenty steps back would take off 1600, so
        // both ends have to clamp.
        s.Host.Scroll(-10f);
        s.Host.Frame();
        Assert.Equal(300f, Y(view), 3);
        s.Host.Scroll(20f);
        s.Host.Frame();
        Assert.Equal(0f, Y(view), 3);

        // Outside the window the wheel does nothing to it.
        s.Host.Move(300, 0);
        s.Host.Scroll(-1f);
        s.Host.Frame();
        Assert.Equal(0f, Y(view), 3);
    }

    [Fact]
    public void Dragging_a_row_moves_the_list_and_past_the_end_it_springs_back()
    {
        var (s, view, _, rows) = Scene();
        var clicks = 0;
        // Counts clicks on the very row that is dragged: a press that turned into a drag must not
        // click on release.
        UIEventListener.Get(rows[0].gameObject).onClick += _ => clicks++;

        s.Host.Press(0, 50); s.Host.Frame();
        // Ten moves of 10 units with a frame after each, so the view sees a steady drag it can
        // take its momentum from, not one jump.
        for (int i = 1; i <= 10; i++) { s.Host.Move(0, 50 + i * 10); s.Host.Frame(); }
        Assert.True(view.isDragging);
        float dragged = Y(view);
        Assert.InRange(dragged, 85f, 100f); // the threshold's worth is not moved
        s.Host.Release(0, 150); s.Host.Frame();
        Assert.False(view.isDragging);
        Assert.Equal(0, clicks);
        s.Host.Seconds(2f);
        Assert.InRange(Y(view), dragged, 300f); // momentum carries it on, never past the end

        // Pulled down past the top: follows at half speed, then returns to the top.
        view.ResetPosition();
        s.Host.Press(0, 50); s.Host.Frame();
        for (int i = 1; i <= 10; i++) { s.Host.Move(0, 50 - i * 10); s.Host.Frame(); }
        // The pointer goes down 100; half of that is 50, and the part spent on the threshold makes
        // it a little less.
        Assert.InRange(Y(view), -50f, -40f);
        s.Host.Release(0, -50); s.Host.Frame();
        s.Host.Seconds(1.5f);
        Assert.Equal(0f, Y(view), 1);
    }

    [Fact]
    public void A_fling_far_past_the_end_settles_at_the_end()
    {
        var (s, view, _, _) = Scene();
        s.Host.Press(0, 50); s.Host.Frame();
        // The pointer travels 1200 units in six frames while the list has 300 to give, so the
        // release happens far past the end and at high speed.
        for (int i = 1; i <= 6; i++) { s.Host.Move(0, 50 + i * 200); s.Host.Frame(); }
        s.Host.Release(0, 1250); s.Host.Frame();
        s.Host.Seconds(3f);
        Assert.Equal(300f, Y(view), 1);
    }

    [Fact]
    public void Drag_amount_and_reset()
    {
        var (s, view, _, _) = Scene();
        // The amount is a fraction of the scrollable 300, not of the 500 of content: 1 gives 300
        // and 0.5 gives 150.
        view.SetDragAmount(0f, 1f);
        Assert.Equal(300f, Y(view), 3);
        Assert.Equal(1f, view.GetDragAmount().Y, 3);
        view.SetDragAmount(0f, 0.5f);
        Assert.Equal(150f, Y(view), 3);
        view.ResetPosition();
        Assert.Equal(0f, Y(view), 3);
        // At 40 the list is still between 0 and 300, so there is nothing to restrict and the call
        // returns false.
        view.MoveRelative(new Vector3(0, 40, 0));
        Assert.True(view.RestrictWithinBounds(true) == false);
        // 40 - 80 = -40 lies above the top; the call returns true and has already put the list
        // back at 0, with no frame run in between.
        view.MoveRelative(new Vector3(0, -80, 0));
        Assert.True(view.RestrictWithinBounds(true));
        Assert.Equal(0f, Y(view), 3);
    }
}

public class ControlTests
{
    [Fact]
    public void Grid_rows_wrap_at_max_per_line_and_follow_the_pivot()
    {
        var s = new UIScene();
        var go = new GameObject("grid", s.Root.transform);
        var grid = go.AddComponent<UIGrid>();
        grid.cellWidth = 10; grid.cellHeight = 20; grid.maxPerLine = 3;
        // Five cells at three per line make a full row and a row of two: index 3 wraps to x 0, y
        // -20.
        for (int i = 0; i < 5; i++) new GameObject($"c{i}", go.transform);
        new GameObject("hidden", go.transform).SetActive(false);
        grid.Reposition();
        // Take(5) leaves out the inactive sixth child, whose position is not checked.
        var pos = go.transform.Children.Take(5).Select(c => (c.localPosition.X, c.localPosition.Y)).ToArray();
        Assert.Equal(new[] { (0f, 0f), (10f, 0f), (20f, 0f), (0f, -20f), (10f, -20f) }, pos);
        grid.pivot = UIWidget.Pivot.Center;
        // The flag defers the layout to the next frame, unlike the direct Reposition call above.
        // The cells spread over 20 by 20, so centring moves the first one by half of that, to
        // (-10, 10).
        grid.repositionNow = true;
        s.Host.Frame();
        Assert.Equal((-10f, 10f), (go.transform.GetChild(0).localPosition.X, go.transform.GetChild(0).localPosition.Y));
    }

    [Fact]
    public void A_progress_bar_fills_a_filled_sprite_or_sizes_a_plain_one_and_reports_changes()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var fill = s.Button("fill", panel.transform, 0, 0, 200, 20);
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        var bar = new GameObject("bar", panel.transform).AddComponent<UIProgressBar>();
        bar.foregroundWidget = fill;
        int changes = 0;
        bar.onChange.Add(() => changes++);
        bar.value = 0.25f;
        Assert.Equal(0.25f, fill.fillAmount);
        // Setting the same value again must not raise onChange, so the count stays at 1.
        bar.value = 0.25f;
        Assert.Equal(1, changes);

        var plain = s.Button("plain", panel.transform, 0, 0, 200, 20);
        var bar2 = new GameObject("bar2", panel.transform).AddComponent<UIProgressBar>();
        bar2.foregroundWidget = plain;
        bar2.value = 0.5f;
        Assert.Equal(100, plain.width);
        // Full must come back to 200, so the bar has to work from the original width and not from
        // the 100 it has just set.
        bar2.value = 1f;
        Assert.Equal(200, plain.width);
        bar2.value = 2f;
        Assert.Equal(1f, bar2.value);
    }

    [Fact]
    public void A_slider_takes_its_value_from_where_it_is_pressed()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var bg = s.Button("slider", panel.transform, 0, 0, 200, 20);
        var slider = bg.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = bg;
        s.Host.Frame();
        // The slider spans -100 to 100, so a press at 50 is (50 + 100) / 200 = 0.75 of the way
        // along.
        s.Host.Tap(50, 0);
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void An_input_takes_typing_when_clicked_and_submits_on_enter()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var field = s.Button("field", panel.transform, 0, 0, 300, 50);
        var label = new GameObject("label", field.transform).AddComponent<UILabel>();
        var input = field.gameObject.AddComponent<UIInput>();
        input.label = label;
        input.characterLimit = 5;
        var submitted = new List<string>();
        input.onSubmit.Add(() => submitted.Add(input.value));
        s.Host.Frame();

        // Typed before the field has focus, this text must be dropped; if it were held back, it
        // would show up in the value after the tap below.
        s.Host.Type("ignored");
        s.Host.Frame();
        Assert.Equal("", input.value);

        s.Host.Tap(0, 0);
        Assert.True(input.isSelected);
        s.Host.Type("Mina[b]x");
        s.Host.Frame();
        // Of the eight characters typed, the limit of 5 keeps the first five, and the bracket
        // stays as plain text.
        Assert.Equal("Mina[", input.value);
        // Only the start is compared while the field has focus; after the submit the label must
        // equal the value exactly.
        Assert.StartsWith("Mina[", label.text);
        s.Host.Type("\b\b");
        s.Host.Frame();
        Assert.Equal("Min", input.value);
        s.Host.Type("\r");
        s.Host.Frame();
        Assert.Equal(new[] { "Min" }, submitted);
        Assert.False(input.isSelected);
        Assert.Equal("Min", label.text);

        // A press elsewhere takes the focus away.
        s.Host.Tap(0, 0);
        Assert.True(input.isSelected);
        // The field reaches 150 across and 25 up, so (300, 300) misses it.
        s.Host.Tap(300, 300);
        Assert.False(input.isSelected);
    }
}
