/*
 * Exercises the layer registry: Push makes a layer from a registered template and files it under
 * its class, the depth of its panel ranks it, and Pop or Clear disposes it and destroys its object
 * at the end of the frame. Tests get a template path from RegisterLayer, push it, then read the
 * registry by type. Changes of the top layer are observed through GameManager.OnChangeTopLayer,
 * and received messages through RecordingLayer. Its Journal is static and so shared between tests,
 * which is why it is emptied before each one.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class LayerRegistryTests : CoreFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from this setup. The UI root
    /// is created first because Initialization is given its tag, and 720 x 1280 is the design size
    /// in portrait.
    /// </summary>
    public LayerRegistryTests()
    {
        CreateUIRoot();
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        RecordingLayer.Journal.Clear();
    }

    [Fact]
    public void Push_creates_under_the_ui_root_registers_initialises_then_calls_back()
    {
        var path = RegisterLayer<LayerA>(5);
        LayerA? seen = null;
        bool registeredInCallback = false;
        // The callback records whether the class can already be found, which proves that
        // registration comes before it and that a caller may use the registry from inside it.
        Layers.Push<LayerA>(a => { seen = a; registeredInCallback = Layers.HasKey<LayerA>(); }, path);

        var layer = Layers.GetObject<LayerA>();
        Assert.NotNull(layer);
        Assert.Same(layer, seen);
        Assert.True(registeredInCallback);
        Assert.Equal(1, layer!.InitializationCount);
        Assert.Equal(5, layer.Depth);
        Assert.True(layer.IsEscapeEvent && layer.IsTopCheckable);
        Assert.Same(Layers.GetUIRoot(), layer.transform.parent);
    }

    [Fact]
    public void Pushing_a_registered_class_again_leaves_the_layer_untouched_and_skips_the_callback()
    {
        var path = RegisterLayer<LayerA>(1);
        Layers.Push<LayerA>(path);
        var first = Layers.GetObject<LayerA>();
        bool called = false;
        // Both overloads are tried with a callback that would set the flag: the first takes one
        // for the created layer, the second a dispose callback. Neither may run, and the scene
        // must still hold a single LayerA.
        Layers.Push<LayerA>(_ => called = true, path);
        Layers.Push<LayerA>(path, () => called = true);

        Assert.False(called);
        Assert.Same(first, Layers.GetObject<LayerA>());
        Assert.Equal(1, first!.InitializationCount);
        Assert.Single(World.FindObjectsOfType<LayerA>());
    }

    [Fact]
    public void Pop_disposes_once_announces_and_destroys_at_the_end_of_the_frame()
    {
        var path = RegisterLayer<LayerA>(1);
        int disposed = 0;
        Layers.Push<LayerA>(path, () => disposed++);
        var layer = Layers.GetObject<LayerA>()!;

        // Disposal and removal from the registry happen inside Pop, while the object itself lives
        // until the frame ends. Code holding a reference can therefore still touch the layer for
        // the rest of this frame.
        Layers.Pop<LayerA>();
        Assert.Equal(1, disposed);
        Assert.False(Layers.HasKey<LayerA>());
        Assert.False(layer.IsDestroyed);
        m_Host.Frame();
        Assert.True(layer.IsDestroyed);

        // Neither a second Pop, which finds no entry, nor a direct DisposeObject on the dead layer
        // may run the callback again.
        Layers.Pop<LayerA>();
        layer.DisposeObject();
        Assert.Equal(1, disposed);
    }

    [Fact]
    public void Pop_by_instance_and_by_type_find_the_registered_entry()
    {
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(1));

        Layers.Pop(Layers.GetObject<LayerB>());
        Layers.Pop(typeof(LayerA));
        // The cast picks the Type overload; a null type is ignored.
        Layers.Pop((Type?)null);

        Assert.Equal(0, Layers.LayerCount);
    }

    [Fact]
    public void Iteration_is_registration_order_with_a_new_entry_in_the_most_recently_freed_slot()
    {
        // A, B and C take slots 0, 1 and 2. Popping A and then B frees slot 0 and then slot 1, and
        // freed slots are reused last in, first out.
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(1));
        Layers.Push<LayerC>(RegisterLayer<LayerC>(1));
        Layers.Pop<LayerA>();
        Layers.Pop<LayerB>();
        // B was freed last, so D takes B's place (second), not A's or the end.
        Layers.Push<LayerD>(RegisterLayer<LayerD>(1));
        // The remaining free slot is the first one, so A is visited first again and the order is
        // A, D, C.
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));

        Layers.NotifyAll(RecordingLayer.kNOTIFY.Refresh);

        Assert.Equal(new[] { "LayerA:Refresh", "LayerD:Refresh", "LayerC:Refresh" }, RecordingLayer.Journal);
    }

    [Fact]
    public void Top_layer_is_the_deepest_active_checkable_one_and_the_first_met_wins_a_tie()
    {
        // A and B tie at depth 10, and A wins because it was registered first. C at 5 never
        // competes.
        Layers.Push<LayerA>(RegisterLayer<LayerA>(10));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(10));
        Layers.Push<LayerC>(RegisterLayer<LayerC>(5));
        Assert.IsType<LayerA>(Layers.GetTopLayer());
        Assert.True(Layers.IsTop<LayerA>());

        Layers.Push<LayerD>(RegisterLayer<LayerD>(50));
        // With the second flag off, D is passed over in the ranking although its depth of 50 is
        // the greatest.
        Layers.GetObject<LayerD>()!.SetFlags(true, false);
        Assert.IsType<LayerA>(Layers.GetTopLayer());
        Assert.False(Layers.IsTop<LayerD>());
    }

    [Fact]
    public void Hiding_announces_the_next_deepest_layer_and_hiding_the_last_announces_none()
    {
        var announced = new List<SLayer?>();
        GameManager.OnChangeTopLayer += announced.Add;
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(2));

        // The two pushes have announced A and then B. Hiding B hands the top back to A, hiding A
        // leaves no active layer and announces null, and showing B announces it again. The second
        // Show changes nothing, so the list ends at five entries.
        Layers.Hide<LayerB>();
        Layers.Hide<LayerA>();
        Layers.Show<LayerB>();
        Layers.Show<LayerB>();

        Assert.Collection(announced,
            l => Assert.IsType<LayerA>(l),
            l => Assert.IsType<LayerB>(l),
            l => Assert.IsType<LayerA>(l),
            Assert.Null,
            l => Assert.IsType<LayerB>(l));
    }

    [Fact]
    public void Without_subscribers_the_announced_top_layer_is_not_tracked()
    {
        // This push happens while nobody listens. Had the registry remembered A as the announced
        // top, the later check would see no change and the new subscriber would hear nothing.
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        var announced = new List<SLayer?>();
        GameManager.OnChangeTopLayer += announced.Add;
        // The first evaluation after subscribing announces the layer that was already there.
        Layers.CheckTopLayer();
        Assert.IsType<LayerA>(Assert.Single(announced));
    }

    [Fact]
    public void A_layer_without_a_panel_has_depth_zero_and_loses_to_any_positive_depth()
    {
        // Passing null as the depth registers a template without a UIPanel, so Depth has no panel
        // to read and answers 0.
        Layers.Push<LayerA>(RegisterLayer<LayerA>(null));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(1));
        Assert.Equal(0, Layers.GetObject<LayerA>()!.Depth);
        Assert.Null(Layers.GetObject<LayerA>()!.Panel);
        Assert.IsType<LayerB>(Layers.GetTopLayer());
    }

    [Fact]
    public void The_second_push_form_sets_parent_and_may_clear_a_dispose_callback_set_during_initialization()
    {
        var parent = new GameObject("Parent");
        var path = RegisterLayer<LayerA>(1);
        Layers.Push<LayerA>(path, null, parent.transform);
        var layer = Layers.GetObject<LayerA>()!;
        Assert.Same(parent.transform, layer.transform.parent);
        // The throwing callback shows that a new callback replaces the earlier one and is not
        // chained to it: if both were kept, Pop would throw.
        layer.SetDisposeCallback(() => throw new InvalidOperationException("must be replaced"));
        int count = 0;
        layer.SetDisposeCallback(() => count++);
        Layers.Pop<LayerA>();
        Assert.Equal(1, count);
    }

    [Fact]
    public void Messages_reach_the_receiver_by_member_name_and_a_wrong_name_is_logged_not_thrown()
    {
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        // The message is a member of a different enum from the one the layer declares. It is
        // matched by its name, Refresh, and arrives as RecordingLayer.kNOTIFY.Refresh.
        Layers.Notify<LayerA>(kOTHER_NOTIFY.Refresh);
        Assert.True(Layers.CheckResult<LayerA>(kOTHER_NOTIFY.Refresh));
        Assert.False(Layers.CheckResult<LayerA>(RecordingLayer.kNOTIFY.Close));

        // Unknown has no counterpart in the layer's own enum, so it is dropped with an error in
        // the log. Received then holds the one Refresh from Notify, as CheckResult adds nothing to
        // it.
        Layers.Notify<LayerA>(kOTHER_NOTIFY.Unknown);

        Assert.Equal(new[] { RecordingLayer.kNOTIFY.Refresh }, Layers.GetObject<LayerA>()!.Received);
        Assert.Contains(m_Log, l => l.level == LogLevel.Error && l.message.Contains("Unknown"));
    }

    /// <summary>
    /// Callers may address a layer without asking first whether it is open: commands are ignored,
    /// and queries answer false or null.
    /// </summary>
    [Fact]
    public void Operations_on_an_unregistered_class_do_nothing_and_answer_none()
    {
        Layers.Pop<LayerA>();
        Layers.Show<LayerA>();
        Layers.Hide<LayerA>();
        Layers.Notify<LayerA>(RecordingLayer.kNOTIFY.Refresh);
        Layers.SendObject<LayerA>(RecordingLayer.kNOTIFY.Refresh, Layers);
        Assert.False(Layers.CheckResult<LayerA>(RecordingLayer.kNOTIFY.Refresh));
        Assert.False(Layers.HasKey<LayerA>());
        Assert.False(Layers.IsActive<LayerA>());
        Assert.False(Layers.IsTop<LayerA>());
        Assert.Null(Layers.GetObject<LayerA>());
        Assert.False(Layers.TryGetObject<LayerA>(out _));
        Assert.Null(Layers.GetTopLayer());
        Layers.DisposeObjectList<LayerA>(null);
    }

    [Fact]
    public void A_missing_template_or_one_without_the_layer_registers_nothing_leaves_no_copy_and_warns()
    {
        // Three ways to fail are tried in turn: a path with no template, a template holding only a
        // panel, and a template holding another layer class.
        bool called = false;
        Layers.Push<LayerA>(_ => called = true, "Tests/Nowhere/" + Guid.NewGuid());
        var bare = "Tests/Bare/" + Guid.NewGuid();
        TemplateRegistry.Register(bare, root => root.AddComponent<UIPanel>());
        Layers.Push<LayerA>(_ => called = true, bare);
        var wrong = RegisterLayer<LayerB>(1);
        Layers.Push<LayerA>(_ => called = true, wrong);

        Assert.False(called);
        Assert.Equal(0, Layers.LayerCount);
        // No frame is run before these checks, so the rejected copies must already be gone from
        // the world when Push returns.
        Assert.Empty(World.FindObjectsOfType<UIPanel>());
        Assert.Empty(World.FindObjectsOfType<LayerB>());
        Assert.True(Warnings.Count() >= 3);
    }

    [Fact]
    public void Clear_disposes_and_destroys_every_layer_without_an_event_and_keeps_the_popup_queue()
    {
        var disposed = new List<string>();
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1), () => disposed.Add("A"));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(2), () => disposed.Add("B"));
        // The popup is a plain scene object handed to the popup queue and not pushed, so it is
        // outside the registry that Clear empties.
        var popup = new GameObject("Popup").AddComponent<LayerC>();
        Layers.AddPopup(popup);
        var announced = new List<SLayer?>();
        GameManager.OnChangeTopLayer += announced.Add;
        var a = Layers.GetObject<LayerA>()!;
        bool called = false;

        // The dispose callbacks run in registration order. The frame that follows is needed before
        // the layers count as destroyed.
        Layers.Clear(() => called = true);
        m_Host.Frame();

        Assert.True(called);
        Assert.Equal(new[] { "A", "B" }, disposed);
        Assert.Equal(0, Layers.LayerCount);
        Assert.True(a.IsDestroyed);
        // Clearing takes away the top layer, yet subscribers aren't told, so they can't rely on
        // the event to learn of it.
        Assert.Empty(announced);
        Assert.True(Layers.IsActivePopup());
    }

    [Fact]
    public void DestroySLayer_disposes_and_removes_the_behaviour_but_keeps_the_scene_object()
    {
        var go = new GameObject("Holder");
        var layer = go.AddComponent<LayerA>();
        int disposed = 0;
        layer.SetDisposeCallback(() => disposed++);

        Layers.DestroySLayer(layer);

        // Unlike Pop, this takes effect at once, with no frame run in between, and removes just
        // the component.
        Assert.Equal(1, disposed);
        Assert.True(layer.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<LayerA>());
    }

    [Fact]
    public void A_layer_pushed_from_another_layers_initialization_is_registered_before_the_outer_callback()
    {
        var inner = RegisterLayer<LayerB>(1);
        var outer = "Tests/Pushing/" + Guid.NewGuid();
        TemplateRegistry.Register(outer, root =>
        {
            root.AddComponent<UIPanel>().depth = 2;
            root.AddComponent<PushingLayer>().m_InnerPath = inner;
        });
        bool innerSeen = false;
        // Initialization of the outer layer runs inside this Push and makes a nested Push, so the
        // registry has to accept a new entry while it is still busy with another.
        Layers.Push<PushingLayer>(_ => innerSeen = Layers.HasKey<LayerB>(), outer);
        Assert.True(innerSeen);
    }

    private sealed class PushingLayer : RecordingLayer
    {
        public string m_InnerPath = "";

        /// <summary>
        /// The nested push goes through GameManager.Instance, as a layer that opens another during
        /// its own setup would do it.
        /// </summary>
        public override void Initialization()
        {
            base.Initialization();
            GameManager.Instance.Push<LayerB>(m_InnerPath);
        }
    }
}
