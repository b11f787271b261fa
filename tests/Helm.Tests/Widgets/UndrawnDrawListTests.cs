namespace Helm.Tests;

/// <summary>
/// The 2D list of a frame nobody draws: its quads are counted, not placed, and everything read from it (the
/// commands and their vertex counts, the batches, the widgets' draw calls, what the pointer hits) is what a drawn
/// frame gives.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UndrawnDrawListTests
{
    [Fact]
    public void An_undrawn_frame_gives_the_same_commands_batches_draw_calls_and_pointer_hits()
    {
        var drawn = Play(drawsFrames: true);
        var undrawn = Play(drawsFrames: false);

        Assert.Contains(drawn, line => line.StartsWith("batch", StringComparison.Ordinal));
        Assert.Contains("clicked Button", drawn);
        Assert.Equal(drawn, undrawn);
    }

    [Fact]
    public void An_undrawn_frame_does_not_place_the_quads_it_counts()
    {
        using var host = new HeadlessHost(drawsFrames: false);
        var list = Build(host);
        host.Step(2);

        Assert.NotEmpty(list.vertices.ToArray());
        Assert.All(list.vertices.ToArray(), corner => Assert.Equal(Vector2.Zero, corner.position));
    }

    /// <summary>Builds the scene, plays a click on the canvas's button and writes down what can be read of the list.</summary>
    private static List<string> Play(bool drawsFrames)
    {
        using var host = new HeadlessHost(drawsFrames: drawsFrames);
        var list = Build(host);
        var clicks = new List<string>();
        SceneObject.Find("Button")!.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("clicked Button"));
        host.Backend.Input.mousePosition = new Vector2(640f, 200f);
        host.Step(2);
        host.Backend.Input.SetMouseButton(0, true);
        host.Step(1);
        host.Backend.Input.SetMouseButton(0, false);
        host.Step(1);

        var seen = new List<string>(clicks);
        foreach (var command in list.commands)
        {
            seen.Add(((HelmObject)command.source!).name + " at " + command.firstVertex + " +" + command.vertexCount + " clip " + command.clip);
        }

        foreach (var batch in list.batches)
        {
            seen.Add("batch " + batch.firstCommand + " +" + batch.commandCount);
        }

        var widgets = new List<Widget>();
        HelmObject.FindObjectsOfType(widgets, includeInactive: false);
        foreach (var widget in widgets)
        {
            seen.Add(widget.name + " draw call " + widget.drawCall);
        }

        return seen;
    }

    /// <summary>Widgets in a clipping panel and a plain one, and a canvas with an image and a button, on a 1280 by 720 screen.</summary>
    private static DrawList2D Build(HeadlessHost host)
    {
        host.Backend.Window.width = 1280;
        host.Backend.Window.height = 720;
        host.Step(1);
        var root = WidgetRoot.Create();
        var panel = new SceneObject("List", root.transform).AddComponent<WidgetPanel>();
        panel.clipping = PanelClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        Widget("Inside", panel.transform, Vector2.Zero);
        Widget("Outside", panel.transform, new Vector2(400f, 0f));
        Widget("Free", root.transform, new Vector2(-300f, 100f)).depth = 2;
        var label = new SceneObject("Label", root.transform).AddComponent<Label>();
        label.text = "score";
        label.depth = 1;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        CanvasElement<Image>("Backdrop", canvas, new Vector2(600f, 300f), Vector2.Zero).color = new Color(0f, 0f, 1f, 0.5f);
        CanvasElement<Button>("Button", canvas, new Vector2(200f, 80f), new Vector2(0f, -160f));
        return host.Player.Frame.drawList2D;
    }

    private static Sprite Widget(string name, Transform parent, Vector2 position)
    {
        var sprite = new SceneObject(name, parent).AddComponent<Sprite>();
        sprite.width = 50;
        sprite.height = 50;
        sprite.transform.localPosition = new Vector3(position, 0f);
        return sprite;
    }

    private static T CanvasElement<T>(string name, Canvas canvas, Vector2 size, Vector2 position)
        where T : Component
    {
        var owner = new SceneObject(name, canvas.transform);
        var rect = owner.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        if (typeof(T) == typeof(Button))
        {
            owner.AddComponent<Image>();
        }

        return owner.AddComponent<T>();
    }
}
