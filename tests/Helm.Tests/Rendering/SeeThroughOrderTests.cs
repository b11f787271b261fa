/*
 * Checks the order in which a view's meshes are drawn. SeeThroughOrder.Sort rearranges the list in
 * place for one camera: queues up to 2500 keep their given order, and later ones go by queue and
 * then from far to near, with ties left as they were. The table covers one rule a row, and a
 * separate test sorts the same list again for another camera.
 */
namespace Helm.Tests;

public sealed class SeeThroughOrderTests
{
    // A camera at the origin looking along +z; each mesh is (name, render queue, x, z), listed in render-queue order.
    public static TheoryData<string, bool, (string Name, int Queue, float X, float Z)[], string> Frames => new()
    {
        {
            "see-through meshes go farthest first after the opaque ones, which keep their order",
            false,
            [("far wall", 2000, 0f, 9f), ("near box", 2000, 0f, 1f), ("near net", 3000, 0f, 2f), ("far net", 3000, 0f, 8f), ("middle net", 3000, 0f, 5f)],
            "far wall, near box, far net, middle net, near net"
        },
        {
            "a higher queue draws later however far it is",
            false,
            [("near glow", 3000, 0f, 1f), ("far spark", 3100, 0f, 9f)],
            "near glow, far spark"
        },
        {
            "equal distances keep their order",
            false,
            [("first", 3000, 3f, 4f), ("second", 3000, -3f, 4f), ("farther", 3000, 0f, 6f)],
            "farther, first, second"
        },
        {
            "the last opaque queue is not sorted, the next is",
            false,
            [("near cutout", 2500, 0f, 1f), ("far cutout", 2500, 0f, 9f), ("near glass", 2501, 0f, 2f), ("far glass", 2501, 0f, 8f)],
            "near cutout, far cutout, far glass, near glass"
        },
        {
            "a perspective view measures from the camera",
            false,
            [("ahead", 3000, 0f, 5f), ("off to the side", 3000, 100f, 2f)],
            "off to the side, ahead"
        },
        {
            "an orthographic view measures along its direction",
            true,
            [("off to the side", 3000, 100f, 2f), ("ahead", 3000, 0f, 5f)],
            "ahead, off to the side"
        },
    };

    /// <summary>
    /// Perspective and orthographic rows can order the same two meshes differently: (100, 2) is
    /// about 100 from the camera but only 2 deep along its direction, against 5 and 5 for the mesh
    /// straight ahead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void A_views_see_through_meshes_draw_by_queue_then_from_far_to_near(string what, bool orthographic, (string Name, int Queue, float X, float Z)[] given, string expected)
    {
        var meshes = new List<MeshDraw>();
        foreach (var (_, queue, x, z) in given)
        {
            meshes.Add(new MeshDraw { primitive = PrimitiveType.Cube, localToWorld = Matrix4x4.CreateTranslation(x, 0f, z), renderQueue = queue });
        }

        var view = new CameraView { position = Vector3.Zero, forward = Vector3.UnitZ, up = Vector3.UnitY, orthographic = orthographic };

        SeeThroughOrder.Sort(meshes, view);

        // MeshDraw is matched back to its name by position and queue, so no two meshes of a row
        // may share both, or Single throws.
        var names = meshes.Select(mesh => given.Single(g => new Vector3(g.X, 0f, g.Z) == mesh.localToWorld.Translation && g.Queue == mesh.renderQueue).Name);
        Assert.True(expected == string.Join(", ", names), what + ": " + string.Join(", ", names));
    }

    [Fact]
    public void Sorting_for_one_view_then_another_gives_each_its_own_order()
    {
        // From z -10 the meshes are 6 and 14 away, so the one at z 4 comes first; from z 10 the
        // distances swap and so must the order.
        var meshes = new List<MeshDraw>
        {
            new() { localToWorld = Matrix4x4.CreateTranslation(0f, 0f, -4f), renderQueue = Shader.TransparentQueue },
            new() { localToWorld = Matrix4x4.CreateTranslation(0f, 0f, 4f), renderQueue = Shader.TransparentQueue },
        };
        var front = new CameraView { position = new Vector3(0f, 0f, -10f), forward = Vector3.UnitZ };
        var back = new CameraView { position = new Vector3(0f, 0f, 10f), forward = -Vector3.UnitZ };

        SeeThroughOrder.Sort(meshes, front);
        Assert.Equal(4f, meshes[0].localToWorld.Translation.Z);
        SeeThroughOrder.Sort(meshes, back);
        Assert.Equal(-4f, meshes[0].localToWorld.Translation.Z);
        // Back to the first view, starting from the order the second one left, so a result must
        // not depend on an earlier sort.
        SeeThroughOrder.Sort(meshes, front);
        Assert.Equal(4f, meshes[0].localToWorld.Translation.Z);
    }
}
