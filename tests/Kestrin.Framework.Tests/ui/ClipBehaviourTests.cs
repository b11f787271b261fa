/*
 * Checks Clip3DElements, a behaviour that gives an element a mask quad sized like itself, with a
 * material read from a file in the streaming assets folder. OpenViewport builds a 300 by 200
 * element carrying the behaviour. The quad starts outside the element with a collider, and is
 * placed after a few frames, once that collider has gone. A test that needs a mask file therefore
 * writes it before opening the viewport, and steps the host before looking at the placed quad.
 */
using System.Numerics;
using Behaviors;
using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class ClipBehaviourTests : ToolkitTest
{
    public ClipBehaviourTests()
    {
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        StartupProcessors.InstantiateAssetManager();
    }

    /// <summary>
    /// Writes under the streaming path that the constructor set, creating the folders on the way,
    /// as File.WriteAllText does not create them.
    /// </summary>
    private static void WriteMask(string text)
    {
        var path = Path.Combine(Application.streamingAssetsPath, Clip3DElements.MaskMaterial);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private (VLWElement Viewport, Clip3DElements Clip) OpenViewport()
    {
        var window = Open(new VLWContainerModel
        {
            Id = "Shop",
            Children = [new VLWContainerModel { Id = "Viewport", Width = 300f, Height = 200f, VLWBehaviors = [new VLWBehaviorModel { Type = "Clip3DElements" }] }],
        });
        var viewport = window.FindChild("Viewport", false)!;
        return (viewport, viewport.UISceneObject!.GetComponent<Clip3DElements>()!);
    }

    [Fact]
    public void The_mask_quad_is_placed_behind_its_element_at_its_size_once_its_collider_is_gone()
    {
        WriteMask("""{ "shader": "Unlit/Depth Mask" }""");
        var (viewport, clip) = OpenViewport();
        viewport.UISceneObject!.transform.localPosition = new Vector3(10f, 20f, 15f);

        var plane = clip.ClippingPlane!;
        Assert.Equal((Clip3DElements.PlaneName, 5, true), (plane.name, plane.layer, clip.HasCollider()));
        // Right after opening, the quad still has its collider and no parent; placing waits for
        // later frames.
        Assert.Null(plane.transform.parent);

        Host.Step(3);

        Assert.False(clip.HasCollider());
        Assert.Same(viewport.UISceneObject.transform, plane.transform.parent);
        // The quad is a child of the element by now, so the element's own x 10 and y 20 do not
        // show in its local position.
        Assert.Equal(new Vector3(0f, 0f, 215f), plane.transform.localPosition);
        Assert.Equal(new Vector3(300f, 200f, 1f), plane.transform.localScale);
        var material = plane.GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.Equal(("Unlit/Depth Mask", ShaderEffect.DepthOnly, Shader.MaskQueue), (material.shader.name, material.shader.effect, material.renderQueue));
    }

    [Fact]
    public void The_quad_is_placed_once_and_not_resized_with_its_element_afterwards()
    {
        var (viewport, clip) = OpenViewport();
        Host.Log.Expect(Clip3DElements.MaskMaterial);
        Host.Step(3);

        // The global prefix is needed because inside this namespace a bare Framework would mean
        // Kestrin.Framework.
        global::Framework.UI.UIUtils.SetWidth(viewport, 500f);
        Host.Step(2);

        // The width is now 500, but the quad was scaled when it was placed and keeps 300.
        Assert.Equal(new Vector3(300f, 200f, 1f), clip.ClippingPlane!.transform.localScale);
    }

    public static TheoryData<string, string> UnreadableMasks => new()
    {
        { "missing", Clip3DElements.MaskMaterial },
        { """{ "shader": "Unlit/Nothing" }""", "no shader named 'Unlit/Nothing'" },
        { "{ broken", "Invalid material " + Clip3DElements.MaskMaterial },
    };

    [Theory]
    [MemberData(nameof(UnreadableMasks))]
    public void Without_a_readable_mask_material_the_quad_keeps_its_default_one(string file, string logged)
    {
        // "missing" is a marker for writing no file at all; any other text becomes the content of
        // the mask file.
        if (file != "missing")
        {
            WriteMask(file);
        }

        // Registered before the viewport opens, because opening it may already log the failed
        // read.
        Host.Log.Expect(logged);
        var (_, clip) = OpenViewport();
        Host.Step(3);

        Assert.Same(Shader.defaultShader, clip.ClippingPlane!.GetComponent<MeshRenderer>()!.sharedMaterial.shader);
        Assert.False(clip.HasCollider());
    }

    [Fact]
    public void A_quad_never_placed_goes_with_its_element()
    {
        WriteMask("""{ "shader": "Unlit/Depth Mask" }""");
        var (viewport, clip) = OpenViewport();
        var plane = clip.ClippingPlane!;

        // No frame has run, so the quad has no parent yet and cannot go down with the element's
        // scene tree; the behaviour itself has to destroy it.
        viewport.Destroy();
        Host.Step(2);

        Assert.True(plane.IsDestroyed);
    }
}
