/*
 * Checks VLWBlueprint, the widget that clones a blueprint under a root with its own camera and
 * shows that camera's texture in a TextureWidget. The constructor registers one robot blueprint
 * for the tests, and View builds a widget from it with fixed size and scale. The tests then change
 * the widget, step the host where a frame is needed, and read the result from the scene tree, from
 * the static slots in VLWBlueprint.Renders or from the views the backend drew. Because those slots
 * and the render settings are static, the class belongs to the static state collection.
 */
using System.Numerics;
using Framework.AssetManagement;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class BlueprintViewTests : ToolkitTest
{
    private const string Figure = "Figures/Robot.blueprint";

    /// <summary>
    /// xUnit builds a new instance for each test, so the asset manager and the robot are set up
    /// again every time. The blueprint is registered without its extension while Figure asks for it
    /// with ".blueprint", so the lookup has to match the two.
    /// </summary>
    public BlueprintViewTests()
    {
        StartupProcessors.InstantiateAssetManager();
        Blueprints.Register("Figures/Robot", static o =>
        {
            // A scale other than one shows whether the view multiplies it: 2 here times the 1.5
            // from View gives the 3 expected on the clone.
            o.transform.localScale = new Vector3(2f, 2f, 2f);
            new SceneObject("Body", o.transform).AddComponent<MeshRenderer>();
            // This camera must not survive in the clone; the filming test allows a single camera
            // under the view's root, inactive ones included.
            new SceneObject("Preview camera", o.transform).AddComponent<Camera>();
        });
    }

    private static VLWBlueprint View(string? blueprint = Figure, float fov = 60f) =>
        (VLWBlueprint)VLWFactory.Create(new VLWBlueprintModel { Id = "View", Blueprint = blueprint, Width = 160, Height = 200, FOV = fov, Scale = 1.5f });

    [Fact]
    public void Views_take_the_first_free_slot_and_their_roots_sit_twenty_units_apart()
    {
        var first = View();
        var second = View();
        // Slot 0 sits at y 0 and slot 1 at y 20, so the filmed objects stay apart although they
        // share one layer.
        Assert.Equal((0f, 20f), (first.RootObject!.transform.localPosition.Y, second.RootObject!.transform.localPosition.Y));
        Assert.Equal(VLWBlueprint.RendersRootName, first.RootObject.transform.parent!.sceneObject.name);

        var firstRoot = first.RootObject;
        first.Destroy();
        Host.Step();
        Assert.True(firstRoot.IsDestroyed);
        var third = View();

        // The freed slot 0 is reused and the second view keeps index 1; slots are not shifted down
        // when one is given back, so a living view's root need not move.
        Assert.Same(third, VLWBlueprint.Renders[0]);
        Assert.Same(second, VLWBlueprint.Renders[1]);
        Assert.Equal(0f, third.RootObject!.transform.localPosition.Y);
    }

    [Fact]
    public void A_view_films_a_clone_of_its_blueprint_into_a_texture_its_widget_shows_once()
    {
        var view = View();
        var shown = view.GetDisplayedObject()!;
        // Asking again returns the clone already on show instead of making another.
        Assert.Same(shown, view.SetDisplayedObject());
        var camera = view.RootObject!.GetComponent<Camera>()!;
        var widget = view.UISceneObject!.GetComponent<TextureWidget>()!;
        Host.Step();

        Assert.Same(camera.targetTexture, widget.mainTexture);
        Assert.Equal((160, 200), (camera.targetTexture!.width, camera.targetTexture.height));
        // The camera component is disabled, yet the backend drew one view into its texture, so the
        // drawing does not depend on the enabled flag.
        Assert.Equal((0.2f, 10f, false), (camera.nearClipPlane, camera.farClipPlane, camera.enabled));
        // The culling mask is a set of bits while a layer is an index, hence the shift: the camera
        // sees that one layer and nothing else.
        Assert.Equal(1 << LayerMask.NameToLayer(VLWBlueprint.RenderLayer), camera.cullingMask);
        Assert.Equal(LayerMask.NameToLayer(VLWBlueprint.RenderLayer), shown.transform.Find("Body")!.sceneObject.layer);
        Assert.Single(view.RootObject.GetComponentsInChildren<Camera>(true));
        Assert.Equal(new Vector3(3f, 3f, 3f), shown.transform.localScale);
        Assert.Single(Host.Backend.Views, v => v.target == camera.targetTexture);

        view.Scale = 0.5f;
        // Setting Scale later writes the local scale outright: the result is 0.5, not the
        // blueprint's 2 times 0.5.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), shown.transform.localScale);
        Host.Step();
        // The picture is drawn in the first frame and then kept; a further frame draws nothing
        // into the texture, even after the scale changed.
        Assert.DoesNotContain(Host.Backend.Views, v => v.target == camera.targetTexture);
    }

    [Fact]
    public void The_filmed_object_is_lit_with_black_ambient_light_and_every_other_camera_keeps_the_scenes()
    {
        var scene = new Color(0.6f, 0.5f, 0.4f);
        RenderSettings.ambientSkyColor = scene;
        new SceneObject("Main Camera").AddComponent<Camera>();
        var view = View();
        var texture = view.RootObject!.GetComponent<Camera>()!.targetTexture;
        Host.Step();

        var views = Host.Backend.LastFrame!.cameras;
        // Ambient light is compared per recorded camera, because one frame holds both the black
        // view and the views in the scene's colour.
        Assert.Equal(Color.black, Assert.Single(views, v => v.targetTexture == texture).ambientLight);
        Assert.Contains(views, v => v.targetTexture is null);
        Assert.All(views.Where(v => v.targetTexture != texture), v => Assert.Equal(scene, v.ambientLight));
        // The black must be undone once the view is drawn, or the global setting would darken the
        // rest of the scene.
        Assert.Equal(scene, RenderSettings.ambientSkyColor);
    }

    [Fact]
    public void A_live_object_given_to_the_view_is_shown_as_a_copy_and_the_original_stays_where_it_is()
    {
        var view = View(blueprint: null);
        var live = new SceneObject("Trophy");
        live.transform.position = new Vector3(50f, 0f, 0f);
        var cup = new SceneObject("Cup", live.transform).AddComponent<MeshRenderer>();
        cup.color = Color.yellow;
        new SceneObject("Its own camera", live.transform).AddComponent<Camera>();

        view.SetSceneObject(live, VLWBlueprint.RenderLayer);
        var shown = view.GetDisplayedObject()!;
        var camera = view.RootObject!.GetComponent<Camera>()!;
        Host.Step();

        Assert.NotSame(live, shown);
        Assert.Same(view.RootObject.transform, shown.transform.parent);
        // The original stands at x 50; the copy is put at the origin of the view's root, where the
        // camera films it.
        Assert.Equal(new Vector3(0f, 0f, 0f), shown.transform.localPosition);
        var copiedCup = shown.transform.Find("Cup")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.yellow, copiedCup.color);
        Assert.Equal(LayerMask.NameToLayer(VLWBlueprint.RenderLayer), copiedCup.sceneObject.layer);
        Assert.Single(view.RootObject.GetComponentsInChildren<Camera>(true));
        Assert.Same(camera.targetTexture, view.UISceneObject!.GetComponent<TextureWidget>()!.mainTexture);
        Assert.Single(Host.Backend.Views, v => v.target == camera.targetTexture);
        // Layer and place are changed on the copy alone, so the original keeps x 50 and its child
        // stays on layer 0.
        Assert.Equal((new Vector3(50f, 0f, 0f), 0), (live.transform.position, cup.sceneObject.layer));
        Assert.NotNull(live.transform.Find("Its own camera"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Figures/Missing.blueprint")]
    public void A_view_with_no_blueprint_to_show_has_a_not_found_root_and_shows_nothing(string? blueprint)
    {
        var view = View(blueprint);

        Assert.Equal(VLWBlueprint.NotFoundRootName, view.RootObject!.name);
        Assert.Null(view.GetDisplayedObject());
        Assert.Null(view.SetDisplayedObject());
        Assert.Null(view.UISceneObject!.GetComponent<TextureWidget>()!.mainTexture);
        // With nothing to film the call reports false instead of throwing.
        Assert.False(view.StartRendering(null, VLWBlueprint.RenderLayer));
    }

    /// <summary>
    /// Zero and negative angles are raised to 0.01 and 35 passes unchanged; the model's value and
    /// the camera's must agree.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-5f, 0.01f)]
    [InlineData(35f, 35f)]
    public void The_field_of_view_is_at_least_a_hundredth_of_a_degree(float fov, float expected)
    {
        var view = View(fov: fov);
        Assert.Equal(expected, view.FOV);
        Assert.Equal(expected, view.RootObject!.GetComponent<Camera>()!.fieldOfView);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hiding_and_showing_a_view_rebuilds_it_unless_it_keeps_its_object(bool keep)
    {
        var view = View();
        view.KeepObject = keep;
        // Both are taken before hiding, so that they can be compared with what the view holds
        // after it is shown again.
        var (root, clone) = (view.RootObject, view.GetDisplayedObject());

        view.UISceneObject!.SetActive(false);
        view.UISceneObject.SetActive(true);
        Host.Step();

        Assert.Equal(keep, ReferenceEquals(root, view.RootObject));
        // The root is destroyed exactly when it is not kept, so the flag and the destroyed state
        // must be opposites.
        Assert.NotEqual(keep, root!.IsDestroyed);
        if (keep)
        {
            Assert.Null(view.GetDisplayedObject());
        }
        else
        {
            Assert.NotSame(clone, view.GetDisplayedObject());
            Assert.NotNull(view.GetDisplayedObject());
        }
    }

    [Fact]
    public void A_copy_from_another_kind_of_element_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => new VLWBlueprint(new VLWLabel()));
        // Only the start is compared, since ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith("Invalid argument, element is not a VLWSceneObject", error.Message);
    }
}
