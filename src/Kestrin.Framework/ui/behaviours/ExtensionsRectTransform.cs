/*
 * Converts between normalised, local and world positions of canvas rectangles, and moves or
 * resizes a rectangle by writing its anchors, offsets or local position. Methods that need the
 * enclosing rectangle go through Parent, which looks one level up, while the canvas lookup climbs
 * until it finds a canvas. The corner setters turn a corner into a pivot position and hand it to
 * Place; the width and height setters go through SetSize. Corner placement uses the size at the
 * time of the call, so resize first and place afterwards.
 */
using System.Globalization;
using System.Numerics;
using Helm;

namespace Framework;

/// <summary>
/// Extension operations on the canvas widgets' rect transforms: the enclosing canvas, normalised and absolute
/// positions, sizes, and placing or resizing a rectangle by a corner or its pivot. Stateless.
/// </summary>
public static class ExtensionsRectTransform
{
    /// <summary>The nearest canvas on the transform or, going up, on one of its ancestors.</summary>
    public static Canvas? GetCanvas(this Transform trans)
    {
        // Starts at the transform itself, so an object that carries a canvas is its own answer.
        for (var t = trans; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }

        return null;
    }

    public static RectTransform? GetCanvasRectTransform(this Transform child) => child.GetCanvas()?.GetComponent<RectTransform>();

    /// <summary>The position of the pivot accumulated from the root of the hierarchy down, anchors and pivots included.</summary>
    public static Vector2 GetCanvasPosition(this RectTransform rT)
    {
        var chain = new List<RectTransform>();
        // Stops at the first ancestor without a RectTransform, even if one further up has it. The
        // chain holds at least rT, so chain[0] below exists.
        for (RectTransform? r = rT; r is not null; r = Parent(r))
        {
            chain.Add(r);
        }

        // Collected from child to root, but each step needs its parent's rect first.
        chain.Reverse();
        var p = Vector2.Zero;
        var prev = chain[0].rect;
        for (var i = 0; i < chain.Count; i++)
        {
            var element = chain[i];
            // Stays zero for the root, which has no enclosing rectangle here and so adds only its
            // anchored position.
            var anchor = default(Rect);
            if (i > 0)
            {
                // Anchors are fractions of the parent's rect. With prev.x -50 and prev.xMax 50,
                // anchors 0.5 and 1 give 0 and 50; a pivot of 0.5 then adds 0 + 50 * 0.5 = 25.
                // Scale and rotation play no part in the sum.
                var xMin = Lerp(prev.x, prev.xMax, element.anchorMin.X);
                var xMax = Lerp(prev.x, prev.xMax, element.anchorMax.X);
                var yMin = Lerp(prev.y, prev.yMax, element.anchorMin.Y);
                var yMax = Lerp(prev.y, prev.yMax, element.anchorMax.Y);
                anchor = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
            }

            p += element.anchoredPosition;
            p += new Vector2(anchor.x + (anchor.width * element.pivot.X), anchor.y + (anchor.height * element.pivot.Y));
            prev = element.rect;
        }

        return p;
    }

    /// <summary>Where the parent's pivot lies, normalised to the rectangle's own size; the rectangle's pivot without a parent.</summary>
    public static Vector2 GetParentPivotInsideMyRect(this RectTransform rT, bool debug)
    {
        if (Parent(rT) is not { } q)
        {
            return rT.pivot;
        }

        // A parent that is itself the top rectangle counts as unshifted.
        var offset = Parent(q) is null ? Vector2.Zero : q.anchoredPosition;
        var qr = q.rect;
        var own = rT.rect;
        // With a parent 200 wide, its pivot at 0.5, no offset, anchorMin.X 0.25 and an own width
        // of 100, this is (100 + 0 - 50) / 100 = 0.5. A zero own size gives infinity or NaN, not
        // an exception.
        var x = ((qr.width * q.pivot.X) + offset.X - (qr.width * rT.anchorMin.X)) / own.width;
        var y = ((qr.height * q.pivot.Y) + offset.Y - (qr.height * rT.anchorMin.Y)) / own.height;
        if (debug)
        {
            HelmLog.Log(LogType.Log, Invariant($"((({qr.width} * {q.pivot.X}) + {offset.X}) - ({qr.width} * {rT.anchorMin.X})) / {own.width}"));
            HelmLog.Log(LogType.Log, Invariant($"x={x}"));
            HelmLog.Log(LogType.Log, Invariant($"((({qr.height} * {q.pivot.Y}) + {offset.Y}) - ({qr.height} * {rT.anchorMin.Y})) / {own.height}"));
            HelmLog.Log(LogType.Log, Invariant($"y={y}"));
        }

        return new Vector2(x, y);
    }

    /// <summary>The mouse in the main camera's viewport (0 to 1) times the size of the canvas rectangle.</summary>
    public static Vector2 GetMousePositionInCanvas(this RectTransform rT)
    {
        var camera = Camera.main;
        var canvas = rT.transform.GetCanvasRectTransform();
        if (camera is null || canvas is null)
        {
            // The same value as a mouse in the viewport's zero corner, so callers can't tell the
            // two apart.
            return Vector2.Zero;
        }

        var viewport = camera.ScreenToViewportPoint(new Vector3(Input.mousePosition, 0f));
        return new Vector2(viewport.X * canvas.rect.width, viewport.Y * canvas.rect.height);
    }

    /// <summary>
    /// Zero without a parent rectangle; z is 0 whatever the parent's depth.
    /// </summary>
    public static Vector3 GetAnchorMinPosition(this RectTransform rT) => Parent(rT) is { } parent ? new Vector3(parent.NormalizedToPosition(rT.anchorMin), 0f) : Vector3.Zero;

    public static Vector3 GetAnchorMaxPosition(this RectTransform rT) => Parent(rT) is { } parent ? new Vector3(parent.NormalizedToPosition(rT.anchorMax), 0f) : Vector3.Zero;

    public static Vector2 NormalizedToPosition(this RectTransform rT, Vector2 normalizedPosition)
    {
        var world = rT.position;
        var r = rT.rect;
        // Not clamped, so fractions outside 0 to 1 land outside the rectangle. With world.X 300,
        // r.x -50 and width 100, 0.25 gives 275.
        return new Vector2(world.X + r.x + (normalizedPosition.X * r.width), world.Y + r.y + (normalizedPosition.Y * r.height));
    }

    public static Vector3 PositionToNormalized(this RectTransform rT, Vector3 position)
    {
        var b = rT.position - new Vector3(rT.sizeDelta.X / 2f, rT.sizeDelta.Y / 2f, 0f);
        var v = position - b;
        // Only x and y are normalised; z remains a plain difference in depth.
        return new Vector3(v.X / rT.rect.width, v.Y / rT.rect.height, v.Z);
    }

    /// <summary>
    /// The pivot's own fraction maps to zero.
    /// </summary>
    public static Vector2 NormalizedPositionToLocalPosition(this RectTransform rT, Vector2 normalizedPointPosition) => rT.sizeDelta * (normalizedPointPosition - rT.pivot);

    public static RectTransform? GetRT(this SceneObject? g) => g?.GetComponent<RectTransform>();

    public static RectTransform? GetRT(this Component? g) => g?.sceneObject.GetComponent<RectTransform>();

    public static void SetDefaultScale(this RectTransform trans) => trans.localScale = Vector3.One;

    public static void SetPivotAndAnchors(this RectTransform trans, Vector2 aVec)
    {
        trans.pivot = aVec;
        // Equal anchors span none of the parent's size.
        trans.anchorMin = aVec;
        trans.anchorMax = aVec;
    }

    public static Vector2 GetSize(this RectTransform trans) => trans.rect.size;

    public static float GetWidth(this RectTransform trans) => trans.rect.width;

    public static float GetHeight(this RectTransform trans) => trans.rect.height;

    public static float GetAspect(this RectTransform trans) => trans.rect.width / trans.rect.height;

    public static void SetPositionOfPivot(this RectTransform trans, Vector2 newPos) => Place(trans, newPos.X, newPos.Y);

    /// <summary>
    /// localPosition places the pivot, so the corner is shifted by the pivot's share of the size:
    /// width 200, pivot 0.25 and a left edge wanted at 10 put the pivot at 60.
    /// </summary>
    public static void SetLeftBottomPosition(this RectTransform trans, Vector2 newPos) =>
        Place(trans, newPos.X + (trans.pivot.X * trans.rect.width), newPos.Y + (trans.pivot.Y * trans.rect.height));

    /// <summary>
    /// The top lies 1 - pivot.Y of the height above the pivot, hence the subtraction.
    /// </summary>
    public static void SetLeftTopPosition(this RectTransform trans, Vector2 newPos) =>
        Place(trans, newPos.X + (trans.pivot.X * trans.rect.width), newPos.Y - ((1f - trans.pivot.Y) * trans.rect.height));

    public static void SetRightBottomPosition(this RectTransform trans, Vector2 newPos) =>
        Place(trans, newPos.X - ((1f - trans.pivot.X) * trans.rect.width), newPos.Y + (trans.pivot.Y * trans.rect.height));

    public static void SetRightTopPosition(this RectTransform trans, Vector2 newPos) =>
        Place(trans, newPos.X - ((1f - trans.pivot.X) * trans.rect.width), newPos.Y - ((1f - trans.pivot.Y) * trans.rect.height));

    /// <summary>Resizes around the pivot: the pivot stays where it is.</summary>
    public static void SetSize(this RectTransform trans, Vector2 newSize)
    {
        // Taken once, before either offset is written, because both must share the same
        // difference. Growing by 100 with pivot.X 0.25 moves the left side by -25 and the right by
        // +75.
        var delta = newSize - trans.rect.size;
        trans.offsetMin -= new Vector2(delta.X * trans.pivot.X, delta.Y * trans.pivot.Y);
        trans.offsetMax += new Vector2(delta.X * (1f - trans.pivot.X), delta.Y * (1f - trans.pivot.Y));
    }

    /// <summary>
    /// Passing the current height makes the vertical difference zero.
    /// </summary>
    public static void SetWidth(this RectTransform trans, float newSize) => trans.SetSize(new Vector2(newSize, trans.rect.height));

    public static void SetHeight(this RectTransform trans, float newSize) => trans.SetSize(new Vector2(trans.rect.width, newSize));

    /// <summary>Makes the rectangle fill its parent.</summary>
    public static void FitIntoParent(this RectTransform rT)
    {
        rT.anchorMin = Vector2.Zero;
        rT.anchorMax = Vector2.One;
        rT.offsetMin = Vector2.Zero;
        rT.offsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Null both at the top of the hierarchy and when the direct parent has no RectTransform.
    /// </summary>
    private static RectTransform? Parent(RectTransform rT) => rT.transform.parent?.sceneObject.GetComponent<RectTransform>();

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Keeps z, so placing doesn't change depth.
    /// </summary>
    private static void Place(RectTransform trans, float x, float y) => trans.localPosition = new Vector3(x, y, trans.localPosition.Z);

    /// <summary>
    /// Takes a FormattableString because a plain string would already be formatted with the current
    /// culture, possibly with decimal commas.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
