/*
 * Tests freezing the screen: a camera's view is captured into a small texture, shown by a widget
 * on its own screen in a UI layer, and faded darker. FreezeScreen only sets this up; the view is
 * rendered and the fade advances as the host steps frames, so assertions on pixels and colours
 * follow a step. The tests share static state on GraphicHelper and UIManager, which is why the
 * class belongs to the static-state collection.
 */
using Framework.Device;
using Framework.UI;
using Helm;
using Kestrin.Framework.Tests.ui;
using static Framework.UI.UIManager;

namespace Kestrin.Framework.Tests.device;

[Collection(StaticStateCollection.Name)]
public sealed class GraphicHelperTests : ToolkitTest
{
    private static readonly Color Sky = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// The static manager must point at this test's scene root before a freeze can build its
    /// widget.
    /// </summary>
    public GraphicHelperTests() => Manager.UIRoot = Root.sceneObject;

    private static Camera SceneCamera(string name, float depth, Color background)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>
    /// Counts the recorded views that went to a texture and not to the window; null accepts any
    /// texture.
    /// </summary>
    private int ViewsInto(RenderTexture? texture) => Host.Backend.Views.Count(v => v.target is not null && (texture is null || v.target == texture));

    [Fact]
    public void A_freeze_shows_the_blurred_view_on_its_own_screen_and_fades_it_darker()
    {
        var camera = SceneCamera("Main", 0f, Sky);
        var called = 0;
        GraphicHelper.onNextFreezeScreen = () => called++;

        var widget = GraphicHelper.FreezeScreen(UILayer.Popup)!;
        // A repeated freeze in the same frame returns the same widget, and the callback count of 1
        // below shows that it starts no second capture.
        Assert.Same(widget, GraphicHelper.FreezeScreen(UILayer.Popup));
        Host.Step();

        Assert.True(GraphicHelper.IsScreenFreezed());
        Assert.Equal(1, called);
        Assert.Equal(1, ViewsInto(null));
        var picture = GraphicHelper.BackgroundTexture!;
        Assert.Same(picture, widget.mainTexture);
        Assert.Equal((640, 360), (picture.width, picture.height));
        // The sky colour scaled to bytes: 0.2, 0.4 and 0.6 times 255 give 51, 102 and 153. A flat
        // background survives the blur unchanged.
        Assert.Equal(new Color32(51, 102, 153, 255), picture.GetPixel(320, 180));
        Assert.Equal((1290, 730), (widget.width, widget.height));
        Assert.Equal(GraphicHelper.BackgroundName, widget.name);
        Assert.Equal(GraphicHelper.BlurScreenName, UIManager.Instance.GetTopScreenName(UILayer.Popup));

        Host.StepSeconds(0.3);
        // Once the fade is over the camera has no target texture, so it draws to the window again.
        Assert.Null(camera.targetTexture);
        Assert.Equal(0, ViewsInto(null));
        Assert.Equal(GraphicHelper.Darkened, widget.color);
        // The callback serves one freeze only and is cleared afterwards.
        Assert.Null(GraphicHelper.onNextFreezeScreen);
    }

    [Fact]
    public void Unfreezing_mid_fade_stops_it_and_a_later_freeze_reuses_the_first_picture()
    {
        SceneCamera("Main", 0f, Sky);
        var widget = GraphicHelper.FreezeScreen(UILayer.Default)!;
        Host.StepSeconds(0.1);
        var halfway = widget.color;

        GraphicHelper.UnfreezeScreen();
        Host.StepSeconds(0.3);

        Assert.False(GraphicHelper.IsScreenFreezed());
        Assert.Equal(halfway, widget.color);
        Assert.Null(UIManager.Instance.GetTopScreenName(UILayer.Default));
        var picture = GraphicHelper.BackgroundTexture;

        // The window grows between the freezes, yet the second one keeps the 640 by 360 picture,
        // which shows that the texture is reused and not captured again.
        Host.Backend.Window.width = 1600;
        Host.Backend.Window.height = 900;
        Host.Step();
        var again = GraphicHelper.FreezeScreen(UILayer.Default)!;
        Host.Step();
        Assert.NotSame(widget, again);
        Assert.Same(picture, again.mainTexture);
        Assert.Equal((640, 360), (picture!.width, picture.height));
    }

    [Fact]
    public void The_current_camera_is_the_deepest_scene_camera_and_none_freezes_nothing()
    {
        Assert.Null(GraphicHelper.FindCurrentCamera());
        Assert.Null(GraphicHelper.FreezeScreen(UILayer.Default));
        Assert.False(GraphicHelper.IsScreenFreezed());
        Assert.Null(UIManager.Instance.GetTopScreenName(UILayer.Default));

        // Of the two enabled cameras at depth 2 the earlier one wins. Depth 5 loses because it is
        // disabled, and depth 10 because it belongs to the UI root.
        var first = SceneCamera("First", 2f, Sky);
        SceneCamera("Second", 2f, Sky);
        SceneCamera("Low", -1f, Sky);
        SceneCamera("Off", 5f, Sky).enabled = false;
        Root.sceneObject.GetComponentInChildren<Camera>()!.depth = 10f;

        Assert.Same(first, GraphicHelper.FindCurrentCamera());
    }
}
