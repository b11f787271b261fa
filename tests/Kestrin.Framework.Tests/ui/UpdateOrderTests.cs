/*
 * Pins the order in which a window's update enables colliders and lists changed widgets, and what
 * is then drawn, by comparing one text with an expected one. Each case opens the same window and,
 * unless it is the fresh one, runs a frame, updates, applies a named change and updates again.
 * Record then writes down boxes, enabled colliders and changed widgets, and after one more frame
 * Drawn adds the draw commands. BoxesOnInitScript gives the window boxes that belong to no element
 * of their own, so the update has to find them in the scene objects.
 */
using System.Numerics;
using System.Text;
using Framework.VelmWin;
using Helm;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// A window's update pass sets the colliders and marks the widgets of every element's subtree, each container's
/// before its children's: the order in which colliders are enabled, the order in which widgets are listed as changed,
/// and what the next frame draws are fixed for windows of several shapes, fresh and updated again after a frame.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateOrderTests : ToolkitTest
{
    /// <summary>
    /// Positions are offsets from the parent's centre with Y pointing up, while the drawn corners
    /// count down from the top of the 1280 by 720 screen. Button b1 has its centre at x 640 - 300 -
    /// 100 = 240 and y 360, and is drawn from (140, 335). The tree holds one of each state the
    /// update must tell apart: B is disabled, b4 is hidden, A2 is a container inside a container,
    /// and D gets its boxes from a script. Changing an id, a text or a position here changes the
    /// expected texts below.
    /// </summary>
    private static VLWContainerModel Window() => new()
    {
        Id = "W",
        Width = 1200f,
        Height = 700f,
        Children =
        [
            new VLWContainerModel
            {
                Id = "A", X = -300f, Width = 500f, Height = 300f,
                Children =
                [
                    new VLWLabelModel { Id = "a1", Text = "one", Y = 100f },
                    new VLWButtonModel { Id = "b1", Text = "go", X = -100f },
                    new VLWContainerModel
                    {
                        Id = "A2", Y = -100f, Width = 400f, Height = 100f,
                        Children = [new VLWButtonModel { Id = "b2", Text = "in" }, new VLWImageModel { Id = "i2", X = 150f, Color = "FF8000" }],
                    },
                ],
            },
            new VLWContainerModel
            {
                Id = "B", X = 300f, Y = 200f, Width = 400f, Height = 200f, Enabled = false,
                Children = [new VLWButtonModel { Id = "b3", Text = "off" }, new VLWLabelModel { Id = "l3", Text = "three", Y = 60f }],
            },
            new VLWContainerModel
            {
                Id = "C", X = 300f, Y = -200f, Width = 400f, Height = 200f,
                Children =
                [
                    new VLWButtonModel { Id = "b4", Text = "hid", Visible = false },
                    new VLWButtonModel { Id = "b5", Text = "five", X = 120f },
                    new VLWContainerModel { Id = "D", X = -120f, Width = 100f, Height = 100f, Script = "@" + typeof(BoxesOnInitScript).FullName },
                ],
            },
        ],
    };

    /// <summary>
    /// An expected text has four lines. The first gives every box in tree order with + or - for its
    /// flag, the second the enabled colliders in the world's own order, the third the changed
    /// widgets with their type. The last gives draw commands: W/A/b1@140,335x4d3 has its first
    /// vertex at (140, 335), four vertices and widget depth 3. Flag and enabled list can differ:
    /// hidden b4 reads + but is not among the enabled. B's box b3 reads - because B is disabled,
    /// yet its sprite and label are still drawn.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        {
            "fresh",
            "boxes W/A/b1+ W/A/A2/b2+ W/B/b3- W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/A/b1 W/A/A2/b2 W/C/b5 W/C/D/on W/C/D/off\n"
            + "changed\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
        {
            "updated again after a frame",
            "boxes W/A/b1+ W/A/A2/b2+ W/B/b3- W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/A/b1 W/A/A2/b2 W/C/b5 W/C/D/on W/C/D/off\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
        {
            "a row disabled and the disabled one enabled",
            "boxes W/A/b1- W/A/A2/b2+ W/B/b3+ W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/C/b5 W/C/D/on W/C/D/off W/B/b3 W/A/A2/b2\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
        {
            "the row holding a script's boxes disabled",
            "boxes W/A/b1+ W/A/A2/b2+ W/B/b3- W/C/b4- W/C/b5- W/C/D/off- W/C/D/on-\n"
            + "enabled W/A/b1 W/A/A2/b2\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
        {
            "a script's box switched off by hand",
            "boxes W/A/b1+ W/A/A2/b2+ W/B/b3- W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/A/b1 W/A/A2/b2 W/C/b5 W/C/D/off W/C/D/on\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
        {
            "an old object with a disabled box and a sprite moved in",
            "boxes W/A/b1+ W/A/A2/b2+ W/A/A2/stray+ W/B/b3- W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/A/b1 W/A/A2/b2 W/C/b5 W/C/D/on W/C/D/off W/A/A2/stray\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite W/A/A2/stray:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/A2/stray@290,410x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
        {
            "an element hidden and one shown",
            "boxes W/A/b1+ W/A/A2/b2+ W/B/b3- W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/A/b1 W/A/A2/b2 W/C/D/on W/C/D/off W/C/b4\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b4@840,535x4d17 W/C/b4/VLWButton_Label@932,556x12d19"
        },
        {
            "a subtree made inactive then active by its element",
            "boxes W/A/b1+ W/A/A2/b2+ W/B/b3- W/C/b4+ W/C/b5+ W/C/D/off+ W/C/D/on+\n"
            + "enabled W/A/b1 W/A/A2/b2 W/C/b5 W/C/D/off W/C/D/on\n"
            + "changed W:EmptyWidget W/A:EmptyWidget W/A/a1:Label W/A/b1:Sprite W/A/b1/VLWButton_Label:Label W/A/A2:EmptyWidget W/A/A2/b2:Sprite W/A/A2/b2/VLWButton_Label:Label W/A/A2/i2:TextureWidget W/B:EmptyWidget W/B/b3:Sprite W/B/b3/VLWButton_Label:Label W/B/l3:Label W/C:EmptyWidget W/C/b5:Sprite W/C/b5/VLWButton_Label:Label W/C/D:EmptyWidget W/C/D/off:Sprite\n"
            + "drawn W/C/D/off@770,510x4d0 W/A/a1@330,258x12d2 W/A/b1@140,335x4d3 W/A/b1/VLWButton_Label@234,358x8d5 W/A/A2/b2@240,435x4d7 W/A/A2/b2/VLWButton_Label@335,456x8d9 W/A/A2/i2@390,435x4d10 W/B/b3@840,135x4d12 W/B/b3/VLWButton_Label@933,158x12d14 W/B/l3@926,96x20d15 W/C/b5@960,535x4d20 W/C/b5/VLWButton_Label@1051,556x16d22"
        },
    };

    // Each window but the fresh one is drawn, updated (so every later walk may be found already made), changed and
    // updated again.
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_update_sets_colliders_and_lists_widgets_in_the_same_order(string change, string expected)
    {
        // Open already runs one update, so the fresh case is recorded straight after it, with
        // nothing on its changed line.
        var window = Open(Window());
        if (change != "fresh")
        {
            // The stray object is made before the frame and not at the moment it is moved, so it
            // is no longer new when it enters the window.
            var stray = Prepare(change);
            Host.Step();
            window.Update();
            // Only this case gets a frame between its two updates, and Change then does nothing
            // for it. In the others both updates fall between the same two frames, so the changed
            // list read afterwards can hold entries from either.
            if (change == "updated again after a frame")
            {
                Host.Step();
            }

            Change(window, change, stray);
            window.Update();
        }

        // The lists are read before the frame and the draw commands after it, because Drawn reads
        // the backend's last frame, which until this Step is one from before the change.
        var seen = Record(window);
        Host.Step();
        seen += Drawn(window);
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Returns an object for the one case that moves something in and null for the rest. Its box
    /// starts disabled, so the + that the case expects for stray can only come from the window's
    /// update.
    /// </summary>
    private static SceneObject? Prepare(string change)
    {
        if (change != "an old object with a disabled box and a sprite moved in")
        {
            return null;
        }

        var stray = new SceneObject("stray");
        stray.AddComponent<Sprite>();
        stray.AddComponent<BoxCollider>().enabled = false;
        return stray;
    }

    /// <summary>
    /// The case names are the keys that tie Cases, Prepare and this switch together, so a name has
    /// to be changed in all of them. A name without a branch here leaves the window as it is, which
    /// the case with the extra frame relies on.
    /// </summary>
    private static void Change(VLWContainer window, string change, SceneObject? stray)
    {
        var a = (VLWContainer)window["A"]!;
        var c = (VLWContainer)window["C"]!;
        // Looked up for every case, so the window must keep a D inside C even where the change
        // does not touch it.
        var d = c["D"]!.UISceneObject!;
        switch (change)
        {
            case "a row disabled and the disabled one enabled":
                // A goes off while A2 inside it stays enabled: b1 ends as - but b2 as +. The
                // expected order shows that b2 was switched off and on again on the way, since it
                // moves from before b5 to the very end, after b3.
                a.Enabled = false;
                window["B"]!.Enabled = true;
                break;
            case "the row holding a script's boxes disabled":
                // D stays enabled itself, yet both script boxes end as -, unlike b2 in the case
                // above, which is a button with an element of its own.
                c.Enabled = false;
                break;
            case "a script's box switched off by hand":
                // The update switches the box back on, which puts it at the end of the enabled
                // list: off now comes before on, the reverse of the fresh order.
                d.transform.Find("on")!.sceneObject.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "an old object with a disabled box and a sprite moved in":
                // With false the object keeps its local position, so it lands on A2's centre at
                // (340, 460) and is drawn from (290, 410). It comes last among the enabled and the
                // changed, but in tree order its box follows b2.
                stray!.transform.SetParent(a["A2"]!.UISceneObject!.transform, false);
                break;
            case "an element hidden and one shown":
                // The flags of both boxes stay +; only the enabled list changes. b5 drops out of
                // it and b4 joins at the end, and the draw commands swap in the same way.
                c["b4"]!.Visible = true;
                c["b5"]!.Visible = false;
                break;
            case "a subtree made inactive then active by its element":
                // Inactive while the window's walk passes, made active again by its own element's update.
                foreach (var box in d.GetComponentsInChildren<BoxCollider>(true))
                {
                    // With both flags cleared the two boxes leave the enabled list and come back
                    // in tree order, off before on.
                    box.enabled = false;
                }

                d.SetActive(false);
                break;
        }
    }

    // Every box under the window with its flag (depth first), the boxes in the order they were enabled, the widgets
    // in the order they were listed as changed.
    private static string Record(VLWContainer window)
    {
        // Returns the first three lines of the text, each ending in a line break so that Drawn can
        // append the fourth. It only reads, so calling it does not disturb the frame that follows.
        var top = window.UISceneObject!;
        var sb = new StringBuilder("boxes");
        // Passing true takes in inactive objects as well; without it the hidden b4 would be
        // missing from the line.
        foreach (var box in top.GetComponentsInChildren<BoxCollider>(true))
        {
            sb.Append(' ').Append(Path(box.transform)).Append(box.enabled ? "+" : "-");
        }

        sb.Append("\nenabled");
        // The list belongs to the whole world and is read in its own order, which is the order
        // under test. Sorting it or walking the window instead would hide a wrong order. The check
        // below keeps only colliders at or under the window.
        foreach (var collider in HelmWorld.Current.colliders)
        {
            if (collider.transform.IsAtOrUnder(top.transform.GetInstanceID()))
            {
                sb.Append(' ').Append(Path(collider.transform));
            }
        }

        sb.Append("\nchanged");
        foreach (var widget in HelmWorld.Current.widgets.changedWidgets)
        {
            if (widget.transform.IsAtOrUnder(top.transform.GetInstanceID()))
            {
                // The type tells what a path stands for: containers are listed as EmptyWidget,
                // buttons as a Sprite with a Label below them.
                sb.Append(' ').Append(Path(widget.transform)).Append(':').Append(widget.GetType().Name);
            }
        }

        return sb.Append('\n').ToString();
    }

    /// <summary>
    /// Needs a frame to have run, since LastFrame is used without a null check. Commands stay in
    /// drawing order, so the script's sprite at depth 0 comes before the window's own widgets.
    /// </summary>
    private string Drawn(VLWContainer window)
    {
        var sb = new StringBuilder("drawn");
        var list = Host.Backend.LastFrame!.drawList2D;
        foreach (var command in list.commands)
        {
            // A command whose source is not a component has no path and is left out, as is one
            // from outside the window.
            if (command.source is Component component && component.transform.IsAtOrUnder(window.UISceneObject!.transform.GetInstanceID()))
            {
                var corner = list.vertices[command.firstVertex].position;
                // The vertex count follows the text for labels, four to a letter: one gives 12 and
                // five gives 16. A plain sprite gives 4.
                sb.Append(' ').Append(Path(component.transform)).Append('@').Append(corner.X).Append(',').Append(corner.Y)
                    .Append('x').Append(command.vertexCount).Append('d').Append(command.widgetDepth);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Climbs to the object named W and stops there, so the UI root above the window stays out of
    /// the paths and b1 reads W/A/b1. An object without a parent also ends the climb, with its bare
    /// name.
    /// </summary>
    private static string Path(Transform transform) =>
        transform.parent is null || transform.sceneObject.name == "W" ? transform.sceneObject.name : Path(transform.parent) + "/" + transform.sceneObject.name;
}

/// <summary>Gives its element's object two child objects with a box each, the first disabled, as it is initialised.</summary>
public static class BoxesOnInitScript
{
    /// <summary>
    /// Called through the script name that D's model carries, while Open initialises the window,
    /// and so before its first update.
    /// </summary>
    public static void OnInit(VLWElement sender, VLWContainer window)
    {
        var off = new SceneObject("off", sender.UISceneObject!.transform);
        off.AddComponent<Sprite>();
        // This box starts disabled and the one below enabled. That is why the fresh case lists on
        // before off, although off comes first in the tree: the update has only off left to switch
        // on.
        off.AddComponent<BoxCollider>().enabled = false;
        var on = new SceneObject("on", sender.UISceneObject.transform);
        on.AddComponent<BoxCollider>();
    }
}
