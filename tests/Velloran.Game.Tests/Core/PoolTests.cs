/*
 * Checks PoolManager, which keeps one queue of idle objects per class. Create fills the queue from
 * a template, Pop takes the oldest object or makes one when the queue is empty, and Push hides an
 * object and parks it under the manager again. PooledThing closes the loop by pushing itself when
 * it is disposed. Objects come out hidden, so the taker has to show them.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class PoolTests : CoreFixture
{
    /// <summary>
    /// The template registry is shared, so a new Guid gives each test a path of its own.
    /// </summary>
    private readonly string m_Path = "Tests/Pooled/" + Guid.NewGuid();
    private readonly GameObject m_UIRoot;

    public PoolTests()
    {
        m_UIRoot = CreateUIRoot();
        TemplateRegistry.Register(m_Path, root => root.AddComponent<PooledThing>());
        // Sets the parent that Pop uses when the caller names none, here the UI root.
        PoolManager.Instance.Initialization(kTAG.UIRoot);
    }

    private static PoolManager Pools => PoolManager.Instance;

    [Fact]
    public void Create_pre_makes_hidden_objects_parked_under_the_pool_manager_and_ignores_a_second_create()
    {
        Pools.Create<PooledThing>(m_Path, 2);
        // The class already has a pool, so the count stays 2 and doesn't become 5 or 7.
        Pools.Create<PooledThing>(m_Path, 5);
        var pool = Pools.GetPool<PooledThing>()!;
        Assert.Equal(2, pool.Count);
        Assert.All(pool.Idle, o =>
        {
            Assert.False(o.gameObject.activeSelf);
            Assert.Same(Pools.transform, o.transform.parent);
        });
    }

    [Fact]
    public void Pop_on_an_empty_pool_creates_exactly_one_and_the_pool_stays_empty()
    {
        Pools.Create<PooledThing>(m_Path, 0);
        var obj = Pools.Pop<PooledThing>();
        Assert.NotNull(obj);
        Assert.False(obj!.gameObject.activeSelf);
        Assert.Same(m_UIRoot.transform, obj.transform.parent);
        Assert.Equal(0, Pools.GetPool<PooledThing>()!.Count);
    }

    [Fact]
    public void A_moved_scaled_rotated_object_comes_back_reset()
    {
        Pools.Create<PooledThing>(m_Path, 1);
        var obj = Pools.Pop<PooledThing>()!;
        obj.Show();
        obj.transform.localPosition = new Vector3(10, 20, 30);
        obj.transform.localScale = new Vector3(2, 3, 4);
        obj.transform.localEulerZ = 45f;
        obj.DisposeObject();
        Assert.False(obj.gameObject.activeSelf);

        // An explicit null parent leaves the object at the scene root, unlike the call without an
        // argument. Position, scale and rotation must all be reset, or the next user would inherit
        // them.
        var again = Pools.Pop<PooledThing>(null)!;
        Assert.Same(obj, again);
        Assert.Null(again.transform.parent);
        Assert.Equal(Vector3.Zero, again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        Assert.Equal(Quaternion.Identity, again.transform.localRotation);
    }

    [Fact]
    public void Three_given_back_in_one_call_come_out_in_the_same_order()
    {
        Pools.Create<PooledThing>(m_Path, 0);
        var a = Pools.Pop<PooledThing>()!;
        var b = Pools.Pop<PooledThing>()!;
        var c = Pools.Pop<PooledThing>()!;
        Pools.Push(a, b, c);
        Assert.Equal(3, Pools.GetPool<PooledThing>()!.Count);
        Assert.Equal(new[] { a, b, c }, new[] { Pools.Pop<PooledThing>(), Pools.Pop<PooledThing>(), Pools.Pop<PooledThing>() });
    }

    [Fact]
    public void Giving_the_same_object_back_twice_queues_it_once()
    {
        Pools.Create<PooledThing>(m_Path, 0);
        var a = Pools.Pop<PooledThing>()!;
        // If the object were queued twice, the two pops below would hand it to two users at once.
        // Queued once, the first pop returns it and the second makes a new one.
        Pools.Push(a, a);
        Assert.Equal(1, Pools.GetPool<PooledThing>()!.Count);
        Assert.NotSame(Pools.Pop<PooledThing>(), Pools.Pop<PooledThing>());
    }

    [Fact]
    public void Clear_destroys_idle_objects_leaves_taken_ones_alive_and_ignores_their_return()
    {
        Pools.Create<PooledThing>(m_Path, 2);
        var taken = Pools.Pop<PooledThing>()!;
        taken.Show();
        // Two were made and one is taken, so exactly one is idle.
        var idle = Pools.GetPool<PooledThing>()!.Idle.Single();

        Pools.Clear();
        m_Host.Frame();

        Assert.True(idle.IsDestroyed);
        Assert.False(taken.IsDestroyed);
        Assert.False(Pools.HasKey<PooledThing>());
        // The pool is gone, so the object is neither hidden nor moved; from here on its holder has
        // to dispose of it.
        Pools.Push(taken);
        Assert.True(taken.gameObject.activeSelf);
        Assert.Same(m_UIRoot.transform, taken.transform.parent);
    }

    [Fact]
    public void A_class_without_a_pool_a_missing_template_or_a_template_without_a_behaviour_answers_none()
    {
        Assert.Null(Pools.Pop<PooledThing>());
        Assert.Null(Pools.Pop(typeof(PooledThing), null));

        Pools.Create<PooledThing>("Tests/Missing/" + Guid.NewGuid(), 1);
        Assert.Null(Pools.Pop<PooledThing>());

        // The pool made from the missing path still occupies the class. Without this, the next
        // Create would be ignored as a second one and the bare template never tried.
        Pools.Clear<PooledThing>();
        var bare = "Tests/BarePool/" + Guid.NewGuid();
        TemplateRegistry.Register(bare, root => root.AddComponent<UIPanel>());
        Pools.Create<PooledThing>(bare, 1);
        Assert.Null(Pools.Pop<PooledThing>());
        Assert.Empty(World.FindObjectsOfType<UIPanel>());
        Assert.NotEmpty(Warnings);
    }

    [Fact]
    public void A_pool_made_from_a_template_in_memory_grows_from_it()
    {
        var template = Resources.LoadTemplate(m_Path)!;
        Pools.Create<PooledThing>(template, 1);
        Assert.NotNull(Pools.Pop<PooledThing>());
        // The first pop takes the object made in advance; this one finds the queue empty and has
        // to build from the template.
        Assert.NotNull(Pools.Pop<PooledThing>());
    }

    [Fact]
    public void Disposing_the_pool_manager_clears_it_and_the_next_access_builds_a_fresh_one()
    {
        Pools.Create<PooledThing>(m_Path, 1);
        var first = Pools;
        first.DisposeObject();
        Assert.True(first.IsDestroyed);
        // Reading Pools again goes through Instance, which makes a new manager. Initialization
        // hasn't run on that one, so it has no default parent.
        Assert.NotSame(first, Pools);
        Assert.False(Pools.HasKey<PooledThing>());
        Assert.Null(Pools.DefaultParent);
    }
}
