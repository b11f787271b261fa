using System.Runtime.InteropServices;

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
    private int drawIndex;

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

    public void Draw(DrawList2D list, float screenHeight)
    {
        hitTargets.Clear();
        drawIndex = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (canvas.isActiveAndEnabled)
            {
                DrawTree(list, canvas.transform, canvas.renderOrder, 1f, true, screenHeight);
            }
        }
    }

    /// <summary>
    /// Lays out the active children with a rect transform, parents first: their parent's rectangle after its own
    /// layout is handed down rather than read again up the chain.
    /// </summary>
    private static void LayoutChildren(Transform parent, RectTransform parentRect)
    {
        var children = parent.children;
        if (children.Count == 0)
        {
            return;
        }

        var parentRectangle = parentRect.laidOut;
        var kept = parentRect.keptChildRects;
        kept.Begin(children.Count);
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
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

    private void DrawTree(DrawList2D list, Transform node, int order, float alpha, bool blocks, float screenHeight)
    {
        var components = node.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { isActiveAndEnabled: true } group:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
                    break;
                case Canvas nested when !nested.isRootCanvas:
                    if (!nested.isActiveAndEnabled)
                    {
                        return;
                    }

                    order = nested.renderOrder;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true } graphic)
            {
                Emit(list, graphic, order, alpha, screenHeight);
                if (graphic.raycastTarget && blocks)
                {
                    hitTargets.Add(new HitTarget(graphic, order, drawIndex));
                }
            }
        }

        var children = node.children;
        for (var c = 0; c < children.Count; c++)
        {
            if (children[c].sceneObject.activeSelf)
            {
                DrawTree(list, children[c], order, alpha, blocks, screenHeight);
            }
        }
    }

    private void Emit(DrawList2D list, Graphic graphic, int order, float alpha, float screenHeight)
    {
        graphic.drawCall = -1;
        var index = drawIndex++;
        var source = CollectionsMarshal.AsSpan(graphic.geometry.vertices);
        var tint = graphic.tint;
        tint.a *= alpha;
        if (source.Length < 4 || tint.a <= 0.001f)
        {
            return;
        }

        list.Begin(graphic.drawKind, graphic.mainTexture ?? Texture2D.whiteTexture, order, index, -1, graphic, null, graphic.drawnText, graphic.drawnFontSize);
        list.AddTransformed(source, graphic.transform.localToWorldMatrix, screenHeight, tint);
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
