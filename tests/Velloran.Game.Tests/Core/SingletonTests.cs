/*
 * Checks the lifetime of the singletons and the basic behaviour of layers. Component singletons
 * are created on first access or adopted from the scene, and disposal lets the next access build
 * another. Layers are used here as plain components to check their dispose callback, cached
 * references and visibility.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class SingletonTests : CoreFixture
{
    [Fact]
    public void Accesses_share_one_instance_until_disposal_then_a_fresh_one_on_a_new_object()
    {
        var first = ResourceManager.Instance;
        Assert.Same(first, ResourceManager.Instance);
        Assert.Equal(typeof(ResourceManager).FullName, first.gameObject.name);
        var firstObject = first.gameObject;

        // Disposal has to destroy the scene object and also clear the static reference; otherwise
        // the next access would return the dead instance.
        first.DisposeObject();
        Assert.True(firstObject.IsDestroyed);
        Assert.False(ResourceManager.HasInstance);

        var second = ResourceManager.Instance;
        Assert.NotSame(first, second);
        Assert.NotSame(firstObject, second.gameObject);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_beforehand_is_found_and_used()
    {
        // The component must exist before the first access to Instance, which then adopts it
        // instead of making an object named after the type.
        var placed = new GameObject("Placed").AddComponent<ResourceManager>();
        Assert.Same(placed, ResourceManager.Instance);
        Assert.Equal("Placed", ResourceManager.Instance.gameObject.name);
    }

    [Fact]
    public void Plain_singletons_are_made_once()
    {
        Assert.Same(UtilManager.Instance, UtilManager.Instance);
        Assert.Same(PreferenceManager.Instance, PreferenceManager.Instance);
    }

    [Fact]
    public void A_layers_dispose_callback_runs_once_per_setting()
    {
        var layer = new GameObject("L").AddComponent<LayerA>();
        int calls = 0;
        layer.SetDisposeCallback(() => calls++);
        // The first call uses up the callback, so the second adds nothing until a callback is set
        // again.
        layer.DisposeObject();
        layer.DisposeObject();
        Assert.Equal(1, calls);
        layer.SetDisposeCallback(() => calls++);
        layer.DisposeObject();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_cached_scene_object_and_transform_are_the_behaviours_own()
    {
        var go = new GameObject("Owner");
        var layer = go.AddComponent<LayerA>();
        Assert.Same(go, layer.CacheGameObject);
        Assert.Same(go.transform, layer.CacheTransform);
        layer.Hide();
        Assert.False(go.activeSelf);
        layer.Show();
        Assert.True(go.activeSelf);
    }
}
