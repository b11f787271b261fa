namespace Helm.Tests;

public sealed class RenderTextureTests : CanvasTest
{
    private const int FigureLayer = 8;

    /// <summary>A figure on its own layer far from the pitch, filmed by a camera into a texture a raw image shows.</summary>
    private (Camera Camera, RenderTexture Texture, RawImage Image) FigureView(int width = 128, int height = 256)
    {
        var figure = new SceneObject("Figure") { layer = FigureLayer };
        figure.transform.position = new Vector3(0f, 100f, 3f);
        var body = figure.AddComponent<MeshRenderer>();
        body.primitive = PrimitiveType.Capsule;
        var texture = new RenderTexture(width, height);
        var camera = new SceneObject("Figure camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 100f, 0f);
        camera.targetTexture = texture;
        camera.cullingMask = 1 << FigureLayer;
        camera.depth = 5f;
        var image = Element<RawImage>("Figure image", Canvas, new Vector2(width, height));
        image.texture = texture;
        return (camera, texture, image);
    }

    private static Camera ScreenCamera()
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.cullingMask = ~(1 << FigureLayer);
        new SceneObject("Pitch").AddComponent<MeshRenderer>().primitive = PrimitiveType.Plane;
        return camera;
    }

    [Fact]
    public void A_camera_with_a_target_draws_into_its_texture_before_the_screen_and_not_on_it()
    {
        ScreenCamera();
        var (camera, texture, image) = FigureView();
        Frames(1);

        // The figure camera has the higher depth, yet draws first: into its texture, with the figure only.
        Assert.Equal([new RenderedView(texture, 1), new RenderedView(null, 1)], Backend.Views);
        Assert.Equal([texture], Backend.RenderTargets);
        Assert.True(texture.IsCreated());
        Assert.Same(texture, Assert.Single(CommandsOf(image)).texture);
        Assert.Equal(0.5f, camera.aspect);
        Assert.Equal(new Rect(0f, 0f, 128f, 256f), camera.pixelRect);
    }

    [Fact]
    public void The_texture_is_given_back_when_its_camera_goes_and_it_is_released()
    {
        ScreenCamera();
        var (camera, texture, image) = FigureView();
        Frames(1);

        HelmObject.Destroy(camera.sceneObject);
        Frames(1);
        Assert.Equal([new RenderedView(null, 1)], Backend.Views);

        texture.Release();
        image.texture = null;
        Frames(1);
        Assert.Empty(Backend.RenderTargets);
        Assert.False(texture.IsCreated());
        Assert.Equal(DrawKind2D.ColoredQuad, Assert.Single(CommandsOf(image)).kind);
    }

    [Fact]
    public void A_destroyed_texture_is_neither_drawn_into_nor_shown()
    {
        var (_, texture, image) = FigureView();
        Frames(1);

        HelmObject.Destroy(texture);
        Frames(1);

        Assert.Empty(Backend.Views);
        Assert.Empty(Backend.RenderTargets);
        Assert.Null(image.texture);
        Assert.Same(Texture2D.whiteTexture, Assert.Single(CommandsOf(image)).texture);
    }

    [Fact]
    public void A_disabled_camera_rendered_once_draws_one_frame_only()
    {
        var (camera, texture, _) = FigureView();
        camera.enabled = false;
        camera.Render();
        camera.Render();
        Frames(1);
        Assert.Equal([new RenderedView(texture, 1)], Backend.Views);

        Frames(1);
        Assert.Empty(Backend.Views);
        Assert.Equal([texture], Backend.RenderTargets);
    }

    [Fact]
    public void Temporary_textures_are_reused_by_size_and_depth()
    {
        var first = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture.ReleaseTemporary(first);

        Assert.NotSame(first, RenderTexture.GetTemporary(64, 32, 16));
        Assert.Same(first, RenderTexture.GetTemporary(64, 32, 24));
        Assert.NotSame(first, RenderTexture.GetTemporary(64, 32, 24));
    }

    [Fact]
    public void The_pool_keeps_a_few_returned_textures_and_releases_the_oldest_beyond()
    {
        var textures = Enumerable.Range(1, 9).Select(i => RenderTexture.GetTemporary(i, i, 0)).ToList();
        textures.ForEach(t => t.Create());
        textures.ForEach(RenderTexture.ReleaseTemporary);

        Assert.False(textures[0].IsCreated());
        Assert.All(textures.Skip(1), t => Assert.True(t.IsCreated()));
        Assert.NotSame(textures[0], RenderTexture.GetTemporary(1, 1, 0));
        Assert.Same(textures[8], RenderTexture.GetTemporary(9, 9, 0));
    }

    [Fact]
    public void A_raw_image_shows_its_uv_rect_from_the_bottom_left_and_takes_its_native_size()
    {
        var (_, _, image) = FigureView(200, 100);
        image.uvRect = new Rect(0.25f, 0f, 0.5f, 0.5f);
        image.SetNativeSize();
        Frames(1);

        var uvs = image.geometry.vertices.Select(v => v.uv).ToArray();
        Assert.Equal([new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.75f, 1f), new Vector2(0.25f, 1f)], uvs);
        Assert.Equal(new Vector2(100f, 50f), image.rectTransform.rect.size);
    }

    [Fact]
    public void Frames_with_a_figure_view_allocate_nothing()
    {
        ScreenCamera();
        FigureView();
        Frames(2);

        Assert.Equal(0, SteadyState.BytesAllocated(() => Frames(20)));
    }
}
