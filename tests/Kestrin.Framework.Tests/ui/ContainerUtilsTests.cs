/*
 * Checks the UIUtils helpers that fill a container: creating elements, with or without a pool,
 * placing blueprints and scene objects, handing downloaded textures to a script, measuring width
 * and setting margins. The constructor prepares the streaming folder, the asset manager and the
 * window manager's root, and Slot opens the window whose containers most placement tests fill.
 * Results are read both from the element tree and from the scene tree, since a placed scene object
 * appears only in the second. The texture tests get their answers through the static list of
 * TextureProbeScript, and pools are static as well, so the constructor clears the list and Dispose
 * switches the pools off.
 */
using System.Numerics;
using Framework;
using Framework.AssetManagement;
using Framework.UI;
using Framework.VelmWin;
using Helm;
using Kestrin.Framework.Tests.assets;

namespace Kestrin.Framework.Tests.ui;

/// <summary>What the texture binding handed the element script, one line a call.</summary>
public static class TextureProbeScript
{
    /// <summary>
    /// Static because the script is bound by its type name, which leaves a test no instance to ask;
    /// the constructor empties it so that no lines carry over between tests.
    /// </summary>
    public static readonly List<string> Lines = [];

    /// <summary>
    /// Found through the name "OnImage" that the tests pass to the binding. The texture is null
    /// when none could be had, and the call is recorded all the same.
    /// </summary>
    public static void OnImage(VLWElement sender, Texture2D? texture, string path) =>
        Lines.Add(path + " " + (texture is null ? "none" : texture.width + "x" + texture.height));
}

[Collection(StaticStateCollection.Name)]
public sealed class ContainerUtilsTests : ToolkitTest
{
    private readonly AssetManager assets;

    public ContainerUtilsTests()
    {
        Application.streamingAssetsPath = Host.Data.PathOf("streaming");
        assets = StartupProcessors.InstantiateAssetManager();
        Manager.UIRoot = Root.sceneObject;
        TextureProbeScript.Lines.Clear();
    }

    public override void Dispose()
    {
        // Pools are switched off before the base class tears down, or an active pool could reach
        // into the next test.
        PoolContextManager.Deactivate();
        base.Dispose();
    }

    /// <summary>
    /// Registers "Card" as a window, so that it can be created by its id, then opens a deck with
    /// two empty containers and returns the first. The 50 by 80 size sits on the child Face and the
    /// 200 by 100 size on Slot, which tells a created element from its container.
    /// </summary>
    private VLWContainer Slot()
    {
        Manager.RegisterWindow([new VLWContainerModel { Id = "Card", Children = [new VLWContainerModel { Id = "Face", Width = 50f, Height = 80f }] }], "UI/Cards");
        var window = Open(new VLWContainerModel
        {
            Id = "Deck", Children = [new VLWContainerModel { Id = "Slot", Width = 200f, Height = 100f }, new VLWContainerModel { Id = "Spare" }],
        });
        return (VLWContainer)window.FindChild("Slot", false)!;
    }

    private void Write(string id, byte[] bytes)
    {
        var path = Path.Combine(Application.streamingAssetsPath, id);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void An_active_pool_hands_out_its_hidden_element_shown_again_inside_the_container()
    {
        var slot = Slot();
        var pools = PoolContextManager.Activate();
        var pooled = VLWFactory.Resolve("Card");
        // Hidden before it goes into the pool, so the test can see that CreateElement makes it
        // visible again.
        pooled.Visible = false;
        pools.AddObject("Card", pooled);

        var created = UIUtils.CreateElement(slot, "Card");

        Assert.Same(pooled, created);
        // Besides being shown, the element must have its new parent, keep its id and have been
        // initialised, as a freshly created one would.
        Assert.Equal((true, slot, "Card", true), (created!.Visible, created.Parent, created.Id, created.HasCalledOnInit));
        Assert.Same(slot.UISceneObject!.transform, created.UISceneObject!.transform.parent);
    }

    [Fact]
    public void An_empty_pool_gets_a_new_element_for_each_creation_and_none_is_handed_out_twice()
    {
        var slot = Slot();
        // A second container shows that each creation goes to the parent it was given.
        var other = slot.Parent!.FindChild("Spare", false)!;
        PoolContextManager.Activate();

        var first = UIUtils.CreateElement(slot, "Card");
        var second = UIUtils.CreateElement(other, "Card");

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal((slot, other), (first!.Parent, second!.Parent));
        Assert.Equal((50f, 80f, true), (first.Width, second.Height, second.Visible));
    }

    /// <summary>
    /// The path works with and without the extension, and both must give the same object.
    /// </summary>
    public static TheoryData<string> BlueprintPaths => new() { "Models/Ball", "Models/Ball.blueprint" };

    [Theory]
    [MemberData(nameof(BlueprintPaths))]
    public void A_blueprint_is_cloned_in_front_of_the_container_at_the_root_relative_scale_on_the_UI_layer(string path)
    {
        Blueprints.Register("Models/Ball", static o =>
        {
            o.transform.localScale = new Vector3(2f, 4f, 8f);
            o.AddComponent<MeshRenderer>().primitive = PrimitiveType.Sphere;
            new SceneObject("Shell", o.transform).AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!);
        });
        // The root gets a different scale on each axis, so a mixed-up axis or a missing division
        // would show.
        Root.transform.localScale = new Vector3(0.5f, 2f, 4f);
        var slot = Slot();

        var ball = UIUtils.AddBlueprintToContainer(path, slot, false, true, 42)!;

        var ui = LayerMask.NameToLayer(UIUtils.UILayerName);
        Assert.Equal("Ball", ball.name);
        Assert.Same(slot.UISceneObject!.transform, ball.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, -130f), ball.transform.localPosition);
        // The blueprint's scale is divided by the root's, axis by axis: 2 / 0.5 = 4, 4 / 2 = 2 and
        // 8 / 4 = 2.
        Assert.Equal(new Vector3(4f, 2f, 2f), ball.transform.localScale);
        var shell = ball.transform.GetChild(0).sceneObject;
        // The layer has to reach the children too, because a layer is set per object and is not
        // inherited.
        Assert.Equal((ui, ui), (ball.layer, shell.layer));
        // The object and its child end in neighbouring queues, 3000 and 3001, so they are drawn in
        // a fixed order.
        Assert.Equal((3000, 3001), (ball.GetComponent<MeshRenderer>()!.material.renderQueue, shell.GetComponent<MeshRenderer>()!.material.renderQueue));
        var sort = ball.GetComponent<VLWSortBehavior>()!;
        // Sorting was asked for, so the object carries a behaviour that knows the container it is
        // sorted against.
        Assert.Equal((slot, RenderType.FRONT), (sort.Target, sort.Type));
    }

    /// <summary>
    /// The name of the placeholder tells which of the two methods failed to make an object.
    /// </summary>
    public static TheoryData<string, string> Placeholders => new()
    {
        { "no template", "MissingReference from AddBlueprintToContainer" },
        { "no function", "MissingReference from AddBlueprintToContainerCustom" },
        { "no object made", "MissingReference from AddBlueprintToContainerCustom" },
        { "custom, no template", "MissingReference from AddBlueprintToContainerCustom" },
    };

    [Theory]
    [MemberData(nameof(Placeholders))]
    public void What_cannot_be_made_is_an_inactive_cube_placed_in_the_container_all_the_same(string failure, string name)
    {
        // This blueprint exists, so the rows that use it fail only through their function: one is
        // null, the other returns null.
        Blueprints.Register("Models/Ball", static _ => { });
        var slot = Slot();

        var placed = failure switch
        {
            "no template" => UIUtils.AddBlueprintToContainer("Models/Missing", slot, false, false, 0),
            "no function" => UIUtils.AddBlueprintToContainerCustom(null, "Models/Ball", slot, false, false, 0),
            "no object made" => UIUtils.AddBlueprintToContainerCustom(static _ => null, "Models/Ball", slot, false, false, 0),
            _ => UIUtils.AddBlueprintToContainerCustom(static b => HelmObject.Instantiate(b), "Models/Missing", slot, false, false, 0),
        };

        // The caller still gets an object and not null, but an inactive one, so nothing is drawn
        // while later code can go on using it.
        Assert.Equal((name, false), (placed!.name, placed.activeSelf));
        Assert.NotNull(placed.GetComponent<MeshRenderer>());
        Assert.Same(slot.UISceneObject!.transform, placed.transform.parent);
        Assert.Null(placed.GetComponent<VLWSortBehavior>());
    }

    [Fact]
    public void A_template_that_is_no_object_template_places_nothing_and_leaves_the_container_as_it_was()
    {
        // Without the atlas reader, a blueprint file of content is only its bytes.
        AssetManager.Instantiate([.. StartupProcessors.Create().Where(p => p is not global::Framework.AssetManagement.Processors.AtlasProcessor)]);
        Write("Models/Notes.blueprint", [1, 2, 3]);
        var slot = Slot();
        // A child put in beforehand shows whether the failed call has already cleared the
        // container.
        UIUtils.CreateElement(slot, "Card");

        // Clearing is asked for, yet the card survives: the template must be checked before the
        // container is emptied.
        Assert.Null(UIUtils.AddBlueprintToContainer("Models/Notes", slot, true, true, 0));

        Assert.Equal(1, slot.ChildrenCount);
        Assert.Equal(1, slot.UISceneObject!.transform.childCount);
    }

    [Fact]
    public void The_custom_form_places_what_its_function_makes_and_clearing_empties_the_container_first()
    {
        Blueprints.Register("Models/Ball", static _ => { });
        var slot = Slot();
        UIUtils.CreateElement(slot, "Card");
        Host.Step();

        // The function receives the loaded template, so the new name proves that "Models/Ball" was
        // passed to it.
        var made = UIUtils.AddBlueprintToContainerCustom(static b => new SceneObject("Made from " + b.name), "Models/Ball", slot, true, false, 0)!;
        // A frame runs before the children are counted, so that the removed card has left the
        // scene tree.
        Host.Step();

        Assert.Equal("Made from Ball", made.name);
        // The two counts differ on purpose: the element list is empty, while the scene tree holds
        // the placed object, which is no element.
        Assert.Equal((0, 1), (slot.ChildrenCount, slot.UISceneObject!.transform.childCount));
        Assert.Same(made.transform, slot.UISceneObject.transform.GetChild(0));
    }

    [Fact]
    public void The_positioned_form_sets_the_given_place_and_adds_no_sorting()
    {
        var slot = Slot();
        var obj = new SceneObject("Trophy");
        obj.AddComponent<MeshRenderer>();

        UIUtils.AddSceneObjectToContainer(obj, slot, new Vector3(5f, -7f, 3f));

        Assert.Same(slot.UISceneObject!.transform, obj.transform.parent);
        Assert.Equal(new Vector3(5f, -7f, 3f), obj.transform.localPosition);
        Assert.Null(obj.GetComponent<VLWSortBehavior>());
        // This form leaves the materials alone; 3000 is the queue that the blueprint form gives to
        // the first renderer.
        Assert.NotEqual(3000, obj.GetComponent<MeshRenderer>()!.material.renderQueue);
    }

    [Fact]
    public void Without_a_live_container_the_object_stays_put_but_its_children_still_go_to_the_UI_layer()
    {
        var slot = Slot();
        // With the container destroyed there is nothing to attach to, so parent and position must
        // stay as they were.
        slot.Destroy();
        var obj = new SceneObject("Trophy");
        var cup = new SceneObject("Cup", obj.transform);
        var handle = new SceneObject("Handle", cup.transform);
        obj.transform.localPosition = new Vector3(1f, 2f, 3f);

        UIUtils.AddSceneObjectToContainer(obj, slot);

        var ui = LayerMask.NameToLayer(UIUtils.UILayerName);
        Assert.Null(obj.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.transform.localPosition);
        // The object itself keeps the default layer, while its child and grandchild are moved: the
        // children's layer is set whether or not the object could be placed.
        Assert.Equal((LayerMask.DefaultLayer, ui, ui), (obj.layer, cup.layer, handle.layer));
    }

    [Fact]
    public void A_picture_from_a_URL_reaches_the_script_after_its_download_then_at_once_from_the_cache()
    {
        using var server = new LoopbackServer();
        var url = server.Answer("friends/7.png", 200, AssetWorld.RedPixelPng);
        // The "@" and the full type name bind the static class above as the element's script.
        var picture = Open(new VLWContainerModel { Id = "Avatar", Script = "@" + typeof(TextureProbeScript).FullName });

        // False means that the texture is not there yet and the script will be called later.
        Assert.False(UIUtils.BindTextureDownload(picture, url, "OnImage"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The answer is handed over while the host steps, so frames have to run during the wait;
        // the limit of ten seconds turns a lost answer into a failure instead of a hang.
        while (TextureProbeScript.Lines.Count == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "No answer within 10 s.");
            Host.Step();
            Thread.Yield();
        }

        // The second request is served from the cache: it returns true and the script has been
        // called before it returns, so no frame is needed.
        Assert.True(UIUtils.BindTextureDownload(picture, url, "OnImage"));
        Assert.Equal([url + " 1x1", url + " 1x1"], TextureProbeScript.Lines);
    }

    /// <summary>
    /// A missing file and a file that is no picture both reach the script as "none"; it is never
    /// left without an answer.
    /// </summary>
    public static TheoryData<string, string> LocalPictures => new()
    {
        { "red.png", "red.png 1x1" },
        { "missing.png", "missing.png none" },
        { "notes.txt", "notes.txt none" },
    };

    [Theory]
    [MemberData(nameof(LocalPictures))]
    public void A_local_path_hands_the_script_its_texture_or_none_at_once(string path, string line)
    {
        Write("red.png", AssetWorld.RedPixelPng);
        Write("notes.txt", "not a picture"u8.ToArray());
        var picture = Open(new VLWContainerModel { Id = "Avatar", Script = "@" + typeof(TextureProbeScript).FullName });
        Host.Log.Expect("missing.png");

        // True even where no texture was found: the result says that the script was already
        // called, not that a picture exists.
        Assert.True(UIUtils.BindTextureDownload(picture, path, "OnImage"));

        Assert.Equal([line], TextureProbeScript.Lines);
    }

    [Fact]
    public void The_real_width_is_the_drawn_width_in_layout_units_scale_included()
    {
        // The widget root's own camera, as the game hands it to the window manager.
        Manager.Camera = Root.GetComponentInChildren<Camera>();
        var window = Open(new VLWContainerModel { Id = "Bar", Children = [new VLWContainerModel { Id = "Fill", Width = 300f, Height = 20f, XScale = 0.5f }] });
        Host.Step();

        // The layout width of 300 times the horizontal scale of 0.5 gives 150; the small tolerance
        // allows for the conversion through the camera.
        Assert.Equal(150f, UIUtils.GetRealWidth(window.FindChild("Fill", false)!), 0.01f);
        Manager.Camera = null;
        // Without a camera nothing can be measured, and the answer is 0 instead of an error.
        Assert.Equal(0f, UIUtils.GetRealWidth(window.FindChild("Fill", false)!));
    }

    [Fact]
    public void Margins_set_on_a_scene_object_go_to_its_window_element_and_other_objects_are_left_alone()
    {
        Manager.RegisterWindow([new VLWContainerModel { Id = "Bar", Children = [new VLWContainerModel { Id = "Fill", Width = 300f, Height = 20f }] }], "UI/Bars");
        // Opened through the manager, so that the element can be found again from its scene object
        // alone.
        var window = Manager.OpenWindow("Bar");
        var fill = window.FindChild("Fill", false)!;

        UIUtils.SetLeftMargin(fill.UISceneObject!, 12f);
        UIUtils.SetRightMargin(fill.UISceneObject!, 13f);
        UIUtils.SetTopMargin(fill.UISceneObject!, 14f);
        UIUtils.SetBottomMargin(fill.UISceneObject!, 15f);
        // This object belongs to no window: the call must neither throw nor touch Fill, whose left
        // margin is still 12 below.
        UIUtils.SetLeftMargin(new SceneObject("Loose"), 99f);

        Assert.Equal((12f, 13f, 14f, 15f), (fill.LeftMargin, fill.RightMargin, fill.TopMargin, fill.BottomMargin));
    }
}
