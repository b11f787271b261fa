namespace Helm.Tests;

/// <summary>
/// Setting the boxes of a subtree and marking the widgets below a transform are made top down by nested views,
/// each for its own part right after its parent's: a part found already set by the last walk is not walked again.
/// Whatever changed between the walks, the result is the one a walk of the part gives.
/// </summary>
public sealed class NestedWalkTests : WidgetTest
{
    public static TheoryData<string, string> BoxCases => new()
    {
        { "nothing", "Top+ Left+ LeftChild- Right+ RightChild+ Loose-" },
        { "a box below switched off by hand", "Top+ Left+ LeftChild- Right+ RightChild+ Loose-" },
        { "an inactive object with a box off made active", "Top+ Left+ LeftChild+ Right+ RightChild+ Loose-" },
        { "an old object with a box off moved in", "Top+ Left+ LeftChild- Loose+ Right+ RightChild+" },
        { "the part set the other way", "Top+ Left+ LeftChild- Right- RightChild- Loose-" },
        { "a part outside the walked subtree", "Top+ Left+ LeftChild- Right+ RightChild+ Loose+" },
        { "a box of a new subtree switched off", "Top+ Left+ LeftChild- Right+ RightChild+ Fresh+ Loose-" },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Boxes_set_again_for_a_part_are_as_a_walk_of_the_part_leaves_them(string change, string expected)
    {
        var (top, left, right, loose) = Tree();
        var leftChild = left.Find("LeftChild")!;
        Frames(1);
        BoxCollider.SetEnabledUnder(top.sceneObject, true);

        var part = left;
        switch (change)
        {
            case "a box below switched off by hand":
                part = right;
                right.Find("RightChild")!.sceneObject.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "an inactive object with a box off made active":
                leftChild.sceneObject.SetActive(true);
                break;
            case "an old object with a box off moved in":
                loose.SetParent(left, false);
                break;
            case "the part set the other way":
                part = right;
                break;
            case "a part outside the walked subtree":
                part = loose;
                break;
            case "a box of a new subtree switched off":
                part = new SceneObject("Fresh", top).transform;
                part.sceneObject.AddComponent<BoxCollider>().enabled = false;
                break;
        }

        BoxCollider.SetEnabledUnder(part.sceneObject, change != "the part set the other way");

        Assert.Equal(expected, Boxes(top, loose));
    }

    // What marking every widget below Top lists, Top's own first, when all were drawn.
    private const string Marked = "UI Root/Top Top/Left Left/LeftChild Top/Right Right/RightChild";

    public static TheoryData<string, string> WidgetCases => new()
    {
        { "nothing", Marked },
        { "a frame drawn between", Marked + " | Top/Left Left/LeftChild" },
        { "an old clean widget moved in", Marked + " Left/Loose Loose/LooseChild" },
        { "a part outside the marked subtree", Marked + " UI Root/Loose Loose/LooseChild" },
        { "an old clean widget moved into a new object", Marked + " New/Loose Loose/LooseChild" },
    };

    [Theory]
    [MemberData(nameof(WidgetCases))]
    public void Widgets_marked_again_below_a_part_are_as_a_walk_of_the_part_leaves_them(string change, string expected)
    {
        var (top, left, _, loose) = Tree();
        left.Find("LeftChild")!.sceneObject.SetActive(true);
        new SceneObject("LooseChild", loose).AddComponent<Sprite>();
        Frames(2);
        top.GetComponent<Sprite>()!.Invalidate(true);
        var listed = string.Empty;

        var part = left;
        switch (change)
        {
            case "a frame drawn between":
                listed = Listed(top, loose) + " | ";
                Frames(1);
                break;
            case "an old clean widget moved in":
                loose.SetParent(left, false);
                break;
            case "a part outside the marked subtree":
                part = loose;
                break;
            case "an old clean widget moved into a new object":
                part = new SceneObject("New", top).transform;
                part.sceneObject.AddComponent<Sprite>();
                loose.SetParent(part, false);
                break;
        }

        part.GetComponent<Sprite>()!.Invalidate(true);
        Assert.Equal(expected, listed + Listed(top, loose));
        Assert.All(Below(part), widget => Assert.True(widget.geometryDirty, widget.name));
    }

    // Top with Left (LeftChild inactive below it, its box off) and Right (RightChild below it), every object with a
    // sprite and a box; Loose, outside, has its box off. The box of LeftChild is switched off last.
    private (Transform Top, Transform Left, Transform Right, Transform Loose) Tree()
    {
        var top = Target("Top").transform;
        var left = Target("Left", top).transform;
        var right = Target("Right", top).transform;
        Target("RightChild", right);
        var loose = Target("Loose").transform;
        loose.sceneObject.GetComponent<BoxCollider>()!.enabled = false;
        var leftChild = Target("LeftChild", left).sceneObject;
        leftChild.GetComponent<BoxCollider>()!.enabled = false;
        leftChild.SetActive(false);
        return (top, left, right, loose);
    }

    private static string Boxes(Transform top, Transform loose)
    {
        var boxes = top.sceneObject.GetComponentsInChildren<BoxCollider>(true).ToList();
        foreach (var box in loose.sceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            if (!boxes.Contains(box))
            {
                boxes.Add(box);
            }
        }

        return string.Join(" ", boxes.Select(b => b.name + (b.enabled ? "+" : "-")));
    }

    // The widgets listed as changed, each as its parent's name and its own, in the order they were listed.
    private static string Listed(Transform top, Transform loose) =>
        string.Join(" ", HelmWorld.Current.widgets.changedWidgets.Where(w => w.transform.IsAtOrUnder(top.GetInstanceID()) || w.transform.IsAtOrUnder(loose.GetInstanceID()))
            .Select(w => w.transform.parent!.name + "/" + w.name));

    private static IEnumerable<Widget> Below(Transform part)
    {
        for (var i = 0; i < part.childCount; i++)
        {
            foreach (var widget in part.GetChild(i).sceneObject.GetComponentsInChildren<Widget>(true))
            {
                yield return widget;
            }
        }
    }
}
