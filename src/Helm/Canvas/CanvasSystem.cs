namespace Helm;

/// <summary>
/// The canvases' part of the frame. The layout pass (after the late updates) walks every enabled root canvas's
/// tree, parents first: scalers set the scale, layout groups and size fitters place their children, rectangles
/// are computed where they or their parents changed, and graphics make their quads where they or their rectangles
/// changed. The drawing pass walks the trees again in canvas order and adds each visible graphic's quads to the 2D
/// draw list (hierarchy order, later siblings in front) with the alpha of its canvas groups, and keeps the graphics
/// the pointer can hit for the next frame's pointer pass. Nothing allocates when nothing changes.
/// </summary>
internal sealed class CanvasSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<HitTarget> hitTargets = new();
    private readonly CanvasDrawWalk drawWalk = new();

    /// <summary>The graphics the pointer could hit when last drawn, back to front.</summary>
    internal List<HitTarget> targets => hitTargets;

    public void Add(Canvas canvas) => canvases.Add(canvas);

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    public void Layout()
    {
        CollectRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            canvas.scaler?.Apply();
            var rect = canvas.rectTransform;
            rect.drivingCanvas = canvas;
            rect.Refresh();
            rect.parts.Run(canvas.sceneObject, rect);
            LayoutChildren(canvas.transform, rect);
        }
    }

    /// <summary>Brings a subtree's rectangles and quads up to date at once (a forced layout rebuild).</summary>
    public static void LayoutNow(RectTransform start)
    {
        start.Refresh();
        start.parts.Run(start.sceneObject, start);
        LayoutChildren(start.transform, start);
    }

    public void Draw(DrawList2D list, float screenHeight) => drawWalk.Draw(list, roots, hitTargets, screenHeight);

    /// <summary>
    /// Lays out the active children with a rect transform, parents first: their parent's rectangle after its own
    /// layout is handed down rather than read again up the chain.
    /// </summary>
    private static void LayoutChildren(Transform parent, RectTransform parentRect)
    {
        if (parent.childCount == 0)
        {
            return;
        }

        var parentRectangle = parentRect.laidOut;
        var kept = parentRect.keptChildRects;
        kept.Begin(parent.childCount);
        for (var c = 0; c < parent.childCount; c++)
        {
            var child = parent.GetChild(c);
            if (!child.sceneObject.activeSelf)
            {
                continue;
            }

            var rect = kept.Of(c, child);
            if (rect is null)
            {
                continue;
            }

            rect.drivingCanvas = null;
            rect.Refresh(parentRectangle);
            rect.parts.Run(child.sceneObject, rect);
            LayoutChildren(child, rect);
        }
    }

    private void CollectRoots()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].isRootCanvas)
            {
                roots.Add(canvases[i]);
            }
        }

        // An insertion sort keeps canvases of one order in the order they were enabled, frame after frame.
        for (var i = 1; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var j = i - 1;
            while (j >= 0 && roots[j].sortingOrder > canvas.sortingOrder)
            {
                roots[j + 1] = roots[j];
                j--;
            }

            roots[j + 1] = canvas;
        }
    }

    /// <summary>A graphic the pointer can hit, with its place in the drawing order.</summary>
    internal readonly record struct HitTarget(Graphic graphic, int order, int index);
}
