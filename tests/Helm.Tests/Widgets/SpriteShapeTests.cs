/*
 * Checks the quads that SpriteShapes writes into a WidgetGeometry for nine-slice and filled
 * sprites. Each test passes plain rectangles, reads back the positions and texture coordinates,
 * and compares them with values worked out by hand; no scene or frame is needed. Each quad takes
 * four vertices in a row, which the index arithmetic relies on.
 */
namespace Helm.Tests;

public sealed class SpriteShapeTests
{
    private static readonly Rect Unit = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Left and right borders are 10 and 20. At width 15 they do not fit, so both shrink by 15 / 30
    /// to 5 and 10; at width 30 they just fit. Either way the middle column has no width.
    /// </summary>
    public static TheoryData<int, int, bool, int, float[]> Slices => new()
    {
        // rectangle width, height, centre drawn, quads, the column edges (x) of the slices
        { 100, 60, true, 9, [0f, 10f, 80f, 100f] },
        { 100, 60, false, 8, [0f, 10f, 80f, 100f] },
        { 15, 60, true, 9, [0f, 5f, 5f, 15f] },
        { 30, 60, true, 9, [0f, 10f, 10f, 30f] },
    };

    [Theory]
    [MemberData(nameof(Slices))]
    public void Nine_slices_keep_the_borders_and_stretch_the_rest(int width, int height, bool centre, int quads, float[] columns)
    {
        var texture = new Texture2D(64, 64);
        var sprite = new SpriteData();
        sprite.SetRect(0, 0, 32, 32);
        sprite.SetBorder(10, 4, 20, 6);
        var geometry = new WidgetGeometry();
        var uv = new Rect(0f, 0f, 0.5f, 0.5f);

        SpriteShapes.NineSlice(geometry, new Rect(0f, 0f, width, height), uv, sprite, texture, 1f, centre, new Color32(255, 255, 255, 255));

        var xs = Enumerable.Range(0, geometry.vertexCount).Select(i => geometry[i].position.X).Distinct().Order().ToArray();
        Assert.Equal(columns.Distinct().ToArray(), xs);
        // An empty middle column drops one quad from each of the three rows, so 9 becomes 6.
        Assert.Equal(quads - (columns[1] == columns[2] ? 3 : 0), geometry.quadCount);
        var corner = Enumerable.Range(0, 4).Select(i => geometry[i]).ToArray();
        // The first quad is the corner at x 0, y 0, and its vertex 0 lies on the inner edge of the
        // 4 pixel border. Texture v runs against y: y 0 has v 0.5 and y 4 has 0.5 - 4/64.
        Assert.Equal(new Vector2(0f, 4f * Math.Min(1f, height / 10f)), corner[0].position);
        Assert.Equal(new Vector2(0f, 0.5f - (4f / 64f)), corner[0].uv);
        Assert.Equal(new Vector2(10f / 64f, 0.5f), corner[2].uv);
    }

    public static TheoryData<FillDirection, bool, float, int, float[]> Fills => new()
    {
        // direction, inverted, amount, quads, the covered box: x min, y min, x max, y max (in a 100 x 100 rectangle)
        { FillDirection.Horizontal, false, 0.25f, 1, [0f, 0f, 25f, 100f] },
        { FillDirection.Horizontal, true, 0.25f, 1, [75f, 0f, 100f, 100f] },
        { FillDirection.Vertical, false, 0.4f, 1, [0f, 0f, 100f, 40f] },
        { FillDirection.Vertical, true, 0.4f, 1, [0f, 60f, 100f, 100f] },
        { FillDirection.Radial360, false, 0.25f, 1, [50f, 50f, 100f, 100f] },
        { FillDirection.Radial360, false, 0.5f, 2, [50f, 0f, 100f, 100f] },
        { FillDirection.Radial360, true, 0.5f, 2, [0f, 0f, 50f, 100f] },
        { FillDirection.Radial360, false, 1f, 4, [0f, 0f, 100f, 100f] },
        { FillDirection.Radial360, false, 0f, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_sprites_cover_the_part_asked_for(FillDirection direction, bool invert, float amount, int quads, float[] box)
    {
        var geometry = new WidgetGeometry();
        SpriteShapes.Fill(geometry, new Rect(0f, 0f, 100f, 100f), Unit, direction, amount, invert, new Color32(255, 255, 255, 255));

        Assert.Equal(quads, geometry.quadCount);
        // Min and Max throw on an empty sequence of floats, so an amount of 0 ends here.
        if (quads == 0)
        {
            return;
        }

        var points = Enumerable.Range(0, geometry.vertexCount).Select(i => geometry[i]).ToArray();
        Assert.Equal(box[0], points.Min(p => p.position.X), 3);
        Assert.Equal(box[1], points.Min(p => p.position.Y), 3);
        Assert.Equal(box[2], points.Max(p => p.position.X), 3);
        Assert.Equal(box[3], points.Max(p => p.position.Y), 3);
        // Position and texture coordinate keep the same relation at each vertex, so a partial fill
        // cuts the picture off and does not squeeze it.
        Assert.All(points, p =>
        {
            Assert.Equal(p.position.X / 100f, p.uv.X, 3);
            Assert.Equal(1f - (p.position.Y / 100f), p.uv.Y, 3);
        });
    }

    /// <summary>
    /// An amount of 0.0625 is 22.5 degrees, which meets the edge y = 100 at x = 50 + 50 x tan 22.5
    /// = 70.71. At 0.125, or 45 degrees, the sweep reaches the corner, and after that it runs down
    /// the edge x = 100.
    /// </summary>
    public static TheoryData<float, float, float> RadialEdges => new()
    {
        // amount, then the sweep's last point: x, y (100 x 100 rectangle centred at 50, 50; clockwise from the top)
        { 0.0625f, 70.71f, 100f },
        { 0.125f, 100f, 100f },
        { 0.1875f, 100f, 70.71f },
        { 0.3125f, 100f, 29.29f },
        { 0.75f, 0f, 50f },
    };

    [Theory]
    [MemberData(nameof(RadialEdges))]
    public void A_radial_fill_ends_where_its_angle_meets_the_edge(float amount, float x, float y)
    {
        var geometry = new WidgetGeometry();
        SpriteShapes.Fill(geometry, new Rect(0f, 0f, 100f, 100f), Unit, FillDirection.Radial360, amount, false, new Color32(255, 255, 255, 255));

        // The quadrant where the sweep stops is written last: its quad begins at the centre and
        // finishes at the sweep's end, so these are the fourth vertex from the end and the last.
        var end = geometry[geometry.vertexCount - 1].position;
        var centre = geometry[geometry.vertexCount - 4].position;
        Assert.Equal(new Vector2(50f, 50f), centre);
        Assert.Equal(x, end.X, 1);
        Assert.Equal(y, end.Y, 1);
    }
}
