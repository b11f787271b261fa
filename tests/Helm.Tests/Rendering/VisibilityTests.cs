/*
 * Checks which renderers count as visible, when they are told so, and what a camera's render
 * callbacks may change. CameraAt and Box set up a scene, Frames runs it, and the probes write to
 * the Journal that the asserts compare in order. Boxes makes renderers without probes for the
 * tests that measure allocation, where a probe's string building would be counted. Scene changes
 * made between two calls of Frames take effect in the frames that follow, so the number of frames
 * stepped is part of each test.
 */
namespace Helm.Tests;

public sealed class VisibilityTests : EngineTest
{
    /// <summary>
    /// The placement test clears this bit in the camera's mask: ~(1 &lt;&lt; 9) keeps every layer
    /// but 9.
    /// </summary>
    private const int HiddenLayer = 9;

    /// <summary>Writes "label:OnBecameVisible" and "label:OnBecameInvisible" to the journal.</summary>
    private sealed class VisibilityProbe : Behaviour
    {
        protected override void OnBecameVisible() => Journal.Add(name + ":OnBecameVisible");

        protected override void OnBecameInvisible() => Journal.Add(name + ":OnBecameInvisible");
    }

    /// <summary>Writes the ambient colour's red in force around its camera's render and sets its own in between.</summary>
    private sealed class AmbientSwap : Behaviour
    {
        /// <summary>
        /// Set after AddComponent and before the first frame, because OnPreRender applies whatever
        /// it holds then.
        /// </summary>
        public Color own;
        private Color saved;

        protected override void OnPreRender()
        {
            // Saved before the overwrite; the other way round, OnPostRender would put back this
            // camera's own colour and leak it into later views.
            saved = RenderSettings.ambientSkyColor;
            RenderSettings.ambientSkyColor = own;
            // Only the callback's name is journalled. The colours themselves are checked through
            // the views of the frame.
            Journal.Add(name + ":OnPreRender");
        }

        protected override void OnPostRender()
        {
            RenderSettings.ambientSkyColor = saved;
            Journal.Add(name + ":OnPostRender");
        }
    }

    /// <summary>A camera at the origin looking along +Z (60 degrees, near 0.3, far 1000 unless changed).</summary>
    private static Camera CameraAt(string name, Vector3 position, bool orthographic = false)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        // The camera stands where the caller asks. Rotation is untouched, so it looks along +Z
        // until a test turns it.
        camera.transform.position = position;
        camera.orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Every box made here carries a probe, added before the renderer so that the first change is
    /// heard. Journal lines begin with the box's name.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, int layer = 0)
    {
        var box = new SceneObject(name) { layer = layer };
        box.transform.position = position;
        box.AddComponent<VisibilityProbe>();
        return box.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The near misses fit a box reaching 0.5 from its centre. At 1001 its front is at 1000.5, past
    /// the far plane of 1000; at -0.1 its front is at 0.4, past the near plane of 0.3. In the
    /// orthographic rows the lower edge lies at 4.9 or 5.1, on either side of a half-height of 5.
    /// </summary>
    public static TheoryData<string, bool, Vector3, int, bool> Placements => new()
    {
        { "straight ahead", false, new Vector3(0f, 0f, 5f), 0, true },
        { "behind the camera", false, new Vector3(0f, 0f, -5f), 0, false },
        { "far to the side", false, new Vector3(40f, 0f, 5f), 0, false },
        { "centre out, edge in", false, new Vector3(5.5f, 0f, 5f), 0, true },
        { "beyond the far plane", false, new Vector3(0f, 0f, 1001f), 0, false },
        { "reaching inside the near plane", false, new Vector3(0f, 0f, -0.1f), 0, true },
        { "on a layer the camera does not draw", false, new Vector3(0f, 0f, 5f), HiddenLayer, false },
        { "orthographic, inside its size", true, new Vector3(0f, 5.4f, 50f), 0, true },
        { "orthographic, above its size", true, new Vector3(0f, 5.6f, 50f), 0, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_renderer_is_visible_when_its_bounds_meet_a_view_that_draws_its_layer(string placement, bool orthographic, Vector3 position, int layer, bool visible)
    {
        // The window's shape sets how wide the view is. At 16:9 and 60 degrees the half-width at
        // depth 5.5 is about 5.64, so the box centred at 5.5 shows and the one at 40 does not.
        Backend.Window.width = 1600;
        Backend.Window.height = 900;
        var camera = CameraAt("Camera", Vector3.Zero, orthographic);
        camera.cullingMask = ~(1 << HiddenLayer);
        var box = Box("Box", position, layer);

        Frames(1);

        Assert.True(visible == box.isVisible, placement);
        // A box that is out of view from the start gets no OnBecameInvisible, since nothing
        // changed for it.
        Assert.Equal(visible ? ["Box:OnBecameVisible"] : [], Journal);
    }

    [Fact]
    public void Moving_out_of_view_and_back_is_told_once_each_way()
    {
        CameraAt("Camera", Vector3.Zero);
        var box = Box("Box", new Vector3(0f, 0f, 5f));
        // Several frames pass in each place so that a callback repeated per frame, and not per
        // change, would show up as extra lines.
        Frames(3);
        box.transform.position = new Vector3(0f, 0f, -5f);
        Frames(3);
        box.transform.position = new Vector3(0f, 0f, 8f);
        Frames(2);

        Assert.Equal(["Box:OnBecameVisible", "Box:OnBecameInvisible", "Box:OnBecameVisible"], Journal);
    }

    [Fact]
    public void A_renderer_stays_visible_while_any_camera_sees_it()
    {
        CameraAt("Front", Vector3.Zero);
        var back = CameraAt("Back", new Vector3(0f, 0f, 10f));
        // Turned half round at z = 10, this camera looks back along -Z, so the box at z = 5 stands
        // between the two and both see it.
        back.transform.rotation = HelmMath.Euler(0f, 180f, 0f);
        var box = Box("Box", new Vector3(0f, 0f, 5f));
        Frames(1);

        // Out of the front camera's view, still in the back one's.
        box.transform.position = new Vector3(0f, 0f, -3f);
        Frames(1);
        Assert.True(box.isVisible);

        // And then out of both.
        box.transform.position = new Vector3(0f, 30f, 5f);
        Frames(1);

        // Going from two cameras to one leaves no line; the single OnBecameInvisible belongs to
        // the last move.
        Assert.Equal(["Box:OnBecameVisible", "Box:OnBecameInvisible"], Journal);
    }

    /// <summary>
    /// Each action gets both the camera and the box and changes one of them. The box stays in
    /// place, so only the switch itself can hide it.
    /// </summary>
    public static TheoryData<string, Action<Camera, MeshRenderer>> HidingChanges => new()
    {
        { "camera disabled", (camera, _) => camera.enabled = false },
        { "camera's object deactivated", (camera, _) => camera.sceneObject.SetActive(false) },
        { "layer left out of the mask", (camera, _) => camera.cullingMask = 0 },
        { "renderer disabled", (_, box) => box.enabled = false },
    };

    [Theory]
    [MemberData(nameof(HidingChanges))]
    public void A_renderer_no_camera_draws_any_more_becomes_invisible(string change, Action<Camera, MeshRenderer> hide)
    {
        var camera = CameraAt("Camera", Vector3.Zero);
        var box = Box("Box", new Vector3(0f, 0f, 5f));
        Frames(1);

        hide(camera, box);
        Frames(2);

        Assert.True(!box.isVisible, change);
        Assert.Equal(["Box:OnBecameVisible", "Box:OnBecameInvisible"], Journal);
    }

    /// <summary>
    /// First's callback moves Second into view in the middle of a frame. That frame's outcome must
    /// stand, so Second is told one frame later, when its new place is tested.
    /// </summary>
    [Fact]
    public void A_callback_that_moves_another_renderer_does_not_disturb_the_frame_test()
    {
        CameraAt("Camera", Vector3.Zero);
        var first = Box("First", new Vector3(0f, 0f, 5f));
        var second = Box("Second", new Vector3(0f, 0f, -5f));
        first.sceneObject.AddComponent<MoveOnVisible>().other = second.transform;

        Frames(1);
        Assert.Equal(["First:OnBecameVisible"], Journal);
        Frames(1);

        Assert.Equal(["First:OnBecameVisible", "Second:OnBecameVisible"], Journal);
    }

    private sealed class MoveOnVisible : Behaviour
    {
        /// <summary>
        /// Must be set before the object is first seen, as the callback does not check for null.
        /// </summary>
        public Transform? other;

        protected override void OnBecameVisible() => other!.position = new Vector3(0f, 0f, 6f);
    }

    [Fact]
    public void Testing_visibility_allocates_nothing_per_frame()
    {
        CameraAt("Camera", Vector3.Zero);
        CameraAt("Second", new Vector3(0f, 0f, -3f));
        for (var i = 0; i < 20; i++)
        {
            // The boxes run from x = -10 to 9, so some are in view and others outside it, and both
            // outcomes are measured.
            Box("Box " + i, new Vector3(i - 10f, 0f, 5f));
        }

        // Let the probes' first callbacks, which build strings, happen before the measurement.
        // Nothing moves later, so no more are due.
        Frames(5);

        Assert.Equal(0, SteadyState.BytesAllocated(() => Frames(20)));
    }

    [Fact]
    public void Disabling_more_seen_renderers_in_one_frame_than_ever_before_allocates_nothing()
    {
        CameraAt("Camera", Vector3.Zero);
        // Each run disables a larger group than the one before.
        var groups = new[] { Boxes(100), Boxes(200), Boxes(400) };
        Frames(2);
        Assert.All(groups.SelectMany(g => g), box => Assert.True(box.isVisible));
        // Each call of the measured action takes the next group, so it can run three times at most
        // before the index leaves the array.
        var next = 0;

        var allocated = SteadyState.BytesAllocated(() =>
        {
            foreach (var box in groups[next++])
            {
                box.enabled = false;
            }

            Frames(1);
        });

        Assert.Equal(0, allocated);
        // Only the first group is checked, because how often the action runs is up to
        // BytesAllocated.
        Assert.All(groups[0], box => Assert.False(box.isVisible));
    }

    /// <summary>
    /// Renderers made under hidden holders (aim previews waiting for their first shot) and shown for the first time,
    /// more enabled at once than ever were, and renderers hidden and shown again in one frame, allocate nothing. Each
    /// round shows more than the one before; the least of the rounds is what showing them allocates.
    /// </summary>
    [Fact]
    public void Renderers_made_hidden_and_shown_later_or_hidden_and_shown_again_in_one_frame_allocate_nothing()
    {
        CameraAt("Camera", Vector3.Zero);
        var shown = Boxes(100);
        // Starts at the largest value so that the first round replaces it. One round free of
        // allocation is enough to bring it to 0.
        var least = long.MaxValue;
        foreach (var holderCount in new[] { 30, 60, 120 })
        {
            var holders = new SceneObject[holderCount];
            var waiting = new List<MeshRenderer>();
            for (var i = 0; i < holderCount; i++)
            {
                holders[i] = new SceneObject("Holder " + i);
                // Switched off before its boxes are made, so they have never been active when the
                // holder is first shown. The rounds have 300, 600 and 1200 such boxes.
                holders[i].SetActive(false);
                waiting.AddRange(Boxes(10, holders[i].transform));
            }

            Frames(3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var holder in holders)
            {
                holder.SetActive(true);
            }

            Frames(1);
            foreach (var box in shown)
            {
                // Both switches fall between two frames, so no frame sees the renderer disabled.
                box.enabled = false;
                box.enabled = true;
            }

            Frames(1);
            // Taken before the assert below, whose Concat and lambda allocate on this same thread.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.All(shown.Concat(waiting), box => Assert.True(box.isVisible));
        }

        Assert.Equal(0, least);
    }

    /// <summary>Renderers in front of a camera at the origin, without listeners.</summary>
    private static MeshRenderer[] Boxes(int count, Transform? parent = null)
    {
        var boxes = new MeshRenderer[count];
        for (var i = 0; i < count; i++)
        {
            var box = new SceneObject("Box " + i, parent);
            box.transform.position = new Vector3(0f, 0f, 5f);
            boxes[i] = box.AddComponent<MeshRenderer>();
        }

        return boxes;
    }

    [Fact]
    public void Each_view_is_lit_with_the_ambient_colour_in_force_while_its_camera_rendered()
    {
        var screen = CameraAt("Screen", Vector3.Zero);
        // Screen has a negative depth, yet Filmed is expected first among the views: a camera with
        // a target texture goes ahead of those drawing to the window.
        screen.depth = -1f;
        var filmed = CameraAt("Filmed", new Vector3(0f, 50f, 0f));
        filmed.targetTexture = new RenderTexture(64, 64);
        filmed.sceneObject.AddComponent<AmbientSwap>().own = Color.black;
        var later = CameraAt("Later", Vector3.Zero);
        later.depth = 3f;
        RenderSettings.ambientSkyColor = new Color(0.4f, 0.4f, 0.4f);

        Frames(1);

        var views = Player.Frame.cameras;
        Assert.Equal([Color.black, new Color(0.4f, 0.4f, 0.4f), new Color(0.4f, 0.4f, 0.4f)], views.Select(view => view.ambientLight));
        Assert.Same(filmed.targetTexture, views[0].targetTexture);
        // The scene's colour must be back after the frame, which shows that the swap was undone
        // and not just hidden by view order.
        Assert.Equal(new Color(0.4f, 0.4f, 0.4f), RenderSettings.ambientSkyColor);
        Assert.Equal(["Filmed:OnPreRender", "Filmed:OnPostRender"], Journal);
    }

    [Fact]
    public void A_camera_rendered_once_while_disabled_still_hears_its_render_callbacks()
    {
        var filmed = CameraAt("Filmed", Vector3.Zero);
        filmed.sceneObject.AddComponent<AmbientSwap>().own = Color.red;
        filmed.enabled = false;
        // Asked for once, before any frame. Two frames follow and only one pair of callbacks is
        // expected, so the request is not repeated and the disabled camera does not render by
        // itself.
        filmed.Render();

        Frames(2);

        Assert.Equal(["Filmed:OnPreRender", "Filmed:OnPostRender"], Journal);
        Assert.Equal(RenderSettings.DefaultAmbientSkyColor, RenderSettings.ambientSkyColor);
    }
}
