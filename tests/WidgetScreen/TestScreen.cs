/*
 * Build makes a new root and hangs the whole screen under it, passing each piece through Widget,
 * which sets its size, depth and place; the look is set afterwards. The pictures it needs are
 * painted in memory by FlatPicture and FramePicture, and FrameAtlas wraps the latter for the
 * sliced sprite. FramePicture also feeds the canvas screen, so a change to it shows on both.
 * Labels are gathered in creation order and returned, so the caller can read their printed sizes
 * after stepping frames.
 */
namespace Helm.Screens;

/// <summary>
/// A screen of the widget kit's pieces at fixed places of a 1280 x 720 layout, built the same way by the headless
/// test and by the window test: a backdrop, a title, sprites (flat, radial-filled, sliced), a button with its
/// label, a progress bar, a clipped scroll view of labelled rows, and shaded items: a red picture in grey scale and
/// red squares added (once, and doubled) onto a blue strip.
/// </summary>
public static class TestScreen
{
    public static readonly Color Backdrop = new(0.08f, 0.10f, 0.20f);
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Green = new(0.1f, 0.8f, 0.2f);
    public static readonly Color Orange = new(1f, 0.55f, 0f);
    public static readonly Color Grey = new(0.45f, 0.45f, 0.45f);
    public static readonly Color Cyan = new(0f, 0.8f, 0.9f);
    public static readonly Color Magenta = new(0.8f, 0.1f, 0.8f);
    public static readonly Color StripBlue = new(0f, 0f, 0.6f);
    /// <summary>
    /// Has no green or blue, so that over StripBlue (0, 0, 0.6) one addition gives (0.6, 0, 0.6),
    /// while DoubledRed, counted twice, gives (0.8, 0, 0.6): the two results stay distinguishable.
    /// </summary>
    public static readonly Color AddedRed = new(0.6f, 0f, 0f);
    public static readonly Color DoubledRed = new(0.4f, 0f, 0f);

    /// <summary>Builds the screen under a new UI root; gives every label on it.</summary>
    public static List<Label> Build()
    {
        var root = WidgetRoot.Create("Test Root");
        var labels = new List<Label>();

        // Depth -10 is below every other widget depth used here (0 to 2), which keeps the backdrop
        // behind them.
        var backdrop = Widget<Sprite>("Backdrop", root.transform, 10, 10, Vector2.Zero, -10);
        backdrop.color = Backdrop;
        backdrop.sceneObject.AddComponent<Stretch>();

        var title = Widget<Label>("Title", root.transform, 600, 60, Vector2.Zero, 1);
        title.text = "Widget [FFD700]test[-] screen";
        title.fontSize = 40;
        title.fontStyle = FontStyle.Bold;
        title.overflowMethod = LabelOverflow.ResizeFreely;
        title.pivot = Pivot.Top;
        title.topAnchor.Set(root.transform, 1f, -20);
        labels.Add(title);

        Widget<Sprite>("Red", root.transform, 120, 120, new Vector2(-450f, 150f), 1).color = Red;
        var dial = Widget<Sprite>("Dial", root.transform, 120, 120, new Vector2(-250f, 150f), 1);
        dial.color = Green;
        dial.type = SpriteType.Filled;
        dial.fillDirection = FillDirection.Radial360;
        dial.fillAmount = 0.75f;

        var frame = Widget<Sprite>("Frame", root.transform, 200, 120, new Vector2(0f, 150f), 1);
        frame.atlas = FrameAtlas();
        frame.spriteName = "frame";
        frame.type = SpriteType.Sliced;

        var button = Widget<Sprite>("Play", root.transform, 240, 70, new Vector2(-350f, -100f), 1);
        button.color = Orange;
        // The collider repeats the sprite's 240 x 70 by hand; change both together, or the area
        // that takes input no longer matches the picture.
        button.sceneObject.AddComponent<BoxCollider>().size = new Vector3(240f, 70f, 1f);
        button.sceneObject.AddComponent<WidgetButton>();
        var caption = Widget<Label>("Play Caption", button.transform, 220, 60, Vector2.Zero, 2);
        caption.text = "PLAY";
        caption.fontSize = 36;
        caption.fontStyle = FontStyle.Bold;
        caption.color = Color.black;
        labels.Add(caption);

        var bar = Widget<Sprite>("Bar", root.transform, 400, 30, new Vector2(150f, -100f), 1);
        bar.color = Grey;
        // A child of the bar with the same size and no offset, so a full fill would cover the bar
        // exactly; at the value 0.6 it covers 240 of the 400 units.
        var fill = Widget<Sprite>("Bar Fill", bar.transform, 400, 30, Vector2.Zero, 2);
        fill.color = Green;
        fill.type = SpriteType.Filled;
        var progress = bar.sceneObject.AddComponent<ProgressBar>();
        progress.foregroundWidget = fill;
        progress.value = 0.6f;
        var percent = Widget<Label>("Bar Caption", bar.transform, 120, 30, new Vector2(0f, -40f), 2);
        // Fixed text, not derived from progress.value, so it has to be edited along with it.
        percent.text = "60 %";
        percent.fontSize = 22;
        labels.Add(percent);

        var list = new SceneObject("List", root.transform);
        list.transform.localPosition = new Vector3(350f, 150f, 0f);
        var panel = list.AddComponent<WidgetPanel>();
        panel.depth = 1;
        panel.clipping = PanelClipping.SoftClip;
        // Centre (0, 0) and size 300 x 200, in the list's own space: y from -100 to 100 is
        // visible, which is four rows of 50.
        panel.baseClipRegion = new Vector4(0f, 0f, 300f, 200f);
        panel.clipSoftness = new Vector2(0f, 12f);
        var view = list.AddComponent<ScrollView>();
        view.movement = ScrollMovement.Vertical;
        for (var i = 0; i < 8; i++)
        {
            // Row centres step down by 50 from 75, so row 0 spans 100 to 50 and touches the top of
            // the clip region. Row 3, at -75, ends at its bottom; rows 4 to 7 (-125 to -275) start
            // outside it.
            var row = Widget<Sprite>("Row " + i, list.transform, 300, 50, new Vector2(0f, 75f - (i * 50f)), 0);
            row.color = i % 2 == 0 ? Cyan : Magenta;
            // The caption is much narrower than its 300-unit row to force wrapping, and its height
            // of 40 leaves room for two lines at size 20.
            var text = Widget<Label>("Row Caption " + i, row.transform, 170, 40, Vector2.Zero, 1);
            text.text = "Row " + i + " [000000]wraps and clips[-] at two lines";
            text.fontSize = 20;
            text.overflowMethod = LabelOverflow.ClampContent;
            labels.Add(text);
        }

        var note = Widget<Label>("Note", root.transform, 500, 120, new Vector2(150f, -250f), 1);
        note.text = "Labels wrap at their width, keep to their line cap, and shrink when asked: àéîõü ßñç 0123456789";
        note.fontSize = 24;
        note.maxLineCount = 3;
        note.effectStyle = LabelEffect.Outline;
        labels.Add(note);

        var grey = Widget<TextureWidget>("Grey", root.transform, 100, 60, new Vector2(-250f, -260f), 1);
        grey.mainTexture = FlatPicture("red picture", Red);
        grey.material = new Material(Shader.Find("Unlit/Transparent Greyscale")!);
        Widget<Sprite>("Strip", root.transform, 260, 80, new Vector2(-450f, -260f), 1).color = StripBlue;
        // Must lie above the strip (depth 2 over 1), because adding needs the blue already drawn
        // beneath. The strip spans x -580 to -320; this square covers -560 to -460 and the doubled
        // one -440 to -340, so both are wholly on it and do not overlap.
        var added = Widget<TextureWidget>("Added", root.transform, 100, 60, new Vector2(-510f, -260f), 2);
        added.color = AddedRed;
        added.shader = Shader.Find("Unlit/Transparent Additive");
        var doubled = Widget<TextureWidget>("Doubled", root.transform, 100, 60, new Vector2(-390f, -260f), 2);
        doubled.color = DoubledRed;
        doubled.shader = Shader.Find("Unlit/Transparent AdditiveX2");
        return labels;
    }

    private static Texture2D FlatPicture(string name, Color colour)
    {
        var texture = new Texture2D(8, 8) { name = name };
        Color32 pixel = colour;
        var pixels = texture.pixels;
        // Four bytes a pixel: red, green, blue, alpha. The array is never assigned back, so the
        // method relies on these writes reaching the texture itself, with Apply called after them.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixel.r;
            pixels[i + 1] = pixel.g;
            pixels[i + 2] = pixel.b;
            pixels[i + 3] = 255;
        }

        texture.Apply();
        return texture;
    }

    private static T Widget<T>(string name, Transform parent, int width, int height, Vector2 position, int depth)
        where T : Widget
    {
        var widget = new SceneObject(name, parent).AddComponent<T>();
        widget.width = width;
        widget.height = height;
        widget.depth = depth;
        // The position is relative to the parent, so a caption at zero sits on its button or row
        // and moves with it.
        widget.transform.localPosition = new Vector3(position, 0f);
        return widget;
    }

    /// <summary>A 32 x 32 picture: a yellow border 6 pixels wide around a blue centre, sliced at the border.</summary>
    private static SpriteAtlas FrameAtlas()
    {
        var atlas = new SpriteAtlas { texture = FramePicture("frame atlas") };
        // The name must match the spriteName given in Build, and the border of 6 must match the
        // width painted by FramePicture, or slicing would stretch part of the yellow edge.
        atlas.Add("frame", 0, 0, 32, 32).SetBorder(6, 6, 6, 6);
        return atlas;
    }

    /// <summary>A 32 x 32 picture: a yellow border 6 pixels wide around a blue centre.</summary>
    internal static Texture2D FramePicture(string name)
    {
        var texture = new Texture2D(32, 32) { name = name };
        var pixels = texture.pixels;
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // Columns and rows 0 to 5 and 26 to 31 are border, leaving a 20 x 20 centre; x =
                // 25 can still be blue, x = 26 cannot.
                var border = x < 6 || y < 6 || x >= 26 || y >= 26;
                // Pixels run row by row, four bytes each: x = 2, y = 1 starts at ((1 * 32) + 2) *
                // 4 = 136.
                var i = ((y * 32) + x) * 4;
                pixels[i] = (byte)(border ? 250 : 30);
                pixels[i + 1] = (byte)(border ? 210 : 60);
                pixels[i + 2] = (byte)(border ? 20 : 200);
                pixels[i + 3] = 255;
            }
        }

        texture.Apply();
        return texture;
    }
}
