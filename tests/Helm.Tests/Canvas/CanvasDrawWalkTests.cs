namespace Helm.Tests;

/// <summary>
/// The canvases' drawing follows every change of what it walks through: what each frame draws (graphic, alpha) and
/// which graphics the pointer can hit are those of the hierarchy and components as they stand in that frame.
/// </summary>
public sealed class CanvasDrawWalkTests : CanvasTest
{
    public static TheoryData<string, string> Changes => new()
    {
        // what changes after frames drawn with A, B, C (C under B) and an empty E; what is drawn then, back to front
        { "nothing", "A B C" },
        { "an image added to E", "A B C E" },
        { "B's image destroyed", "A C" },
        { "B switched off", "A" },
        { "C moved under A", "A C B" },
        { "A put after B", "B C A" },
        { "B's object destroyed", "A" },
        { "a canvas group at half alpha added to B", "A B:128 C:128" },
        { "B's image disabled", "A C" },
        { "a disabled canvas added to B", "A" },
        { "C no longer a pointer target", "A B C:unhit" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_frame_draws_the_graphics_as_the_hierarchy_stands(string change, string drawn)
    {
        var a = Element<Image>("A", Canvas, new Vector2(100f, 100f), new Vector2(-200f, 0f));
        var b = Element<Image>("B", Canvas, new Vector2(100f, 100f));
        var c = Element<Image>("C", b, new Vector2(50f, 50f));
        var e = Element<RectTransform>("E", Canvas, new Vector2(100f, 100f), new Vector2(200f, 0f));
        Frames(2);

        switch (change)
        {
            case "an image added to E":
                e.sceneObject.AddComponent<Image>();
                break;
            case "B's image destroyed":
                HelmObject.Destroy(b);
                break;
            case "B switched off":
                b.sceneObject.SetActive(false);
                break;
            case "C moved under A":
                c.transform.SetParent(a.transform);
                break;
            case "A put after B":
                a.transform.SetSiblingIndex(1);
                break;
            case "B's object destroyed":
                HelmObject.Destroy(b.sceneObject);
                break;
            case "a canvas group at half alpha added to B":
                b.sceneObject.AddComponent<CanvasGroup>().alpha = 128f / 255f;
                break;
            case "B's image disabled":
                b.enabled = false;
                break;
            case "a disabled canvas added to B":
                b.sceneObject.AddComponent<Canvas>().enabled = false;
                break;
            case "C no longer a pointer target":
                c.raycastTarget = false;
                break;
        }

        Frames(2);

        Assert.Equal(drawn, Drawn());
    }

    /// <summary>The graphics drawn, back to front, each with its alpha when not opaque and marked when the pointer cannot hit it.</summary>
    private string Drawn()
    {
        var targets = HelmWorld.Current.canvases.targets.Select(target => target.graphic).ToList();
        var names = new List<string>();
        foreach (var command in DrawList.commands)
        {
            if (command.source is Graphic graphic)
            {
                var alpha = DrawList.vertices[command.firstVertex].color.a;
                names.Add(graphic.name + (alpha == 255 ? string.Empty : ":" + alpha) + (targets.Contains(graphic) ? string.Empty : ":unhit"));
            }
        }

        return string.Join(' ', names);
    }
}
