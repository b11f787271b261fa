namespace Helm;

/// <summary>The quads of sliced and filled sprites, in the widget's space (y up) with texture coordinates from the top-left.</summary>
public static class SpriteShapes
{
    /// <summary>
    /// Nine quads: corners keep the sprite's borders (in units: pixels times <paramref name="pixelSize"/>, scaled down
    /// together when the rectangle is smaller than both borders), edges stretch along, the centre both ways.
    /// </summary>
    public static void NineSlice(WidgetGeometry target, Rect rect, Rect uv, SpriteData sprite, Texture2D texture, float pixelSize, bool fillCenter, Color32 color)
    {
        var left = sprite.borderLeft * pixelSize;
        var right = sprite.borderRight * pixelSize;
        var bottom = sprite.borderBottom * pixelSize;
        var top = sprite.borderTop * pixelSize;
        if (left + right > rect.width && left + right > 0f)
        {
            var shrink = rect.width / (left + right);
            left *= shrink;
            right *= shrink;
        }

        if (bottom + top > rect.height && bottom + top > 0f)
        {
            var shrink = rect.height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }

        Span<float> xs = [rect.x, rect.x + left, rect.xMax - right, rect.xMax];
        Span<float> ys = [rect.y, rect.y + bottom, rect.yMax - top, rect.yMax];
        var uLeft = sprite.borderLeft / (float)texture.width;
        var uRight = sprite.borderRight / (float)texture.width;
        var vBottom = sprite.borderBottom / (float)texture.height;
        var vTop = sprite.borderTop / (float)texture.height;
        Span<float> us = [uv.x, uv.x + uLeft, uv.xMax - uRight, uv.xMax];
        Span<float> vs = [uv.yMax, uv.yMax - vBottom, uv.y + vTop, uv.y];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if ((row == 1 && column == 1 && !fillCenter) || xs[column + 1] - xs[column] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }

                target.AddQuad(
                    new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]),
                    new Rect(us[column], vs[row + 1], us[column + 1] - us[column], vs[row] - vs[row + 1]),
                    color);
            }
        }
    }

    /// <summary>
    /// The part <paramref name="amount"/> of the picture: a strip from one side, or a clockwise sweep around the
    /// centre from the top (from the right, bottom or left for a <paramref name="startQuarter"/> of 1, 2 or 3).
    /// </summary>
    public static void Fill(WidgetGeometry target, Rect rect, Rect uv, FillDirection direction, float amount, bool invert, Color32 color, int startQuarter = 0)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        switch (direction)
        {
            case FillDirection.Horizontal:
                var w = rect.width * amount;
                var uw = uv.width * amount;
                target.AddQuad(
                    invert ? new Rect(rect.xMax - w, rect.y, w, rect.height) : new Rect(rect.x, rect.y, w, rect.height),
                    invert ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height),
                    color);
                break;
            case FillDirection.Vertical:
                var h = rect.height * amount;
                var vh = uv.height * amount;
                target.AddQuad(
                    invert ? new Rect(rect.x, rect.yMax - h, rect.width, h) : new Rect(rect.x, rect.y, rect.width, h),
                    invert ? new Rect(uv.x, uv.y, uv.width, vh) : new Rect(uv.x, uv.yMax - vh, uv.width, vh),
                    color);
                break;
            default:
                Radial(target, rect, uv, amount, invert, color, startQuarter);
                break;
        }
    }

    /// <summary>Four quarter sweeps, each a quad fanned from the centre; the last one partly swept.</summary>
    private static void Radial(WidgetGeometry target, Rect rect, Rect uv, float amount, bool invert, Color32 color, int startQuarter)
    {
        var centre = new Vector2(rect.x + (rect.width / 2f), rect.y + (rect.height / 2f));
        var half = new Vector2(rect.width / 2f, rect.height / 2f);
        var uvCentre = new Vector2(uv.x + (uv.width / 2f), uv.y + (uv.height / 2f));
        var uvHalf = new Vector2(uv.width / 2f, uv.height / 2f);
        for (var quarter = 0; quarter < 4; quarter++)
        {
            var part = Math.Clamp((amount * 4f) - quarter, 0f, 1f);
            if (part <= 0f)
            {
                break;
            }

            // The top-right quarter in a square from -1 to 1, swept clockwise from straight up.
            var angle = part * MathF.PI / 2f;
            Vector2 corner;
            Vector2 end;
            if (angle <= MathF.PI / 4f + 1e-6f)
            {
                end = new Vector2(MathF.Tan(angle), 1f);
                corner = end;
            }
            else
            {
                corner = new Vector2(1f, 1f);
                end = new Vector2(1f, part >= 1f ? 0f : 1f / MathF.Tan(angle));
            }

            var turn = (quarter + startQuarter) & 3;
            target.AddQuad(
                Corner(Vector2.Zero, turn, invert, centre, half, uvCentre, uvHalf, color),
                Corner(new Vector2(0f, 1f), turn, invert, centre, half, uvCentre, uvHalf, color),
                Corner(corner, turn, invert, centre, half, uvCentre, uvHalf, color),
                Corner(end, turn, invert, centre, half, uvCentre, uvHalf, color));
        }
    }

    private static Vertex2D Corner(Vector2 unit, int quarter, bool invert, Vector2 centre, Vector2 half, Vector2 uvCentre, Vector2 uvHalf, Color32 color)
    {
        for (var i = 0; i < quarter; i++)
        {
            unit = new Vector2(unit.Y, -unit.X);
        }

        if (invert)
        {
            unit.X = -unit.X;
        }

        return new Vertex2D(centre + (unit * half), new Vector2(uvCentre.X + (unit.X * uvHalf.X), uvCentre.Y - (unit.Y * uvHalf.Y)), color);
    }
}
