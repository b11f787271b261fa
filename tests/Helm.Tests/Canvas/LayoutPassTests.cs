/*
 * Checks that the layout pass notices changes made to a scene it has already laid out. The tests
 * build a scene, run frames so that the pass has seen it, make one change chosen by a string, run
 * a frame and compare boxes with the expected ones. The strings in the data sets are matched in a
 * switch, where the last one is usually handled by the default branch, so a new string needs a
 * case of its own.
 */
namespace Helm.Tests;

/// <summary>
/// The layout pass keeps what it found on each object (its layout components, its children's rect transforms)
/// between frames: every change of those must be laid out in the next frame as if the scene had been built so.
/// </summary>
public sealed class LayoutPassTests : CanvasTest
{
    public static TheoryData<string> ComponentChanges => new()
    {
        "an image added",
        "an image destroyed and another added in its place",
        "a size fitter added",
        "a layout group added",
    };

    public static TheoryData<string> ChildChanges => new()
    {
        "siblings swapped",
        "its rect transform destroyed and another added",
        "moved to another parent and a child moved in",
        "an object without a rect transform given one",
    };

    public static TheoryData<string> CanvasChanges => new()
    {
        "its scaler replaced",
        "the canvas replaced",
        "its rect transform replaced",
    };

    [Theory]
    [MemberData(nameof(CanvasChanges))]
    public void A_canvas_scales_and_spans_the_screen_with_the_components_its_object_has_now(string change)
    {
        Resize(1920, 1080);
        var owner = Canvas.sceneObject;
        var scaler = owner.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The reference height is 720. In the scaler case the width starts at 1920, for a factor
        // of 1, so the replacement with 1280 must visibly change it to 1.5. The other cases have
        // 1.5 from the start and must keep it.
        scaler.referenceResolution = new Vector2(change == "its scaler replaced" ? 1920f : 1280f, 1080f * 2f / 3f);
        var badge = Element<Image>("Badge", Canvas, new Vector2(200f, 100f));
        var cover = Element<Image>("Cover", Canvas, Vector2.Zero);
        cover.rectTransform.anchorMin = Vector2.Zero;
        cover.rectTransform.anchorMax = Vector2.One;
        Frames(2);
        switch (change)
        {
            case "its scaler replaced":
                HelmObject.DestroyImmediate(scaler);
                var second = owner.AddComponent<CanvasScaler>();
                second.uiScaleMode = ScaleMode.ScaleWithScreenSize;
                second.referenceResolution = new Vector2(1280f, 720f);
                break;
            case "the canvas replaced":
                // The inherited Canvas property refers to a destroyed component from here on, so
                // the checks below use the badge and the cover instead.
                HelmObject.DestroyImmediate(Canvas);
                owner.AddComponent<Canvas>();
                break;
            default:
                HelmObject.DestroyImmediate(Canvas.rectTransform);
                owner.AddComponent<RectTransform>();
                break;
        }

        Frames(1);

        // At a factor of 1.5 the badge of 200 by 100 is drawn as 300 by 150, centred at (960,
        // 540). The cover fills the screen in pixels, yet its own rectangle stays in canvas units,
        // 1920 / 1.5 by 1080 / 1.5.
        Assert.Equal(new Rect(810f, 465f, 300f, 150f), DrawnBox(badge), RectComparer.Pixel);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), DrawnBox(cover), RectComparer.Pixel);
        Assert.Equal(new Vector2(1280f, 720f), cover.rectTransform.rect.size);
    }

    [Theory]
    [InlineData("the screen resized", 1.5f)]
    [InlineData("the reference resolution changed", 2f)]
    [InlineData("the match moved to the height", 2f)]
    [InlineData("the mode changed to a constant factor", 3f)]
    [InlineData("the constant factor changed", 4f)]
    public void A_scaler_gives_its_canvas_a_new_factor_the_frame_after_any_of_its_settings_or_the_screen_changed(string change, float factor)
    {
        var scaler = Canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        // On the 1280 by 720 screen the width ratio is 1 and the height ratio 2, so the factor
        // tells which side is matched. It is 1 at first, by width. A screen 1920 wide gives 1.5, a
        // reference 640 wide gives 2, and matching the height gives 2.
        scaler.referenceResolution = new Vector2(1280f, 360f);
        // This has no effect while the canvas scales with the screen, as the check for 1 below
        // shows. It is ready for the switch to a constant factor.
        scaler.scaleFactor = 3f;
        Frames(2);
        Assert.Equal(1f, Canvas.scaleFactor, 4);
        switch (change)
        {
            case "the screen resized":
                Resize(1920, 1080);
                break;
            case "the reference resolution changed":
                scaler.referenceResolution = new Vector2(640f, 360f);
                break;
            case "the match moved to the height":
                scaler.matchWidthOrHeight = 1f;
                break;
            case "the mode changed to a constant factor":
                scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
                break;
            default:
                scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
                // The constant mode is laid out with 3 first, so that the later change to 4 is the
                // one under test.
                Frames(1);
                scaler.scaleFactor = 4f;
                break;
        }

        Frames(1);

        Assert.Equal(factor, Canvas.scaleFactor, 4);
    }

    [Theory]
    [MemberData(nameof(ComponentChanges))]
    public void A_change_of_an_objects_components_is_laid_out_the_next_frame(string change)
    {
        var owner = Element<RectTransform>("Panel", Canvas, new Vector2(300f, 100f));
        // The probe is called after the last frame, so it reads the new layout, while the expected
        // box is fixed before it.
        Func<Rect> probe;
        Rect expected;
        switch (change)
        {
            case "an image added":
                Frames(2);
                var added = owner.sceneObject.AddComponent<Image>();
                probe = () => DrawnBox(added);
                expected = new Rect(490f, 310f, 300f, 100f);
                break;
            case "an image destroyed and another added in its place":
                owner.sceneObject.AddComponent<Image>();
                Frames(2);
                // Destroyed at once, so the old image and its replacement change places with no
                // frame between them.
                HelmObject.DestroyImmediate(owner.GetComponent<Image>());
                var second = owner.sceneObject.AddComponent<Image>();
                probe = () => DrawnBox(second);
                expected = new Rect(490f, 310f, 300f, 100f);
                break;
            case "a size fitter added":
                var label = owner.sceneObject.AddComponent<Text>();
                label.text = "Wide enough";
                Frames(2);
                var fitter = owner.sceneObject.AddComponent<ContentSizeFitter>();
                fitter.horizontalFit = FitMode.PreferredSize;
                probe = () => owner.rect;
                // This is the panel's own rectangle, measured from its centre and not from the
                // screen. Only the width is fitted to the text, so the height stays 100.
                expected = new Rect(-label.preferredWidth / 2f, -50f, label.preferredWidth, 100f);
                break;
            default:
                Element<Image>("First", owner, new Vector2(50f, 50f));
                var cell = Element<Image>("Second", owner, new Vector2(50f, 50f));
                Frames(2);
                owner.sceneObject.AddComponent<HorizontalLayoutGroup>();
                probe = () => DrawnBox(cell);
                // The group shares the panel's width of 300 equally between its two children,
                // whatever their own sizes. The second begins at 490 + 150 and takes the full
                // height.
                expected = new Rect(640f, 310f, 150f, 100f);
                break;
        }

        Frames(1);

        Assert.Equal(expected, probe(), RectComparer.Pixel);
    }

    [Theory]
    [MemberData(nameof(ChildChanges))]
    public void A_child_that_changed_is_laid_out_with_its_own_rectangle_the_next_frame(string change)
    {
        // Both parents have the same size and place, so a child moved between them with its local
        // position kept stays at the same point on the screen.
        var panel = Element<RectTransform>("Panel", Canvas, new Vector2(400f, 300f));
        var other = Element<RectTransform>("Other", Canvas, new Vector2(400f, 300f));
        var left = Element<Image>("Left", panel, new Vector2(100f, 100f), new Vector2(-100f, 0f));
        var right = Element<Image>("Right", panel, new Vector2(50f, 50f), new Vector2(100f, 0f));
        var plain = new SceneObject("Plain", panel.transform);
        Frames(2);
        // In each case the probed image ends as 120 by 120 at 100 left of the centre, so one
        // expected box serves them all: 540 - 60 = 480 and 360 - 60 = 300.
        var probe = left;
        switch (change)
        {
            case "siblings swapped":
                left.transform.SetSiblingIndex(1);
                // The new size differs from the sibling's, so a rectangle kept by position in the
                // list and not by child would show.
                left.rectTransform.sizeDelta = new Vector2(120f, 120f);
                break;
            case "its rect transform destroyed and another added":
                HelmObject.DestroyImmediate(left.rectTransform);
                var replaced = left.sceneObject.AddComponent<RectTransform>();
                replaced.sizeDelta = new Vector2(120f, 120f);
                replaced.anchoredPosition = new Vector2(-100f, 0f);
                break;
            case "moved to another parent and a child moved in":
                var incoming = Element<Image>("Incoming", other, new Vector2(120f, 120f), new Vector2(-100f, 0f));
                Frames(2);
                left.rectTransform.SetParent(other.transform, worldPositionStays: false);
                incoming.rectTransform.SetParent(panel.transform, worldPositionStays: false);
                // The newcomer takes the first place that "Left" had, and the panel has as many
                // children as before, so neither count nor position reveals the change.
                incoming.transform.SetSiblingIndex(0);
                probe = incoming;
                break;
            default:
                // The object has been through two frames without a rect transform before it gains
                // one here.
                var gained = plain.AddComponent<RectTransform>();
                gained.sizeDelta = new Vector2(120f, 120f);
                gained.anchoredPosition = new Vector2(-100f, 0f);
                probe = plain.AddComponent<Image>();
                break;
        }

        Frames(1);

        Assert.Equal(new Rect(480f, 300f, 120f, 120f), DrawnBox(probe), RectComparer.Pixel);
        // The sibling was not resized or moved on screen, so its box must be unchanged in each
        // case.
        Assert.Equal(new Rect(715f, 335f, 50f, 50f), DrawnBox(right), RectComparer.Pixel);
    }

    [Fact]
    public void Children_are_laid_out_in_the_size_their_parents_fitter_gave_in_the_same_frame()
    {
        var label = Element<Text>("Label", Canvas, new Vector2(10f, 40f));
        label.text = "Short";
        label.sceneObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var underline = Element<Image>("Underline", label, Vector2.Zero).rectTransform;
        // Anchored along the label's bottom edge with no extra width, the underline is as wide as
        // the label.
        underline.anchorMin = Vector2.Zero;
        underline.anchorMax = new Vector2(1f, 0f);
        underline.sizeDelta = new Vector2(0f, 2f);
        Frames(2);

        label.text = "A good deal longer";
        // A single frame must both fit the label to its new text and lay out the underline in that
        // new width. Laying out children before the fitter has run would leave the underline at
        // the width of "Short".
        Frames(1);

        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width, 2);
        // The canvas has no scaler, so drawn pixels can be compared with the label's units, here
        // to the nearest whole one.
        Assert.Equal(label.preferredWidth, DrawnBox(underline.GetComponent<Image>()!).width, 0);
    }
}
