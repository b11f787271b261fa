/*
 * Checks shaders looked up by name, materials that combine a shader with values of their own, and
 * the order in which meshes reach the backend. The Mesh helper makes a renderer with a new
 * material, Frames runs the engine, and Backend.LastFrame shows what was handed over. Several
 * tests rest on one distinction: sharedMaterial gives the object that renderers may have in
 * common, while reading material first gives the renderer a copy of its own. The quad test also
 * casts rays at the primitive's collider.
 */
namespace Helm.Tests;

public sealed class MaterialTests : EngineTest
{
    /// <summary>
    /// Lower queues draw first: the depth mask at 1990 comes before opaque shaders at 2000, and
    /// transparent ones follow at 3000.
    /// </summary>
    public static TheoryData<string, ShaderEffect, string, int> BuiltInShaders => new()
    {
        { "Unlit/Color", ShaderEffect.Plain, "Opaque", 2000 },
        { "Unlit/Transparent Colored", ShaderEffect.Plain, "Transparent", 3000 },
        { "Unlit/Transparent Greyscale", ShaderEffect.Greyscale, "Transparent", 3000 },
        { "Unlit/Transparent Additive", ShaderEffect.Additive, "Transparent", 3000 },
        { "Unlit/Transparent AdditiveX2", ShaderEffect.AdditiveX2, "Transparent", 3000 },
        { "Unlit/Depth Mask", ShaderEffect.DepthOnly, "Opaque", 1990 },
        { "Hidden/2xBR", ShaderEffect.EdgeUpscale, "Opaque", 2000 },
    };

    [Theory]
    [MemberData(nameof(BuiltInShaders))]
    public void Built_in_shaders_are_found_by_name_with_their_effect_tag_and_queue(string name, ShaderEffect effect, string renderType, int queue)
    {
        var shader = Shader.Find(name);

        Assert.NotNull(shader);
        Assert.Same(shader, Shader.Find(name));
        Assert.Equal((name, effect, renderType, queue), (shader.name, shader.effect, shader.GetTag("RenderType"), shader.renderQueue));
        // The queue is available as renderQueue but not as a tag, and a tag that is not there
        // reads as empty text.
        Assert.Equal(string.Empty, shader.GetTag("Queue"));
    }

    /// <summary>
    /// Names must match exactly, including case and spelling, and a null name finds nothing instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData("Unlit/Transparent Grayscale")]
    [InlineData("unlit/transparent colored")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_shader_names_find_nothing(string? name) => Assert.Null(Shader.Find(name));

    [Fact]
    public void A_material_takes_its_shaders_queue_until_given_one_and_copies_keep_everything()
    {
        var material = new Material(Shader.Find("Unlit/Transparent Additive")!) { color = Color.red };
        Assert.Equal(3000, material.renderQueue);
        Assert.Equal("Transparent", material.GetTag("RenderType", true));
        Assert.Equal("none", material.GetTag("Missing", true, "none"));

        material.renderQueue = 3100;
        material.mainTexture = new Texture2D(2, 2);
        material.SetVector("texture_size", new Vector4(640f, 360f, 0f, 0f));
        // The copy is taken between two sets of changes, so the writes to the original that follow
        // must not show in it.
        var copy = new Material(material);
        // Setting -1 gives up the material's own queue, and the shader's 3000 applies again while
        // the copy stays at 3100.
        material.renderQueue = -1;
        material.SetVector("texture_size", Vector4.One);

        Assert.Equal(new Vector4(640f, 360f, 0f, 0f), copy.GetVector("texture_size"));
        Assert.Equal(Vector4.Zero, copy.GetVector("never set"));
        Assert.Equal(3000, material.renderQueue);
        Assert.Equal((3100, Color.red, "Unlit/Transparent Additive"), (copy.renderQueue, copy.color, copy.shader.name));
        // Copying a material does not copy its texture: both refer to the same object.
        Assert.Same(material.mainTexture, copy.mainTexture);
        Assert.Throws<ArgumentNullException>(() => material.shader = null!);
    }

    [Fact]
    public void Reading_material_gives_a_renderer_its_own_copy_of_a_shared_material_once()
    {
        var shared = new Material(Shader.Find("Unlit/Transparent Colored")!) { name = "Glass", color = Color.blue };
        var first = new SceneObject("first").AddComponent<MeshRenderer>();
        var second = new SceneObject("second").AddComponent<MeshRenderer>();
        first.sharedMaterial = shared;
        second.sharedMaterial = shared;

        // The first read makes the copy and puts it in the renderer's slot, so later reads of
        // material and of sharedMaterial both return that copy.
        var own = first.material;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Equal("Glass (Instance)", own.name);
        Assert.Equal(Color.blue, shared.color);
        Assert.Same(shared, second.sharedMaterial);
        Assert.Equal(Color.blue, second.color);

        // Setting the colour on the renderer also goes to a copy of its own; otherwise everything
        // using the shared material would turn green.
        second.color = Color.green;
        Assert.Equal(Color.blue, shared.color);
        Assert.Same(second.material, Assert.Single(second.materials));
        Assert.Same(second.material, Assert.Single(second.sharedMaterials));
    }

    [Fact]
    public void A_depth_mask_draws_before_the_geometry_it_hides_and_the_backend_is_told_it_writes_depth_only()
    {
        // The model is created first on purpose of the check: creation order would put the mask
        // last, and its queue of 1990 has to bring it forward.
        Mesh("model", "Unlit/Color", Color.red);
        Mesh("mask", "Unlit/Depth Mask", Color.white);
        Frames(1);

        Assert.Equal([ShaderEffect.DepthOnly, ShaderEffect.Plain], Backend.LastFrame!.meshes.Select(m => m.effect));
    }

    [Fact]
    public void Meshes_draw_in_render_queue_order_with_their_material_colour()
    {
        var glass = Mesh("glass", "Unlit/Transparent Colored", new Color(0f, 0f, 1f, 0.5f));
        var floor = Mesh("floor", "Unlit/Color", Color.green);
        var wall = Mesh("wall", "Unlit/Color", Color.red);
        var overlay = Mesh("overlay", "Unlit/Color", Color.white);
        // Reading material gives the overlay its own copy, and the queue set on it overrides the
        // shader's 2000.
        overlay.material.renderQueue = 4000;
        Frames(1);

        var meshes = Backend.LastFrame!.meshes;
        // Floor and wall share queue 2000 and keep the order in which they were created, while the
        // glass, created first, moves behind them.
        Assert.Equal(
            [(Color.green, 2000), (Color.red, 2000), (new Color(0f, 0f, 1f, 0.5f), 3000), (Color.white, 4000)],
            meshes.Select(m => (m.color, m.renderQueue)));

        // The glass now leads at 1000 and the disabled floor drops out, which leaves the wall at
        // index 1 with its new colour.
        glass.material.renderQueue = 1000;
        floor.enabled = false;
        wall.color = Color.yellow;
        Frames(1);
        Assert.Equal([1000, 2000, 4000], Backend.LastFrame!.meshes.Select(m => m.renderQueue));
        Assert.Equal(Color.yellow, Backend.LastFrame!.meshes[1].color);
    }

    [Fact]
    public void Ordering_meshes_of_mixed_queues_allocates_nothing_from_frame_to_frame()
    {
        for (var i = 0; i < 20; i++)
        {
            // Every third mesh is transparent, so the queues arrive mixed and have to be
            // reordered.
            Mesh("mesh" + i, i % 3 == 0 ? "Unlit/Transparent Colored" : "Unlit/Color", Color.white);
        }

        // Frames run before the measurement let lists reach their size and one-time set-up finish,
        // so that what is measured is the steady state.
        Frames(3);

        Assert.Equal(0, SteadyState.BytesAllocated(() => Frames(20)));
        Assert.True(Backend.LastFrame!.meshes.Select(m => m.renderQueue).SequenceEqual(Backend.LastFrame.meshes.Select(m => m.renderQueue).Order()));
    }

    [Fact]
    public void A_quad_is_a_flat_unit_square_facing_minus_z_with_a_flat_box_collider()
    {
        var quad = SceneObject.CreatePrimitive(PrimitiveType.Quad);
        // At z 5 the flat collider lies exactly five units along a ray that starts at z 0, with no
        // thickness to bring the hit nearer.
        quad.transform.position = new Vector3(0f, 0f, 5f);
        Frames(1);

        var renderer = quad.GetComponent<MeshRenderer>()!;
        Assert.Equal(("Quad", PrimitiveType.Quad), (quad.name, renderer.primitive));
        Assert.Equal(new Vector3(1f, 1f, 0f), renderer.bounds.size);
        Assert.Equal(new Vector3(1f, 1f, 0f), quad.GetComponent<BoxCollider>()!.size);
        // The unit square reaches 0.5 from its centre, so a ray at 0.4 hits and one at 0.6 passes
        // by.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.4f, -0.4f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal(5f, hit.distance, 3);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.6f, 0f, 0f), Vector3.UnitZ), out _));
        // A cube made the same way comes without a box collider, unlike the quad.
        Assert.Null(SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<BoxCollider>());
    }

    private static MeshRenderer Mesh(string name, string shader, Color color)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        // Assigning sharedMaterial uses this material as it is; a copy is made once a test reads
        // material or sets the renderer's colour.
        renderer.sharedMaterial = new Material(Shader.Find(shader)!) { color = color };
        return renderer;
    }
}
