/*
 * Checks that SetRenderQueue assigns a queue to the materials of an object and its descendants,
 * with transparent materials one place after opaque ones. One test reads the queues back from a
 * three-level hierarchy, and the other compares the draw order of two rendered frames. Both verify
 * that materials outside the call keep their queue.
 */
using Framework.Device;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class RenderQueueTests : IDisposable
{
    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Mesh(string name, Transform? parent, Material shared)
    {
        var renderer = new SceneObject(name, parent).AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        return renderer;
    }

    [Theory]
    [InlineData(3000, 3000, 3001)]
    [InlineData(2450, 2450, 2451)]
    [InlineData(0, 0, 1)]
    public void Opaque_materials_take_the_queue_and_transparent_ones_one_more(int queue, int opaque, int transparent)
    {
        var solid = new Material(Shader.Find("Unlit/Color")!);
        var glass = new Material(Shader.Find("Unlit/Transparent Colored")!);
        var root = Mesh("Root", null, solid);
        var child = Mesh("Child", root.transform, glass);
        var grandchild = Mesh("Grandchild", child.transform, solid);

        // The call returns the object it was given, so it can be chained.
        Assert.Same(root.sceneObject, root.sceneObject.SetRenderQueue(queue));

        // The grandchild is included, and opaque or transparent is decided per material: with 2450
        // the glass child gets 2451 between two solids at 2450.
        Assert.Equal([opaque, transparent, opaque], new[] { root, child, grandchild }.Select(r => r.sharedMaterial.renderQueue));
        // The materials passed in keep their queues because the renderers receive copies. Root and
        // grandchild shared one material before and no longer do, so other users of it are
        // unaffected.
        Assert.Equal((2000, 3000), (solid.renderQueue, glass.renderQueue));
        Assert.NotSame(root.sharedMaterial, grandchild.sharedMaterial);
    }

    [Fact]
    public void A_particle_effects_renderer_is_reached_and_the_new_order_shows_in_the_frame()
    {
        var effect = new SceneObject("Effect");
        effect.AddComponent<ParticleSystem>();
        var spark = effect.AddComponent<MeshRenderer>();
        spark.sharedMaterial = new Material(Shader.Find("Unlit/Transparent Additive")!) { color = Color.yellow };
        var floor = Mesh("Floor", null, new Material(Shader.Find("Unlit/Color")!) { color = Color.green });
        host.Step();
        Assert.Equal([Color.green, Color.yellow], host.Backend.LastFrame!.meshes.Select(m => m.color));

        // The spark is transparent and gets 1000 + 1 = 1001, below the floor's 2000, so yellow is
        // now drawn before green.
        effect.SetRenderQueue(1000);
        host.Step();

        Assert.Equal(1001, spark.sharedMaterial.renderQueue);
        Assert.Equal([Color.yellow, Color.green], host.Backend.LastFrame!.meshes.Select(m => m.color));
        Assert.Equal(2000, floor.sharedMaterial.renderQueue);
    }
}
