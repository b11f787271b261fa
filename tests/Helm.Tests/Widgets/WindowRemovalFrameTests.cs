/*
 * Applies one named change to a scene of one clipped window and four plain ones, and records the
 * draw list and the pointer hits as text. RenewEverything then forces a full pass over the same
 * scene, and the second record must equal the first. The records are compared with each other and
 * not with stored output, so the theory proves that both paths agree, not that a particular
 * picture appears. A separate fact counts the vertices left after nineteen of twenty windows are
 * destroyed.
 */
namespace Helm.Tests;

/// <summary>
/// A frame after windows were closed (or built and closed in one go) keeps the order of the widgets that stay and
/// searches, lays out and draws only what changed. What it draws, and what the pointer hits, must be what a frame
/// that finds every panel, sorts, lays out and places every widget afresh draws and hits.
/// </summary>
public sealed class WindowRemovalFrameTests : WidgetTest
{
    /// <summary>
    /// Each string is also a case label in the switch of the theory, which has no default: a name
    /// without a matching case compares the unchanged scene only.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a window built and closed in one frame",
        "a window closed beside others",
        "a window closed, then another window's depth changed",
        "a widget disabled, and enabled again the next frame",
        "most windows closed",
        "a window with an anchored widget closed",
        "a window closed and a panel added to another",
        "a window closed and another moved under a third",
        "a window built and kept",
        "a window built and kept beside one built and closed, its widgets destroyed too",
        "a window built and kept, its parts moved before its first frame",
        "a window moved out into a new scaled container",
        "a new widget's depth set before its first frame",
        "a window built and kept beside one built and closed part by part, each part destroyed twice",
        "a window built and kept beside an older one closed part by part",
        "windows and their parts moved among their siblings",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_after_the_change_draws_and_hits_as_a_full_pass(string change)
    {
        var shown = Window("shown", new Vector2(-400f, 200f), clipped: true);
        var windows = new List<Transform>();
        // The plain windows stand in a row at x = -240, -80, 80 and 240.
        for (var i = 0; i < 4; i++)
        {
            windows.Add(Window("window " + i, new Vector2((i * 160) - 240, -150f), clipped: false));
        }

        // The sprite is a child of the window it is anchored to, so destroying windows[1] removes
        // the widget and its anchor target together.
        var anchored = Add<Sprite>("anchored", windows[1]);
        anchored.SetAnchor(windows[1], 5, 5, -5, -5);
        // These frames draw the scene before the change, so that the change meets state kept from
        // earlier frames and not a first frame.
        Frames(3);

        switch (change)
        {
            case "a window built and closed in one frame":
                // No frame runs between building and destroying.
                HelmObject.Destroy(Window("built", new Vector2(100f, 100f), clipped: false).sceneObject);
                Frames(1);
                break;
            case "a window closed beside others":
                HelmObject.Destroy(windows[2].sceneObject);
                Frames(1);
                break;
            case "a window closed, then another window's depth changed":
                HelmObject.Destroy(windows[2].sceneObject);
                Frames(1);
                // The removal had a frame of its own, so these depths change an order that was
                // already trimmed. The label drops from 2 to below the picture's -1, and 7 lifts a
                // sprite above the label's 2.
                windows[3].GetComponentInChildren<Label>()!.depth = -5;
                windows[0].GetComponentInChildren<Sprite>()!.depth = 7;
                Frames(1);
                break;
            case "a widget disabled, and enabled again the next frame":
                var sprite = windows[0].GetComponentInChildren<Sprite>()!;
                sprite.enabled = false;
                // This frame draws without the sprite, so enabling it must put back a widget that
                // the last order lacked.
                Frames(1);
                sprite.enabled = true;
                Frames(1);
                break;
            case "most windows closed":
                // Only the clipped window and windows[1], with its anchored sprite, stay.
                HelmObject.Destroy(windows[0].sceneObject);
                HelmObject.Destroy(windows[2].sceneObject);
                HelmObject.Destroy(windows[3].sceneObject);
                Frames(1);
                break;
            case "a window with an anchored widget closed":
                HelmObject.Destroy(windows[1].sceneObject);
                Frames(1);
                // Moving a window that stays, one frame later, makes a layout run after the
                // anchored widget and its target are gone.
                shown.localPosition += new Vector3(10f, 0f, 0f);
                Frames(1);
                break;
            case "a window closed and a panel added to another":
                HelmObject.Destroy(windows[2].sceneObject);
                // The widgets below windows[3] were drawn before this panel came above them, so
                // their panel changes although none of them is touched.
                var panel = windows[3].sceneObject.AddComponent<WidgetPanel>();
                panel.depth = -1;
                Frames(1);
                break;
            case "a window closed and another moved under a third":
                HelmObject.Destroy(windows[2].sceneObject);
                windows[3].SetParent(shown, false);
                Frames(1);
                break;
            case "a window built and kept":
                Window("built", new Vector2(100f, 100f), clipped: false);
                Frames(1);
                break;
            case "a window built and kept beside one built and closed, its widgets destroyed too":
                Window("kept", new Vector2(100f, 100f), clipped: false);
                var closed = Window("closed", new Vector2(-100f, 100f), clipped: false);
                // Each widget is destroyed as a component, then with its object, then again
                // through the window, so one removal arrives by three routes.
                foreach (var widget in closed.GetComponentsInChildren<Widget>())
                {
                    HelmObject.Destroy(widget);
                    HelmObject.Destroy(widget.sceneObject);
                }

                HelmObject.Destroy(closed.sceneObject);
                Frames(1);
                break;
            case "a window built and kept, its parts moved before its first frame":
                var built = Window("built", new Vector2(100f, 100f), clipped: false);
                // The result is discarded: the read asks for a world position before the moves, so
                // anything worked out here is out of date by the first frame.
                _ = built.GetChild(0).position;
                built.GetChild(0).localPosition += new Vector3(30f, 20f, 0f);
                // The first child is the target sprite at (-20, 0). The move brings it to (10,
                // 20), the scale makes that (15, 30), and with the window at (100, 100) it ends at
                // (115, 130) from the root.
                built.localScale = new Vector3(1.5f, 1.5f, 1f);
                Frames(1);
                break;
            case "a window moved out into a new scaled container":
                var container = new SceneObject("container").transform;
                container.localScale = new Vector3(2f, 2f, 1f);
                // The container is still outside the root here, so the window's widgets leave the
                // root's tree and return to it with the container.
                windows[0].SetParent(container, false);
                container.SetParent(Root.transform, false);
                Frames(1);
                break;
            case "a new widget's depth set before its first frame":
                var late = Add<Sprite>("late", windows[0], 30, 30, new Vector2(5f, 5f));
                // Add has already given the widget depth 0; this second write puts it below the
                // windows' own -1, 1 and 2 before a frame has drawn it.
                late.depth = -20;
                Frames(1);
                break;
            case "a window built and kept beside one built and closed part by part, each part destroyed twice":
                Window("kept", new Vector2(100f, 100f), clipped: false);
                ClosePartByPart(Window("closed", new Vector2(-100f, 100f), clipped: false), times: 2);
                Frames(1);
                break;
            case "windows and their parts moved among their siblings":
                // Child 2 is the picture, after the target and the label. No depth is written in
                // this case, only sibling positions.
                windows[1].GetChild(2).SetSiblingIndex(0);
                windows[3].SetSiblingIndex(0);
                shown.SetSiblingIndex(Root.transform.childCount - 1);
                Frames(1);
                break;
            case "a window built and kept beside an older one closed part by part":
                Window("kept", new Vector2(100f, 100f), clipped: false);
                // Unlike a window built in this same frame, windows[2] has already been drawn.
                ClosePartByPart(windows[2], times: 1);
                Frames(1);
                break;
        }

        // The record must be taken before RenewEverything. The scene itself does not change in
        // between, so a difference can only come from what the incremental frame kept or skipped.
        var incremental = Drawing();
        RenewEverything();
        Frames(1);

        Assert.Equal(Drawing(), incremental);
    }

    [Fact]
    public void The_kept_part_is_let_go_once_most_widgets_left_with_their_windows()
    {
        var windows = new List<SceneObject>();
        // This makes 20 * 60 = 1200 sprites, with x from -600 to 580 and y from -300 to 80.
        for (var w = 0; w < 20; w++)
        {
            var window = new SceneObject("window " + w, Root.transform);
            windows.Add(window);
            for (var i = 0; i < 60; i++)
            {
                Add<Sprite>("sprite " + i, window.transform, 10, 10, new Vector2((i * 20) - 600, (w * 20) - 300));
            }
        }

        Frames(2);
        // Starting at 1 keeps the first window, so 1140 of the 1200 sprites go.
        for (var w = 1; w < windows.Count; w++)
        {
            HelmObject.Destroy(windows[w]);
        }

        Frames(1);
        Frames(1);

        // The 60 sprites left have four corners each, 240 in all; vertices still held for closed
        // windows would raise the count.
        Assert.Equal(60 * 4, DrawList.vertexCount);
    }

    /// <summary>A window: a container with a sprite that takes the pointer, a label and a picture, optionally clipped by a panel of its own.</summary>
    private Transform Window(string name, Vector2 position, bool clipped)
    {
        var window = new SceneObject(name, Root.transform).transform;
        window.localPosition = new Vector3(position, 0f);
        if (clipped)
        {
            var panel = window.sceneObject.AddComponent<WidgetPanel>();
            panel.clipping = PanelClipping.SoftClip;
            panel.baseClipRegion = new Vector4(0f, 0f, 120f, 80f);
            panel.depth = 2;
        }

        // The order of creation matters: cases above reach the target as child 0 and the picture
        // as child 2. The depths run differently, with the picture lowest and the label on top.
        var target = Target(name + " target", window, 60, 40, new Vector2(-20f, 0f), depth: 1);
        target.color = new Color(0.5f, 0.8f, 0.2f, 1f);
        var label = Add<Label>(name + " label", window, 120, 30, new Vector2(0f, 30f), depth: 2);
        label.text = "Row of " + name;
        Add<TextureWidget>(name + " picture", window, 40, 40, new Vector2(50f, -10f), depth: -1);
        return window;
    }

    /// <summary>Destroys each part's object, last first, then the window's, as a container of elements goes.</summary>
    private static void ClosePartByPart(Transform window, int times)
    {
        // Counting down keeps the indices of the children still to come valid.
        for (var i = window.childCount - 1; i >= 0; i--)
        {
            for (var t = 0; t < times; t++)
            {
                // The child is looked up again on each pass, so a second pass relies on a
                // destroyed child still holding its index.
                HelmObject.Destroy(window.GetChild(i).sceneObject);
            }
        }

        HelmObject.Destroy(window.sceneObject);
    }

    /// <summary>Makes the next frame find every panel, sort the orders, lay out and place every widget as if none was kept.</summary>
    private void RenewEverything()
    {
        HelmWorld.Current.widgets.MarkHierarchyChanged(Root.transform);
        HelmWorld.Current.widgets.MarkOrderChanged();
        HelmWorld.Current.widgets.MarkDrawSourcesChanged();
        // Both writes happen before the next frame and end at the old position, so the root counts
        // as moved while the expected picture stays the same.
        var at = Root.transform.localPosition;
        Root.transform.localPosition = at + Vector3.One;
        Root.transform.localPosition = at;
    }

    /// <summary>The draw list in order (each command with its clip rectangle and corners), its batches, the vertex count, and what the pointer hits on a grid.</summary>
    private List<string> Drawing()
    {
        var drawn = new List<string>();
        var vertices = DrawList.vertices;
        foreach (var command in DrawList.commands)
        {
            // A negative index means no clip; otherwise the rectangle itself is written, so a
            // wrong region shows even under the same index.
            var clip = command.clip < 0 ? "none" : DrawList.clips[command.clip].ToString();
            var source = command.source is HelmObject named ? named.name : command.source?.GetType().Name;
            drawn.Add($"{source} {command.kind} {command.texture.name} {command.effect} {command.panelDepth}/{command.widgetDepth} overlay:{command.overlay} clip:{clip} '{command.text}' {command.fontSize} culled:{command.culled}");
            foreach (var vertex in vertices.Slice(command.firstVertex, command.vertexCount))
            {
                drawn.Add($"  {vertex.position} {vertex.uv} {vertex.color}");
            }

            // The widget's own draw call is recorded too, so a stale link to it shows even when
            // the corners agree.
            if (command.source is Widget widget)
            {
                drawn.Add("  draw call " + widget.drawCall);
            }
        }

        foreach (var batch in DrawList.batches)
        {
            drawn.Add($"batch {batch.texture.name} clip {batch.clip} {batch.firstCommand}+{batch.commandCount}");
        }

        // Both edges are included: 33 columns by 19 rows give 627 points.
        for (var x = 0; x <= 1280; x += 40)
        {
            for (var y = 0; y <= 720; y += 40)
            {
                drawn.Add($"hit {x},{y}: " + (WidgetCamera.Raycast(new Vector2(x, y), out var hit) ? hit.collider!.name : "-"));
            }
        }

        return drawn;
    }
}
