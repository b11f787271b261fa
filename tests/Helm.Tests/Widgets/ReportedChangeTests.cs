namespace Helm.Tests;

/// <summary>
/// While no pose, panel, order or screen changes, a frame lays out and draws only the widgets that reported a change
/// and keeps every other widget's command from the last drawing: each change to what a widget draws must reach the
/// frame it is made in, as it would for a widget drawn for the first time.
/// </summary>
public sealed class ReportedChangeTests : WidgetTest
{
    private readonly Shader additive = Shader.Find("Unlit/Transparent Additive")!;
    private readonly Shader greyscale = Shader.Find("Unlit/Transparent Greyscale")!;

    public static TheoryData<string> Changes => new()
    {
        "picture's shader",
        "picture's material",
        "shared material's shader",
        "shared material's texture",
        "atlas's texture",
        "sprite hidden by its colour",
        "sprite shown again by its colour",
        "label's text",
        "label's font size",
        "label's width",
        "label's material",
        "label's font",
        "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_while_nothing_else_moves_is_drawn_in_its_frame(string change)
    {
        var shared = new Material(greyscale) { mainTexture = new Texture2D(8, 8) };
        var atlas = new SpriteAtlas { texture = new Texture2D(64, 64) };
        atlas.Add("a", 0, 0, 16, 16);
        var picture = Add<TextureWidget>("picture", width: 40, height: 40, position: new Vector2(-200f, 0f));
        var sharing = Add<TextureWidget>("sharing", width: 40, height: 40, position: new Vector2(-100f, 0f));
        sharing.material = shared;
        var sprite = Add<Sprite>("sprite", width: 40, height: 40, position: new Vector2(0f, 0f));
        sprite.atlas = atlas;
        sprite.spriteName = "a";
        sprite.alpha = change == "sprite shown again by its colour" ? 0f : 1f;
        var label = Add<Label>("label", width: 300, height: 40, position: new Vector2(200f, 0f));
        label.text = "Before";

        // Unchanged neighbours in the same panel: the frame of the change keeps theirs as they were.
        for (var i = 0; i < 20; i++)
        {
            Add<Sprite>("still " + i, width: 10, height: 10, position: new Vector2((i * 20) - 200, -200f));
        }

        Frames(2);
        Widget changed = change switch
        {
            "picture's shader" => Do(picture, () => picture.shader = additive),
            "picture's material" => Do(picture, () => picture.material = new Material(additive) { mainTexture = new Texture2D(4, 4) }),
            "shared material's shader" => Do(sharing, () => shared.shader = additive),
            "shared material's texture" => Do(sharing, () => shared.mainTexture = new Texture2D(2, 2)),
            "atlas's texture" => Do(sprite, () => atlas.texture = new Texture2D(64, 64)),
            "sprite hidden by its colour" => Do(sprite, () => sprite.alpha = 0f),
            "sprite shown again by its colour" => Do(sprite, () => sprite.alpha = 1f),
            "label's text" => Do(label, () => label.text = "After the change"),
            "label's font size" => Do(label, () => label.fontSize = 30),
            "label's width" => Do(label, () => label.width = 40),
            "label's material" => Do(label, () => label.material = new Material(additive)),
            "label's font" => Do(label, () => label.font = Fonts.defaultFont.ForStyle(FontStyle.Bold)),
            _ => label,
        };

        Frames(1);
        var drawn = Drawn(changed);
        var stillDrawn = Drawn(picture).Concat(Drawn(sharing)).Concat(Drawn(sprite)).Concat(Drawn(label)).ToList();

        // A widget added sorts the order again: the next frame draws every widget afresh.
        var fresh = Fresh(changed);
        Frames(1);

        Assert.Equal(Drawn(fresh), drawn);
        Assert.Equal(stillDrawn, Drawn(picture).Concat(Drawn(sharing)).Concat(Drawn(sprite)).Concat(Drawn(label)).ToList());
    }

    [Fact]
    public void The_kept_part_is_let_go_once_most_widgets_are_hidden_by_their_colour()
    {
        var sprites = new List<Sprite>();
        for (var i = 0; i < 1200; i++)
        {
            sprites.Add(Add<Sprite>("sprite " + i, width: 10, height: 10, position: new Vector2((i % 60 * 20) - 600, (i / 60 * 20) - 300)));
        }

        Frames(2);
        for (var i = 3; i < sprites.Count; i++)
        {
            sprites[i].alpha = 0f;
        }

        Frames(2);

        Assert.Equal(12, DrawList.vertexCount);
        Assert.Equal(3, DrawList.commands.Count(c => c.source is Sprite));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unchanged_label_takes_its_glyphs_again_once_another_text_grew_the_atlas(bool byGuiText)
    {
        var still = Add<Label>("still", width: 300, height: 40, position: new Vector2(0f, 200f));
        still.text = "Unchanged";
        var growing = Add<Label>("growing", width: 100, height: 100, position: new Vector2(0f, -100f));
        growing.overflowMethod = LabelOverflow.ResizeFreely;
        growing.fontSize = 160;
        growing.text = "a";
        var gui = new SceneObject("Gui").AddComponent<LargeGuiText>();
        Frames(2);
        var generation = Fonts.atlas.generation;

        // Glyphs this large fill the first atlas: it doubles, and every glyph's texture coordinates halve. A label
        // grows it in the layout pass (the label is drawn right in that frame); a text of the GUI pass grows it while
        // the frame is drawn (the label is drawn right from the next frame).
        if (byGuiText)
        {
            gui.text = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
            Frames(1);
        }
        else
        {
            growing.text = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
        }

        Frames(1);
        Assert.NotEqual(generation, Fonts.atlas.generation);
        var drawn = Drawn(still);
        var fresh = Fresh(still);
        Frames(1);

        Assert.Equal(Drawn(fresh), drawn);
        Assert.Equal(drawn, Drawn(still));
    }

    private static Widget Do(Widget widget, Action change)
    {
        change();
        return widget;
    }

    /// <summary>A widget made now with the values <paramref name="widget"/> has, at its place.</summary>
    private Widget Fresh(Widget widget)
    {
        var fresh = (Widget)new SceneObject("fresh", Root.transform).AddComponent(widget.GetType());
        fresh.width = widget.width;
        fresh.height = widget.height;
        fresh.color = widget.color;
        fresh.transform.localPosition = widget.transform.localPosition;
        switch ((widget, fresh))
        {
            case (TextureWidget picture, TextureWidget copy):
                copy.mainTexture = picture.mainTexture;
                copy.shader = picture.shader;
                copy.material = picture.material;
                break;
            case (Sprite sprite, Sprite copy):
                copy.atlas = sprite.atlas;
                copy.spriteName = sprite.spriteName;
                break;
            case (Label label, Label copy):
                copy.font = label.font;
                copy.fontSize = label.fontSize;
                copy.material = label.material;
                copy.text = label.text;
                break;
        }

        return fresh;
    }

    /// <summary>What the draw list holds of a widget: whether it has a draw call, each command's kind, texture, effect, text and size, and its corners.</summary>
    private List<string> Drawn(Widget widget)
    {
        var drawn = new List<string> { "draw call: " + widget.hasDrawCall };
        foreach (var command in CommandsOf(widget))
        {
            drawn.Add($"{command.kind} {command.texture.name}#{command.texture.GetHashCode()} {command.effect} '{command.text}' {command.fontSize} culled:{command.culled}");
            var vertices = DrawList.vertices.Slice(command.firstVertex, command.vertexCount);
            foreach (var vertex in vertices)
            {
                drawn.Add($"{vertex.position} {vertex.uv} {vertex.color}");
            }
        }

        return drawn;
    }

    private sealed class LargeGuiText : Behaviour
    {
        public string text = "a";

        protected override void OnGUI()
        {
            var size = Gui.fontSize;
            Gui.fontSize = 160;
            Gui.Label(new Rect(0f, 0f, 100f, 100f), text);
            Gui.fontSize = size;
        }
    }
}
