/*
 * Checks the RectTransform helpers for sizing, corner placement, fitting to a parent and canvas
 * lookup against a live FrameworkHost. The constructor sets a 1280 x 720 window and steps the host
 * before it creates the canvas, so the layout is built on that size. Tests then make their
 * rectangles through Rect and compare them with offsets worked out by hand in Offsets.
 */
using System.Numerics;
using Framework;
using Helm;

namespace Kestrin.Framework.Tests.ui;

[Collection(StaticStateCollection.Name)]
public sealed class RectTransformExtensionTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly Canvas canvas;

    public RectTransformExtensionTests()
    {
        host.Backend.Window.width = 1280;
        host.Backend.Window.height = 720;
        host.Step();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.5f, 0.5f, -50f, -25f, 50f, 25f)]
    [InlineData(0f, 0f, 0f, 0f, 100f, 50f)]
    public void Resizing_keeps_the_pivot_where_it_is(float pivotX, float pivotY, float minX, float minY, float maxX, float maxY)
    {
        var rect = Rect("R", canvas.transform, new Vector2(pivotX, pivotY), new Vector2(100f, 50f));

        rect.SetSize(new Vector2(200f, 100f));

        Assert.Equal(new Vector2(200f, 100f), rect.GetSize());
        // Compares how far the edges moved from the 100 x 50 start. Growing by 100 x 50 around a
        // centre pivot moves them by 50 and 25 each way, while pivot (0, 0) keeps the lower left
        // edges and moves the others by 100 and 50.
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rect.offsetMin - Offsets(pivotX, pivotY, 100f, 50f).min, rect.offsetMax - Offsets(pivotX, pivotY, 100f, 50f).max));
    }

    [Fact]
    public void Corners_sizes_and_parents_follow_the_rectangle()
    {
        var parent = Rect("Parent", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 300f));
        var rect = Rect("R", parent.transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f));

        // The pivot is central, so a lower left corner at zero puts it at half of 100 x 50.
        rect.SetLeftBottomPosition(Vector2.Zero);
        Assert.Equal((50f, 25f), (rect.localPosition.X, rect.localPosition.Y));
        Assert.Equal(2f, rect.GetAspect());
        rect.FitIntoParent();
        Assert.Equal(parent.rect.size, rect.rect.size);
        Assert.Same(canvas, rect.transform.GetCanvas());
        Assert.Null(new SceneObject("Plain").GetRT());
        Assert.Null(new SceneObject("Alone").transform.GetCanvas());
    }

    private static (Vector2 min, Vector2 max) Offsets(float pivotX, float pivotY, float width, float height) =>
        (new Vector2(-width * pivotX, -height * pivotY), new Vector2(width * (1f - pivotX), height * (1f - pivotY)));

    private static RectTransform Rect(string name, Transform parent, Vector2 pivot, Vector2 size)
    {
        var owner = new SceneObject(name, parent);
        var rect = owner.AddComponent<RectTransform>();
        rect.pivot = pivot;
        rect.sizeDelta = size;
        return rect;
    }
}
