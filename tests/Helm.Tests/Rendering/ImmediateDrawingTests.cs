/*
 * Checks drawing done by direct calls instead of widgets: quads through GL, full-screen copies
 * through Graphics.Blit, and the callbacks around a camera's view. QuadPainter and CameraProbe are
 * components that the engine calls while Frames runs. The tests then look at the commands and
 * vertices in DrawList, the callbacks noted in the shared Journal, or the views recorded by
 * Backend.
 */
namespace Helm.Tests;

/// <summary>Draws one run of quads in each update: corners at <see cref="corners"/>, red, with <see cref="material"/> made current first.</summary>
public sealed class QuadPainter : Behaviour
{
    public Material? material;
    public Vector2[] corners = [];

    protected override void Update()
    {
        // With no material this is skipped, and the run comes out with the plain effect and the
        // white texture.
        material?.SetPass(0);
        GL.Begin(GL.QUADS);
        GL.Color(Color.red);
        for (var i = 0; i < corners.Length; i++)
        {
            // The index gives corners 0 to 3 the coordinates (0, 0), (1, 0), (0, 1) and (1, 1), so
            // a swapped corner shows up in the result.
            GL.TexCoord2(i % 2, i / 2);
            GL.Vertex3(corners[i].X, corners[i].Y, 5f);
        }

        GL.End();
    }
}

/// <summary>Writes "object:OnPreRender" and "object:OnRenderImage(texture)" to the journal; sets <see cref="target"/> as its camera's texture before each view.</summary>
public sealed class CameraProbe : Behaviour
{
    public RenderTexture? target;

    protected override void OnPreRender()
    {
        EngineTest.Journal.Add(name + ":OnPreRender");
        // The view is taken after this callback, so a texture set here already applies to the same
        // frame.
        if (target is not null)
        {
            GetComponent<Camera>()!.targetTexture = target;
        }
    }

    protected override void OnRenderImage(RenderTexture source) => EngineTest.Journal.Add(name + ":OnRenderImage(" + source.name + ")");
}

public sealed class ImmediateDrawingTests : CanvasTest
{
    private static readonly Shader Greyscale = Shader.Find("Unlit/Transparent Greyscale")!;

    /// <summary>
    /// Commands share one vertex list, and each names its own stretch by first index and count.
    /// </summary>
    private Vertex2D[] VerticesOf(in DrawCommand2D command) => DrawList.vertices.Slice(command.firstVertex, command.vertexCount).ToArray();

    [Fact]
    public void Quads_draw_under_the_widgets_in_pixels_from_the_top_with_the_current_material_for_one_frame()
    {
        var image = Element<Image>("Image", Canvas, new Vector2(100f, 100f));
        var picture = new Texture2D(4, 4);
        var painter = new SceneObject("Painter").AddComponent<QuadPainter>();
        painter.material = new Material(Greyscale) { mainTexture = picture };
        // The fifth corner does not complete a second quad and must be dropped, which is why four
        // vertices are expected.
        painter.corners = [new(10f, 20f), new(10f, 120f), new(60f, 120f), new(60f, 20f), new(1f, 1f)];

        Frames(1);

        var quad = DrawList.commands[0];
        Assert.Equal((picture, Greyscale, 4), (quad.texture, quad.shader, quad.vertexCount));
        Assert.Same(painter.material, quad.material);
        // Positions are given from the top but stored from the bottom of a screen 720 high, so y
        // 20 becomes 700. The second texture coordinate is flipped as well: 0 becomes 1.
        Assert.Equal(
            [(new Vector2(10f, 700f), new Vector2(0f, 1f)), (new Vector2(10f, 600f), new Vector2(1f, 1f)), (new Vector2(60f, 600f), new Vector2(0f, 0f)), (new Vector2(60f, 700f), new Vector2(1f, 0f))],
            VerticesOf(quad).Select(v => (v.position, v.uv)));
        Assert.All(VerticesOf(quad), v => Assert.Equal((Color32)Color.red, v.color));
        // Later commands draw over earlier ones, so the image being last puts the quads beneath
        // it.
        Assert.Same(image, DrawList.commands[^1].source);

        // Quads last for one frame: once the painter stops sending them, no command with a
        // material may remain.
        painter.enabled = false;
        Frames(1);
        Assert.DoesNotContain(DrawList.commands, c => c.material is not null);
    }

    [Fact]
    public void Without_a_current_material_quads_are_plain_and_vertices_outside_a_run_are_refused()
    {
        var painter = new SceneObject("Painter").AddComponent<QuadPainter>();
        painter.corners = [new(0f, 0f), new(0f, 10f), new(10f, 10f), new(10f, 0f)];

        Frames(1);

        var quad = Assert.Single(DrawList.commands);
        Assert.Equal((ShaderEffect.Plain, (Texture)Texture2D.whiteTexture), (quad.effect, quad.texture));
        // The painter's run was closed by GL.End, so a vertex sent now has no run to join.
        Assert.Throws<InvalidOperationException>(() => GL.Vertex3(0f, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => GL.Begin(4));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blit_stretches_the_picture_over_the_whole_screen_through_the_material_it_is_given(bool withMaterial)
    {
        var picture = new RenderTexture(320, 180) { name = "Picture" };
        var material = withMaterial ? new Material(Shader.Find(Shader.UpscaleName)!) : null;

        // The blit is asked for outside a frame and has to wait in the list until the next one is
        // drawn.
        Graphics.Blit(picture, material);
        Frames(1);

        var blit = Assert.Single(DrawList.commands);
        Assert.Same(picture, blit.texture);
        Assert.Equal(withMaterial ? ShaderEffect.EdgeUpscale : ShaderEffect.Plain, blit.effect);
        // Sorting by x and then y makes the check independent of the order in which the corners
        // were written. Here the texture is not flipped: (0, 0) on the screen takes (0, 0) of the
        // picture.
        Assert.Equal(
            [(Vector2.Zero, Vector2.Zero), (new Vector2(0f, 720f), new Vector2(0f, 1f)), (new Vector2(1280f, 0f), new Vector2(1f, 0f)), (new Vector2(1280f, 720f), Vector2.One)],
            VerticesOf(blit).Select(v => (v.position, v.uv)).OrderBy(c => c.position.X).ThenBy(c => c.position.Y));
        if (material is not null)
        {
            Assert.Same(material, blit.material);
            // Blitting through a material also stores the source as that material's main texture.
            Assert.Same(picture, material.mainTexture);
        }
    }

    [Fact]
    public void Cameras_hear_OnPreRender_before_their_view_is_taken_and_those_drawing_into_a_texture_get_their_picture()
    {
        var picture = new RenderTexture(64, 64) { name = "Picture" };
        var screen = new SceneObject("Screen camera");
        screen.AddComponent<Camera>();
        screen.AddComponent<CameraProbe>();
        var filming = new SceneObject("Filming camera");
        // The greater depth puts this camera after the screen camera, whose depth is left at its
        // default.
        filming.AddComponent<Camera>().depth = 3f;
        filming.AddComponent<CameraProbe>().target = picture;

        Frames(1);

        // Both cameras hear OnPreRender in depth order before any picture is handed over. The
        // screen camera has no target texture and so gets no OnRenderImage.
        Assert.Equal(["Screen camera:OnPreRender", "Filming camera:OnPreRender", "Filming camera:OnRenderImage(Picture)"], Journal);
        // The view into the texture is rendered before the one for the screen (null), although its
        // camera comes later by depth.
        Assert.Equal([new RenderedView(picture, 0), new RenderedView(null, 0)], Backend.Views);
    }
}
