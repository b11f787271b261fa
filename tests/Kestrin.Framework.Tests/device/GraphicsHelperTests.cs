/*
 * Checks a camera that renders at a scaled size and has its picture stretched over the screen, and
 * a quad drawn in immediate mode. Each rendering test builds scene objects, steps the host so that
 * a frame is produced, then reads the backend's recorded views and 2D draw commands. RenderSize is
 * also tested alone as pure arithmetic. The host is created per test and disposed after it, and
 * scene objects must be made while it lives.
 */
using System.Numerics;
using Framework.Device;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.device;

/// <summary>The reduced-resolution camera and the immediate quad, on a 1280 by 720 screen.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class GraphicsHelperTests : IDisposable
{
    private readonly FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Holds the last completed frame, so a test must step the host at least once before reading
    /// it.
    /// </summary>
    private DrawList2D Drawn => host.Backend.LastFrame!.drawList2D;

    private static (Camera Camera, RenderUpsample Upsample) UpsampledCamera(float downsample, bool upscale)
    {
        // The renderer component sits on the camera's own object, which it needs in order to work;
        // the plane gives the camera something to draw.
        var owner = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = owner.AddComponent<Camera>();
        var upsample = owner.AddComponent<RenderUpsample>();
        upsample.Downsample = downsample;
        upsample.UseUpscale = upscale;
        upsample.FilterMode = FilterMode.Point;
        new SceneObject("Pitch").AddComponent<MeshRenderer>().primitive = PrimitiveType.Plane;
        return (camera, upsample);
    }

    /// <summary>
    /// Sizes round to the nearest pixel, with halves going to the even number: 0.33 of 720 is 237.6
    /// and gives 238, half of 1281 is 640.5 and gives 640, half of 1283 is 641.5 and gives 642.
    /// Zero and negative factors end at 1 by 1, because a texture cannot be empty. Factors above 1
    /// enlarge.
    /// </summary>
    [Theory]
    [InlineData(1f, 1280, 720, 1280, 720)]
    [InlineData(0.5f, 1280, 720, 640, 360)]
    [InlineData(0.33f, 1280, 720, 422, 238)]
    [InlineData(0.5f, 1281, 721, 640, 360)]
    [InlineData(0.5f, 1283, 723, 642, 362)]
    [InlineData(1.5f, 1280, 720, 1920, 1080)]
    [InlineData(0f, 1280, 720, 1, 1)]
    [InlineData(-2f, 1280, 720, 1, 1)]
    public void The_render_size_is_the_scaled_screen_rounded_to_whole_pixels_and_never_empty(float downsample, int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal((width, height), RenderUpsample.RenderSize(downsample, screenWidth, screenHeight));
    }

    [Fact]
    public void The_camera_draws_into_the_small_texture_whose_picture_covers_the_screen_through_the_upscale()
    {
        var (camera, upsample) = UpsampledCamera(0.5f, upscale: true);

        host.Step(2);

        var texture = upsample.renderTexture!;
        Assert.Equal((640, 360, 24), (texture.width, texture.height, texture.depth));
        // The small texture is the only view, so the scene is not drawn to the screen a second
        // time.
        Assert.Equal([new RenderedView(texture, 1)], host.Backend.Views);
        var picture = Drawn.commands[0];
        Assert.Equal((ShaderEffect.EdgeUpscale, (Texture)texture), (picture.effect, picture.texture));
        Assert.Same(upsample.upscaleMaterial, picture.material);
        Assert.Equal(new Vector4(640f, 360f, 0f, 0f), upsample.upscaleMaterial!.GetVector("texture_size"));
        Assert.Equal(FilterMode.Point, texture.filterMode);
        // The target is set only while rendering; outside the frame the camera has none.
        Assert.Null(camera.targetTexture);
        // The picture is the first command, and its four vertices must reach from one screen
        // corner to the opposite one.
        var corners = Drawn.vertices.Slice(picture.firstVertex, 4).ToArray().Select(v => v.position).ToArray();
        Assert.Contains(Vector2.Zero, corners);
        Assert.Contains(new Vector2(1280f, 720f), corners);

        // Ten further frames may allocate nothing, so the texture and material have to be kept
        // between frames.
        Assert.Equal(0, Helm.Testing.SteadyState.BytesAllocated(() => host.Step(10)));
    }

    [Fact]
    public void Without_the_upscale_the_picture_is_copied_and_a_resized_screen_gets_a_texture_of_its_new_size()
    {
        var (_, upsample) = UpsampledCamera(0.5f, upscale: false);
        host.Step(1);
        var first = upsample.renderTexture!;
        Assert.Equal(ShaderEffect.Plain, Drawn.commands[0].effect);
        Assert.Same(first, Drawn.commands[0].texture);

        // Half of 1000 by 500 is 500 by 250. The old texture must be destroyed, not merely
        // replaced, or each resize would leak one.
        host.Backend.Window.width = 1000;
        host.Backend.Window.height = 500;
        host.Step(1);

        var resized = upsample.renderTexture!;
        Assert.True(first.IsDestroyed);
        Assert.Equal((500, 250), (resized.width, resized.height));
        Assert.Equal([new RenderedView(resized, 1)], host.Backend.Views);
        // The material's size is kept up to date even while the upscale is off.
        Assert.Equal(new Vector4(500f, 250f, 0f, 0f), upsample.upscaleMaterial!.GetVector("texture_size"));
    }

    [Fact]
    public void Without_a_camera_on_its_object_it_logs_and_stays_off()
    {
        var upsample = new SceneObject("Not a camera").AddComponent<RenderUpsample>();
        // The expected message is announced before the step in which the component logs it and
        // disables itself.
        host.Log.Expect("has no camera");

        host.Step(2);

        Assert.False(upsample.enabled);
        Assert.Null(upsample.renderTexture);
        Assert.Empty(Drawn.commands);
    }

    [Fact]
    public void A_quad_runs_up_the_left_across_the_top_and_down_the_right_with_the_current_material_not_the_one_given()
    {
        var current = new Material(Shader.Find("Unlit/Transparent Additive")!);
        var given = new Material(Shader.Find("Unlit/Transparent Greyscale")!);
        var colour = new Color(0.2f, 0.4f, 0.6f, 1f);
        // SetPass makes this the current material, and the quad is drawn with it whatever material
        // is passed to DrawQuad.
        current.SetPass(0);

        GLHelper.DrawQuad(new Rect(100f, 50f, 200f, 80f), given, colour);
        host.Step(1);

        var quad = Assert.Single(Drawn.commands);
        Assert.Same(current, quad.material);
        var corners = Drawn.vertices.Slice(quad.firstVertex, quad.vertexCount).ToArray();
        // The rectangle's y counts up from the bottom while the vertices count down from the top
        // of the 720 high screen: 720 - 50 = 670 for the lower edge and 670 - 80 = 590 for the
        // upper. The corner order matters, as the comparison is by sequence.
        Assert.Equal([new(100f, 670f), new(100f, 590f), new(300f, 590f), new(300f, 670f)], corners.Select(v => v.position));
        Assert.All(corners, v => Assert.Equal((Color32)colour, v.color));
    }
}
