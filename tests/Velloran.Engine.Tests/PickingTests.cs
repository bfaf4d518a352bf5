/*
 * Checks which object a point on the screen hits and which events a touch sends to it. Scenes are
 * built from panels and buttons with colliders, and UICamera.Raycast is asked directly or the host
 * simulates presses, moves and releases. An EventProbe on the target logs the events, so tests
 * compare whole sequences. Press, Move and Release are each followed by a frame that handles them.
 * Buttons are centred on their position, so one of size 100 at 0 reaches from -50 to 50.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

public class PickingTests
{
    [Fact]
    public void The_topmost_collider_wins_by_panel_depth_then_widget_depth()
    {
        var s = new UIScene();
        var low = s.Panel("low", 1);
        var high = s.Panel("high", 2);
        // Created first but in the deeper panel, so it is on top whatever the widget depths.
        var top = s.Button("top", high.transform, 0, 0, 100, 100, depth: 0);
        var under = s.Button("under", low.transform, 0, 0, 100, 100, depth: 50);
        var sibling = s.Button("sibling", low.transform, 0, 0, 100, 100, depth: 60);
        s.Host.Frame();

        var hits = new List<GameObject>();
        Assert.True(UICamera.Raycast(Vector2.Zero, hits));
        // Hits are listed from the top down: panel depth decides first, then widget depth 60
        // before 50.
        Assert.Equal(new[] { "top", "sibling", "under" }, hits.Select(h => h.name));

        // An inactive object or a disabled collider drops out at once, with no frame needed before
        // the next raycast.
        top.gameObject.SetActive(false);
        Assert.Equal("sibling", UICamera.Raycast(Vector2.Zero)!.name);
        sibling.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Equal("under", UICamera.Raycast(Vector2.Zero)!.name);
        Assert.Null(UICamera.Raycast(new Vector2(200, 0)));
    }

    [Fact]
    public void A_collider_outside_its_panels_clip_is_not_hit()
    {
        var s = new UIScene();
        var list = s.Panel("list", 1, clip: new Vector4(0, 0, 200, 200));
        var inside = s.Button("inside", list.transform, 0, 0, 100, 100);
        var outside = s.Button("outside", list.transform, 0, 300, 100, 100);
        s.Host.Frame();
        Assert.Equal(inside.gameObject, UICamera.Raycast(Vector2.Zero));
        // This button spans y 250 to 350, beyond the 200-high clip, so its collider is ignored
        // there although the point lies on it.
        Assert.Null(UICamera.Raycast(new Vector2(0, 300)));

        // Scrolling the clip over it makes it touchable.
        list.clipOffset = new Vector2(0, 300);
        Assert.Equal(outside.gameObject, UICamera.Raycast(new Vector2(0, 300)));
    }

    [Fact]
    public void Hits_follow_rotation_and_scale_even_with_a_flattened_depth_scale()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var b = s.Button("b", panel.transform, 100, 0, 200, 20);
        // Turned by 90 degrees, the 200 by 20 button covers x 90 to 110 and y -100 to 100. So
        // (100, 90) hits, while (190, 0), which only the unrotated shape would cover, misses.
        b.transform.localEulerZ = 90f;
        b.transform.localScale = new Vector3(1f, 1f, 0f); // layout helpers zero the depth scale
        s.Host.Frame();
        Assert.Equal(b.gameObject, UICamera.Raycast(new Vector2(100, 90)));
        Assert.Null(UICamera.Raycast(new Vector2(190, 0)));
    }

    [Fact]
    public void A_tap_presses_releases_and_clicks_on_the_same_object()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var probe = s.Button("b", panel.transform, 0, 0, 100, 100).gameObject.AddComponent<EventProbe>();
        var releases = new List<Vector2>();
        // The event is static, so the handler is removed in the finally block; otherwise later
        // tests would go on feeding this list. Naming releases.Add again works because delegates
        // with the same target and method are equal.
        UICamera.onAnyRelease += releases.Add;
        try
        {
            s.Host.Frame();
            // Tap runs the frames it needs itself, so the log can be read straight away.
            s.Host.Tap(10, 10);
            Assert.Equal(new[] { "press", "release", "click" }, probe.Log);
            Assert.Single(releases);
            Assert.True(Vector2.Distance(new Vector2(10, 10), releases[0]) < 0.01f);

            // Released somewhere else: no click.
            probe.Log.Clear();
            s.Host.Press(10, 10); s.Host.Frame();
            s.Host.Release(300, 300); s.Host.Frame();
            Assert.DoesNotContain("click", probe.Log);
        }
        finally { UICamera.onAnyRelease -= releases.Add; }
    }

    [Fact]
    public void Moving_past_the_threshold_drags_instead_of_clicking()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        // At 400 by 400 the pointer stays over the button during the whole drag, so a missing
        // click is due to the drag and not to leaving the button.
        var probe = s.Button("b", panel.transform, 0, 0, 400, 400).gameObject.AddComponent<EventProbe>();
        s.Host.Frame();

        // A small wobble is still a click.
        s.Host.Press(0, 0); s.Host.Frame();
        // Half the threshold keeps the test valid whatever the threshold is set to.
        s.Host.Move(UICamera.dragThreshold * 0.5f, 0); s.Host.Frame();
        s.Host.Release(UICamera.dragThreshold * 0.5f, 0); s.Host.Frame();
        Assert.Equal(new[] { "press", "release", "click" }, probe.Log);

        probe.Log.Clear();
        s.Host.Press(0, 0); s.Host.Frame();
        s.Host.Move(0, 30); s.Host.Frame();
        Assert.True(UICamera.isDragging);
        s.Host.Move(0, 60); s.Host.Frame();
        s.Host.Release(0, 60); s.Host.Frame();
        // The drag ends before the release is reported, and no click follows.
        Assert.Equal(new[] { "press", "dragstart", "drag", "dragend", "release" }, probe.Log);
        Assert.False(UICamera.isDragging);
        // The full 60 units arrive, so the distance covered before the drag began is not lost.
        Assert.Equal(60f, probe.Dragged.Y, 2);
    }

    [Fact]
    public void Touches_on_nothing_go_to_the_fall_through_object_and_scale_with_the_view()
    {
        // A half-size view: screen pixels map to design units at 0.5 pixels per unit.
        var s = new UIScene(360, 640);
        var panel = s.Panel("p", 1);
        var probe = s.Button("b", panel.transform, 200, 0, 100, 100).gameObject.AddComponent<EventProbe>();
        var fall = new GameObject("fall").AddComponent<EventProbe>();
        // Receives the events of touches that hit no collider, such as the tap at x -200; the
        // button only covers 150 to 250.
        UICamera.fallThrough = fall.gameObject;
        s.Host.Frame();
        s.Host.Tap(-200, 0);
        Assert.Equal(new[] { "press", "release", "click" }, fall.Log);
        s.Host.Tap(200, 0);
        Assert.Equal(new[] { "press", "release", "click" }, probe.Log);
        // The position is still readable after the tap and is in design units, not in pixels of
        // the half-size view.
        Assert.True(Vector2.Distance(new Vector2(200, 0), UICamera.currentTouchPosition) < 0.01f);
    }

    [Fact]
    public void A_button_runs_its_handlers_only_while_enabled_and_shows_the_disabled_state()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var sprite = s.Button("b", panel.transform, 0, 0, 100, 100);
        var button = sprite.gameObject.AddComponent<UIButton>();
        button.disabledSprite = "frame";
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        s.Host.Frame();
        s.Host.Tap(0, 0);
        Assert.Equal(1, clicks);

        // Colour and sprite change as soon as the property is set, without a frame.
        button.isEnabled = false;
        Assert.Equal(button.disabledColor, sprite.color);
        Assert.Equal("frame", sprite.spriteName);
        s.Host.Tap(0, 0);
        Assert.Equal(1, clicks);

        // Enabling brings back the colour and sprite the widget had before it was disabled.
        button.isEnabled = true;
        Assert.Equal(Color.white, sprite.color);
        Assert.Equal("white", sprite.spriteName);
        var listener = UIEventListener.Get(sprite.gameObject);
        GameObject? clicked = null;
        listener.onClick += go => clicked = go;
        s.Host.Tap(0, 0);
        // One tap reaches both the button's handlers and the listener on the same object.
        Assert.Equal(2, clicks);
        Assert.Same(sprite.gameObject, clicked);
    }

    [Fact]
    public void A_button_without_a_collider_gets_one_that_follows_its_widget()
    {
        var s = new UIScene();
        var panel = s.Panel("p", 1);
        var go = new GameObject("b", panel.transform);
        var label = go.AddComponent<UILabel>();
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = "OK";
        // No collider is added here, so the tap below can only land if the button supplies one
        // itself.
        var button = go.AddComponent<UIButton>();
        int clicks = 0;
        button.onClick.Add(() => clicks++);
        s.Host.Frame();
        s.Host.Tap(0, 0);
        Assert.Equal(1, clicks);
        Assert.Null(UICamera.Raycast(new Vector2(40, 0)));
        // The point at x 40 lies outside the short caption and inside the long one. The collider
        // has to follow the label's new width before the next raycast, with no frame in between.
        label.text = "A much longer caption";
        Assert.Equal(go, UICamera.Raycast(new Vector2(40, 0)));
    }
}
