using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// The canvases' drawing pass: each root canvas's tree in hierarchy order (later siblings in front), each enabled
/// graphic's quads added to the 2D draw list with the alpha of the enabled canvas groups above it, at the order of
/// the nearest enabled canvas, a disabled nested canvas hiding its subtree; the graphics the pointer can hit are
/// listed. The walk's path (which objects it enters, and their canvas groups, nested canvases and graphics, in
/// component order) is kept per root canvas while the scenes' structure stays as it was (no component added or
/// destroyed, no activity, parent or sibling order changed): only what it passes is read again each frame.
/// </summary>
internal sealed class CanvasDrawWalk
{
    private readonly List<Step> steps = new();
    private readonly List<KeptPath> paths = new();
    private long structure = long.MinValue;
    private int drawIndex;

    /// <summary>Draws the enabled root canvases in the order given, listing the graphics the pointer can hit in <paramref name="hitTargets"/>.</summary>
    public void Draw(DrawList2D list, List<Canvas> roots, List<CanvasSystem.HitTarget> hitTargets, float screenHeight)
    {
        hitTargets.Clear();
        drawIndex = 0;
        var now = SceneManager.structureVersion;
        if (now != structure)
        {
            structure = now;
            steps.Clear();
            paths.Clear();
        }

        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (canvas.isActiveAndEnabled)
            {
                Walk(list, PathOf(canvas), canvas.renderOrder, 1f, true, hitTargets, screenHeight);
            }
        }
    }

    /// <summary>Where the root canvas's path starts in the steps, laid down now if it was not kept.</summary>
    private int PathOf(Canvas root)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            if (ReferenceEquals(paths[i].root, root))
            {
                return paths[i].start;
            }
        }

        var start = steps.Count;
        LayDown(root.transform);
        paths.Add(new KeptPath(root, start));
        return start;
    }

    /// <summary>The steps of one object and, after its own, those of its active children.</summary>
    private void LayDown(Transform node)
    {
        var enter = steps.Count;
        steps.Add(new Step(StepKind.Enter, null));
        var components = node.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group:
                    steps.Add(new Step(StepKind.Group, group));
                    break;
                case Canvas nested when !nested.isRootCanvas:
                    steps.Add(new Step(StepKind.Nested, nested));
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic)
            {
                steps.Add(new Step(StepKind.Graphic, graphic));
            }
        }

        foreach (var child in node.children)
        {
            if (child.sceneObject.activeSelf)
            {
                LayDown(child);
            }
        }

        steps.Add(new Step(StepKind.Leave, null));
        CollectionsMarshal.AsSpan(steps)[enter].end = steps.Count;
    }

    /// <summary>Draws one object's graphics and then its children's, from its Enter step; gives the step after its Leave.</summary>
    private int Walk(DrawList2D list, int at, int order, float alpha, bool blocks, List<CanvasSystem.HitTarget> hitTargets, float screenHeight)
    {
        var path = CollectionsMarshal.AsSpan(steps);
        var end = path[at].end;
        var i = at + 1;
        for (; path[i].kind is StepKind.Group or StepKind.Nested; i++)
        {
            if (path[i].kind == StepKind.Group)
            {
                var group = Unsafe.As<CanvasGroup>(path[i].component!);
                if (group.isActiveAndEnabled)
                {
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
                }
            }
            else
            {
                var nested = Unsafe.As<Canvas>(path[i].component!);
                if (!nested.isActiveAndEnabled)
                {
                    return end;
                }

                order = nested.renderOrder;
            }
        }

        for (; path[i].kind == StepKind.Graphic; i++)
        {
            var graphic = Unsafe.As<Graphic>(path[i].component!);
            if (graphic.isActiveAndEnabled)
            {
                Emit(list, graphic, order, alpha, screenHeight);
                if (graphic.raycastTarget && blocks)
                {
                    hitTargets.Add(new CanvasSystem.HitTarget(graphic, order, drawIndex));
                }
            }
        }

        while (i < end - 1)
        {
            i = Walk(list, i, order, alpha, blocks, hitTargets, screenHeight);
        }

        return end;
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
        var matrix = graphic.transform.localToWorldMatrix;
        if (graphic.drawKind == DrawKind2D.TextRun)
        {
            matrix = DrawList2D.OriginOnPixel(matrix, screenHeight);
        }

        list.AddTransformed(source, matrix, screenHeight, tint);
    }

    private enum StepKind : byte
    {
        Enter,
        Group,
        Nested,
        Graphic,
        Leave,
    }

    /// <summary>
    /// One step of a kept path: an object entered (with the step after its Leave), a component passed (of the type its
    /// kind names, so the walk reads it without a type test), an object left.
    /// </summary>
    private struct Step(StepKind kind, Component? component)
    {
        public readonly StepKind kind = kind;
        public readonly Component? component = component;
        public int end;
    }

    private readonly record struct KeptPath(Canvas root, int start);
}
