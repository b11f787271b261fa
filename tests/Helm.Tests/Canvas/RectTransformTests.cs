/*
 * Checks how UI rectangles are worked out from anchors, pivots, offsets, parents and screen size,
 * and when that work is skipped. The cases place images on the base class's Canvas, run Frames or
 * Resize so that the layout catches up, and then read either the transform's own values or the box
 * really drawn. Transform positions count y upwards from the bottom of the screen, while drawn
 * boxes count it downwards from the top, so expected values differ between the two. Drawn boxes
 * are compared through RectComparer, which forgives half a pixel; transform values are compared
 * exactly.
 */
namespace Helm.Tests;

public sealed class RectTransformTests : CanvasTest
{
    /// <summary>
    /// With ScaleWithScreenSize the factor follows the width alone: 800 / 1280 = 0.625, although
    /// 600 / 720 would give 0.833. Width in units is screen width divided by the factor, so it
    /// stays 1280 there.
    /// </summary>
    public static TheoryData<int, int, ScaleMode, float, float> Screens => new()
    {
        // screen width and height, scaling, the canvas's expected scale factor and width in units
        { 1280, 720, ScaleMode.ConstantPixelSize, 1f, 1280f },
        { 1920, 1080, ScaleMode.ConstantPixelSize, 1f, 1920f },
        { 800, 600, ScaleMode.ConstantPixelSize, 1f, 800f },
        { 1280, 720, ScaleMode.ScaleWithScreenSize, 1f, 1280f },
        { 1920, 1080, ScaleMode.ScaleWithScreenSize, 1.5f, 1280f },
        { 800, 600, ScaleMode.ScaleWithScreenSize, 0.625f, 1280f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Elements_follow_their_anchors_at_every_screen_size_and_scaling(int width, int height, ScaleMode mode, float scale, float unitsWide)
    {
        var scaler = Canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = mode;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        // The anchors set below span the full width, so the zero in the size means "as wide as the
        // canvas". The pivot on the top edge makes the 80 units hang down from it.
        var topBar = Element<Image>("Top bar", Canvas, new Vector2(0f, 80f));
        topBar.rectTransform.anchorMin = new Vector2(0f, 1f);
        topBar.rectTransform.anchorMax = new Vector2(1f, 1f);
        topBar.rectTransform.pivot = new Vector2(0.5f, 1f);
        var corner = Element<Image>("Corner", Canvas, new Vector2(100f, 50f), new Vector2(20f, 20f));
        corner.rectTransform.anchorMin = corner.rectTransform.anchorMax = Vector2.Zero;
        corner.rectTransform.pivot = Vector2.Zero;
        // Keeps the anchors and pivot it was made with, and the last assertion relies on these
        // being the centre.
        var middle = Element<Image>("Middle", Canvas, new Vector2(200f, 100f));

        Resize(width, height);

        Assert.Equal(scale, Canvas.scaleFactor, 3);
        Assert.Equal(unitsWide, Canvas.rectTransform.rect.width, 1);
        Assert.Equal(new Rect(0f, 0f, width, 80f * scale), DrawnBox(topBar), RectComparer.Pixel);
        // The corner stands 20 units above the bottom and is 50 high, so its top edge is 70 units
        // up. At 1920 by 1080 the factor 1.5 gives x 30, y 1080 - 105 = 975, and a size of 150 by
        // 75.
        Assert.Equal(new Rect(20f * scale, height - (70f * scale), 100f * scale, 50f * scale), DrawnBox(corner), RectComparer.Pixel);
        Assert.Equal(new Rect((width / 2f) - (100f * scale), (height / 2f) - (50f * scale), 200f * scale, 100f * scale), DrawnBox(middle), RectComparer.Pixel);
    }

    [Fact]
    public void Offsets_size_delta_and_anchored_position_describe_one_rectangle()
    {
        var panel = Element<Image>("Panel", Canvas, new Vector2(400f, 300f));
        var child = Element<Image>("Child", panel, Vector2.Zero).rectTransform;
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);

        // Size delta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40f, -60f), child.sizeDelta);
        // The pivot lies halfway between the offsets: (10 - 30) / 2 = -10 and (20 - 40) / 2 = -10.
        Assert.Equal(new Vector2(-10f, -10f), child.anchoredPosition);
        // The parent's 400 by 300 less 40 and 60 leaves 360 by 240, measured from the central
        // pivot, hence the negative corner.
        Assert.Equal(new Rect(-180f, -120f, 360f, 240f), child.rect);
        Assert.Equal(new Vector2(10f, 20f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.offsetMax);
    }

    [Fact]
    public void A_move_of_the_transform_becomes_a_move_of_the_anchored_position()
    {
        var badge = Element<Image>("Badge", Canvas, new Vector2(50f, 50f), new Vector2(100f, 0f)).rectTransform;
        Frames(1);

        badge.transform.localPosition += new Vector3(0f, 30f, 0f);
        Frames(1);

        Assert.Equal(new Vector2(100f, 30f), badge.anchoredPosition);
        // Screen centre (640, 360) plus the anchored (100, 30).
        Assert.Equal(new Vector3(740f, 390f, WidgetRoot.PlaneZ), badge.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_the_place_on_screen_or_the_anchored_values(bool worldPositionStays)
    {
        var left = Element<Image>("Left", Canvas, new Vector2(200f, 200f), new Vector2(-300f, 0f));
        var right = Element<Image>("Right", Canvas, new Vector2(400f, 400f), new Vector2(300f, 0f));
        var item = Element<Image>("Item", left, new Vector2(20f, 20f), new Vector2(10f, 10f)).rectTransform;
        // The item spans half of its parent plus its size delta of 20, so its size depends on the
        // parent: 120 under left, 220 under right.
        item.anchorMin = Vector2.Zero;
        item.anchorMax = new Vector2(0.5f, 0.5f);
        Frames(1);
        // Must be taken before the parent changes, as it is the place the item has to keep.
        var before = DrawnBox(item.GetComponent<Image>()!);

        item.SetParent(right.transform, worldPositionStays);
        Frames(1);

        if (worldPositionStays)
        {
            Assert.Equal(before, DrawnBox(item.GetComponent<Image>()!), RectComparer.Pixel);
        }
        else
        {
            Assert.Equal(new Vector2(10f, 10f), item.anchoredPosition);
            Assert.Equal(new Vector2(220f, 220f), item.rect.size);
        }
    }

    // The point test reads the transform's kept inverse: each step changes the pose after a test has kept it.
    [Fact]
    public void The_point_test_follows_moves_and_a_scale_of_zero_and_back()
    {
        var box = Element<Image>("Box", Canvas, new Vector2(100f, 100f)).rectTransform;
        var centre = new Vector2(640f, 360f);
        var aside = new Vector2(840f, 360f);
        Frames(1);

        Assert.True(box.Contains(centre));
        Assert.False(box.Contains(aside));

        box.anchoredPosition = new Vector2(200f, 0f);
        Frames(1);
        Assert.False(box.Contains(centre));
        Assert.True(box.Contains(aside));

        // A scale of zero cannot be inverted, so an inverse kept from the step before would
        // wrongly still find the point inside.
        box.localScale = new Vector3(0f, 1f, 1f);
        Frames(1);
        Assert.False(box.Contains(aside));

        box.localScale = Vector3.One;
        Frames(1);
        Assert.True(box.Contains(aside));
    }

    [Fact]
    public void A_frame_where_nothing_changed_computes_no_rectangle_and_makes_no_quads()
    {
        var panel = Element<Image>("Panel", Canvas, new Vector2(400f, 300f));
        var caption = Element<Text>("Caption", panel, new Vector2(200f, 40f));
        caption.text = "Hello";
        // The first layout and quads must be done before counting, or they would show up as work
        // in the idle frames.
        Frames(2);
        var layouts = panel.rectTransform.layoutCount + caption.rectTransform.layoutCount;
        var rebuilds = panel.rebuildCount + caption.rebuildCount + caption.layoutCount;

        Frames(5);
        Assert.Equal(layouts, panel.rectTransform.layoutCount + caption.rectTransform.layoutCount);
        Assert.Equal(rebuilds, panel.rebuildCount + caption.rebuildCount + caption.layoutCount);

        panel.rectTransform.sizeDelta = new Vector2(500f, 300f);
        Frames(1);
        // One more layout each: the caption is computed again because its parent changed, though
        // its own settings did not.
        Assert.Equal(layouts + 2, panel.rectTransform.layoutCount + caption.rectTransform.layoutCount);
    }
}

/// <summary>Rectangles equal to half a pixel.</summary>
public sealed class RectComparer : IEqualityComparer<Rect>
{
    public static readonly RectComparer Pixel = new();

    public bool Equals(Rect a, Rect b) =>
        MathF.Abs(a.x - b.x) <= 0.5f && MathF.Abs(a.y - b.y) <= 0.5f && MathF.Abs(a.width - b.width) <= 0.5f && MathF.Abs(a.height - b.height) <= 0.5f;

    /// <summary>
    /// Rectangles within the tolerance count as equal but could hash differently, so one constant
    /// keeps equal items on equal hashes.
    /// </summary>
    public int GetHashCode(Rect obj) => 0;
}
