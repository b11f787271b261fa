namespace Helm.Tests;

/// <summary>
/// Widgets keep their placed quads in the draw list from frame to frame and write them again only after a change:
/// what is drawn must be what a widget drawn for the first time with the same values gives.
/// </summary>
public sealed class KeptQuadsTests : WidgetTest
{
    public static TheoryData<string> Changes => new()
    {
        "moved",
        "moved after the layout",
        "holder moved",
        "holder moved to another root",
        "holder moved to another root after the layout",
        "turned",
        "recoloured",
        "panel faded",
        "text changed",
        "text grown past its room",
        "screen resized",
        "hidden and shown",
        "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_widget_draws_as_one_drawn_afresh_after_any_change(string change)
    {
        var panel = new SceneObject("Panel", Root.transform).AddComponent<WidgetPanel>();
        var holder = new SceneObject("Holder", panel.transform).transform;
        var kept = Text("kept", holder, "abc");
        Frames(2);

        switch (change)
        {
            case "moved":
                kept.transform.localPosition = new Vector3(40f, -30f, 0f);
                break;
            case "moved after the layout":
                kept.sceneObject.AddComponent<EndOfFrameHook>().atEnd = () => kept.transform.localPosition = new Vector3(40f, -30f, 0f);
                break;
            case "holder moved":
                holder.localPosition = new Vector3(-120f, 55f, 0f);
                break;
            case "holder moved to another root":
                holder.SetParent(OtherPanel(), false);
                break;
            case "holder moved to another root after the layout":
                var other = OtherPanel();
                Frames(1);
                kept.sceneObject.AddComponent<EndOfFrameHook>().atEnd = () => holder.SetParent(other, false);
                break;

            case "turned":
                kept.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
                break;
            case "recoloured":
                kept.color = new Color(1f, 0.2f, 0.1f);
                break;
            case "panel faded":
                panel.alpha = 0.5f;
                break;
            case "text changed":
                kept.text = "xyz";
                break;
            case "text grown past its room":
                kept.text = "a much longer text than before";
                break;
            case "screen resized":
                Resize(800, 600);
                break;
            case "hidden and shown":
                kept.enabled = false;
                Frames(1);
                kept.enabled = true;
                break;
        }

        // The frame of the change draws the kept widget as it is: one more widget makes the next frame sort the
        // order again and look at every widget afresh.
        Frames(1);
        var drawn = CornersOf(kept);
        var fresh = Text("fresh", holder, kept.text);
        fresh.transform.localPosition = kept.transform.localPosition;
        fresh.transform.localRotation = kept.transform.localRotation;
        fresh.color = kept.color;
        Frames(1);

        Assert.NotEmpty(drawn);
        Assert.Equal(CornersOf(fresh), drawn);
        Assert.Equal(drawn, CornersOf(kept));
        AssertRangesApart();
    }

    [Fact]
    public void The_kept_part_is_let_go_once_most_of_it_is_no_longer_drawn_and_the_rest_is_placed_again()
    {
        var sprites = new List<Sprite>();
        for (var i = 0; i < 1200; i++)
        {
            sprites.Add(Add<Sprite>("sprite " + i, width: 10, height: 10, position: new Vector2((i % 60 * 20) - 600, (i / 60 * 20) - 300)));
        }

        Frames(1);
        Assert.True(DrawList.vertexCount >= 4800);
        for (var i = 3; i < sprites.Count; i++)
        {
            HelmObject.Destroy(sprites[i].sceneObject);
        }

        Frames(2);

        Assert.Equal(12, DrawList.vertexCount);
        for (var i = 0; i < 3; i++)
        {
            var x = 640f + (i * 20) - 600;
            var corners = CornersOf(sprites[i]).Select(c => c.position);
            Assert.Equal(new[] { new Vector2(x - 5, 655), new Vector2(x + 5, 655), new Vector2(x + 5, 665), new Vector2(x - 5, 665) }, corners);
        }

        AssertRangesApart();
    }

    [Fact]
    public void A_label_emptied_while_the_kept_part_was_let_go_draws_again_when_changed_with_others()
    {
        // Its range from the part let go lies past the new part's end; the frame that changes it and an earlier label
        // (visiting only the changed widgets) must neither read nor place into that old range.
        var panel = new SceneObject("Panel", Root.transform).AddComponent<WidgetPanel>();
        var first = Text("first", panel.transform, "a");
        var sprites = new List<Sprite>();
        for (var i = 0; i < 1200; i++)
        {
            sprites.Add(Add<Sprite>("sprite " + i, panel.transform, 10, 10, new Vector2((i % 60 * 20) - 600, (i / 60 * 20) - 300)));
        }

        var late = Text("late", panel.transform, "late text");
        Frames(1);
        late.text = string.Empty;
        foreach (var sprite in sprites)
        {
            sprite.color = Color.clear;
            sprite.width = 0;
        }

        Frames(3);
        Assert.True(DrawList.vertexCount < 100, "the kept part was not let go");

        first.text = "b";
        late.text = "late again";
        Frames(1);

        Assert.Equal("late again".Replace(" ", string.Empty, StringComparison.Ordinal).Length * 4, CornersOf(late).Count);
        AssertRangesApart();
    }

    [Fact]
    public void Draw_calls_read_before_the_next_drawing_are_the_last_drawing_s_though_the_order_changed()
    {
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add("a", 0, 0, 32, 32);
        var back = Add<Sprite>("back", depth: 1);
        var front = Add<Label>("front", depth: 2);
        back.atlas = atlas;
        back.spriteName = "a";
        front.text = "hi";
        Frames(1);
        Assert.Equal((0, 1), (back.drawCall, front.drawCall));

        // More widgets than the order had room for, and a new order, sorted by the layout before anything is drawn.
        for (var i = 0; i < 40; i++)
        {
            Add<Sprite>("more " + i, depth: -1);
        }

        back.depth = 3;
        HelmWorld.Current.widgets.Layout();
        Assert.Equal((0, 1), (back.drawCall, front.drawCall));

        Frames(1);
        Assert.Equal((2, 1), (back.drawCall, front.drawCall));
    }

    /// <summary>A panel under a UI root of its own, placed elsewhere than the first.</summary>
    private static Transform OtherPanel()
    {
        var panel = new SceneObject("Other panel", WidgetRoot.Create("Other root").transform).AddComponent<WidgetPanel>();
        panel.transform.localPosition = new Vector3(0f, 80f, 0f);
        return panel.transform;
    }

    private Label Text(string name, Transform parent, string text)
    {
        var label = Add<Label>(name, parent, width: 400, height: 40);
        label.text = text;
        return label;
    }

    private List<Vertex2D> CornersOf(Widget widget)
    {
        var command = Assert.Single(CommandsOf(widget));
        return DrawList.vertices.Slice(command.firstVertex, command.vertexCount).ToArray().ToList();
    }

    /// <summary>No two commands share a vertex: a range given up and taken again must not be read by its old holder.</summary>
    private void AssertRangesApart()
    {
        var ranges = DrawList.commands.Where(c => c.vertexCount > 0).OrderBy(c => c.firstVertex).ToList();
        for (var i = 1; i < ranges.Count; i++)
        {
            Assert.True(ranges[i - 1].firstVertex + ranges[i - 1].vertexCount <= ranges[i].firstVertex, "vertex ranges overlap");
        }
    }
}
