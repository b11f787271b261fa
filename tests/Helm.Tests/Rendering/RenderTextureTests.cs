/*
 * Follows render textures from the camera that fills them to the image that shows them, and on to
 * pixels copied back into a picture. Tests build a scene, run it with Frames, then read what the
 * backend recorded: Views lists the views of the last frame in drawing order, with a null target
 * for the screen, and RenderTargets the textures it still holds. Requests such as Camera.Render
 * and ReadPixelsInto only take effect when a frame runs, so the order of the calls around Frames
 * matters.
 */
namespace Helm.Tests;

public sealed class RenderTextureTests : CanvasTest
{
    /// <summary>
    /// A layer number, turned into a mask by shifting. The figure's camera sees only this bit and
    /// the screen camera all the others, so each view should count exactly one mesh.
    /// </summary>
    private const int FigureLayer = 8;

    /// <summary>A figure on its own layer far from the pitch, filmed by a camera into a texture a raw image shows.</summary>
    private (Camera Camera, RenderTexture Texture, RawImage Image) FigureView(int width = 128, int height = 256)
    {
        var figure = new SceneObject("Figure") { layer = FigureLayer };
        // Three units in front of the figure camera, which stands at the same height of 100 and
        // keeps its default rotation.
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
        // The camera takes its shape from the target, not the screen: 128 / 256 is 0.5.
        Assert.Equal(0.5f, camera.aspect);
        Assert.Equal(new Rect(0f, 0f, 128f, 256f), camera.pixelRect);
    }

    [Fact]
    public void The_texture_is_given_back_when_its_camera_goes_and_it_is_released()
    {
        ScreenCamera();
        var (camera, texture, image) = FigureView();
        Frames(1);

        // Destroying the camera ends its view but leaves the texture alone, which is why Release
        // is called separately below.
        HelmObject.Destroy(camera.sceneObject);
        Frames(1);
        Assert.Equal([new RenderedView(null, 1)], Backend.Views);

        texture.Release();
        // Without a texture the image still draws, as a plain coloured quad, so exactly one
        // command is expected.
        image.texture = null;
        Frames(1);
        Assert.Empty(Backend.RenderTargets);
        Assert.False(texture.IsCreated());
        Assert.Equal(DrawKind2D.ColoredQuad, Assert.Single(CommandsOf(image)).kind);
    }

    [Fact]
    public void A_destroyed_texture_is_neither_drawn_into_nor_shown()
    {
        // No screen camera is made here, so an empty view list also shows that the figure camera
        // does not turn to the screen once its target is gone.
        var (_, texture, image) = FigureView();
        Frames(1);

        HelmObject.Destroy(texture);
        Frames(1);

        Assert.Empty(Backend.Views);
        Assert.Empty(Backend.RenderTargets);
        // The image is never told of the destruction; its texture simply reads as null from then
        // on, and the white texture is drawn instead.
        Assert.Null(image.texture);
        Assert.Same(Texture2D.whiteTexture, Assert.Single(CommandsOf(image)).texture);
    }

    [Fact]
    public void A_disabled_camera_rendered_once_draws_one_frame_only()
    {
        var (camera, texture, _) = FigureView();
        camera.enabled = false;
        camera.Render();
        // Two requests before one frame still give a single view.
        camera.Render();
        Frames(1);
        Assert.Equal([new RenderedView(texture, 1)], Backend.Views);

        Frames(1);
        Assert.Empty(Backend.Views);
        // The texture outlives the view: nothing draws into it in the second frame, yet the
        // backend keeps it.
        Assert.Equal([texture], Backend.RenderTargets);
    }

    [Fact]
    public void Temporary_textures_are_reused_by_size_and_depth()
    {
        var first = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture.ReleaseTemporary(first);

        // Depth is part of the match, so the returned 24 bit texture does not serve a request for
        // 16.
        Assert.NotSame(first, RenderTexture.GetTemporary(64, 32, 16));
        Assert.Same(first, RenderTexture.GetTemporary(64, 32, 24));
        // The pooled texture was handed out on the line before, so the same request now has to
        // make a new one.
        Assert.NotSame(first, RenderTexture.GetTemporary(64, 32, 24));
    }

    [Fact]
    public void The_pool_keeps_a_few_returned_textures_and_releases_the_oldest_beyond()
    {
        // Nine different sizes, so that no request can be met by another's texture and each later
        // lookup names one entry.
        var textures = Enumerable.Range(1, 9).Select(i => RenderTexture.GetTemporary(i, i, 0)).ToList();
        // Created up front, because IsCreated can only show a release on a texture that was
        // created before.
        textures.ForEach(t => t.Create());
        textures.ForEach(RenderTexture.ReleaseTemporary);

        // The ninth return pushes out the first, so eight stay in the pool.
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
        // Must follow uvRect, since the native size is that of the part shown: 200 x 0.5 by 100 x
        // 0.5, or 100 by 50.
        image.SetNativeSize();
        Frames(1);

        var uvs = image.geometry.vertices.Select(v => v.uv).ToArray();
        // The rectangle counts from the bottom and the vertices' v from the top, so its y range of
        // 0 to 0.5 becomes v 0.5 to 1.
        Assert.Equal([new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.75f, 1f), new Vector2(0.25f, 1f)], uvs);
        Assert.Equal(new Vector2(100f, 50f), image.rectTransform.rect.size);
    }

    [Fact]
    public void Frames_with_a_figure_view_allocate_nothing()
    {
        ScreenCamera();
        FigureView();
        // Two frames run first, so that what is set up once is not counted as a steady cost.
        Frames(2);

        Assert.Equal(0, SteadyState.BytesAllocated(() => Frames(20)));
    }
}

public sealed class PixelReadbackTests : EngineTest
{
    private static Texture2D Picture(int width, int height, Func<int, int, Color32> colour)
    {
        var picture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = colour(x, y);
                // Rows follow one another with four bytes a pixel: in a picture 64 wide, (17, 9)
                // starts at (9 x 64 + 17) x 4 = 2372.
                var at = ((y * width) + x) * 4;
                (picture.pixels[at], picture.pixels[at + 1], picture.pixels[at + 2], picture.pixels[at + 3]) = (c.r, c.g, c.b, c.a);
            }
        }

        return picture;
    }

    [Fact]
    public void A_frozen_view_is_copied_into_a_picture_the_frame_it_is_drawn_and_kept_after_release()
    {
        var texture = new RenderTexture(40, 20, 16);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        camera.targetTexture = texture;
        camera.enabled = false;
        var picture = new Texture2D(40, 20);
        var updates = picture.updateCount;

        camera.Render();
        // The request is made before the frame that draws the view, and must pick up that frame's
        // pixels. The background is one flat colour, which a blur leaves as it is.
        var readback = texture.ReadPixelsInto(picture, new ImageBlur(3, 3, 0f));
        Assert.False(readback.done);
        Frames(1);
        texture.Release();
        Frames(1);

        Assert.True(readback.done);
        Assert.True(picture.updateCount > updates);
        // 0.2, 0.4 and 0.6 of 255 are 51, 102 and 153; the points include two opposite corners.
        Assert.All(new[] { (0, 0), (39, 19), (20, 10) }, p => Assert.Equal(new Color32(51, 102, 153, 255), picture.GetPixel(p.Item1, p.Item2)));
        Assert.Empty(Backend.RenderTargets);
    }

    [Fact]
    public void A_copy_into_a_picture_of_another_size_fills_the_part_that_fits()
    {
        var texture = new RenderTexture(4, 4);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = Color.red;
        camera.targetTexture = texture;
        var picture = new Texture2D(6, 2);
        texture.ReadPixelsInto(picture);
        Frames(1);

        // A 4 by 4 source and a 6 by 2 picture overlap in columns 0 to 3 and rows 0 to 1, so (3,
        // 1) is the last pixel written and (4, 0) stays untouched.
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel(3, 1));
        Assert.Equal(default, picture.GetPixel(4, 0));
    }

    [Fact]
    public void The_blur_keeps_a_flat_picture_and_spreads_an_edge_without_moving_it()
    {
        var flat = Picture(64, 32, (_, _) => new Color32(10, 200, 30, 255));
        new ImageBlur().Apply(flat);
        Assert.Equal(new Color32(10, 200, 30, 255), flat.GetPixel(17, 9));

        var edge = Picture(128, 64, (x, _) => x < 64 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
        new ImageBlur(downsample: 3, iterations: 3).Apply(edge);

        Assert.InRange(edge.GetPixel(0, 32).r, 0, 3);
        Assert.InRange(edge.GetPixel(127, 32).r, 252, 255);
        // Pixel centres 60.5 and 67.5 lie 3.5 either side of the edge at 64, and the two ranges
        // mirror each other about the middle grey. A blur that shifted the edge would push one of
        // them out.
        Assert.InRange(edge.GetPixel(60, 32).r, 40, 127);
        Assert.InRange(edge.GetPixel(67, 32).r, 128, 215);
        // The picture does not vary with y, so the first and last rows must match; a blur that
        // mixed in something from beyond the border could break this.
        Assert.Equal(edge.GetPixel(60, 0), edge.GetPixel(60, 63));
    }
}
