using System.Runtime.InteropServices;

namespace Helm;

/// <summary>
/// The order one view draws its see-through meshes in: those in queues above <see cref="Shader.LastOpaqueQueue"/>,
/// which follow every opaque mesh in a frame's render-queue order, go by queue and within a queue farthest first, so
/// each blends over what lies behind it. They write no depth, so nothing see-through hides what lies behind it either.
/// </summary>
public static class SeeThroughOrder
{
    /// <summary>
    /// Sorts the see-through tail of <paramref name="meshes"/> (in render-queue order) for <paramref name="view"/>:
    /// by queue, then from the farthest to the nearest, equal distances keeping their order. Distance is from the
    /// camera's position, or along its forward direction for an orthographic view. Opaque meshes are not moved.
    /// </summary>
    public static void Sort(List<MeshDraw> meshes, in CameraView view)
    {
        var all = CollectionsMarshal.AsSpan(meshes);
        var start = all.Length;
        while (start > 0 && all[start - 1].renderQueue > Shader.LastOpaqueQueue)
        {
            start--;
        }

        var tail = all[start..];
        for (var i = 1; i < tail.Length; i++)
        {
            var moving = tail[i];
            var distance = Distance(moving, view);
            var j = i - 1;
            while (j >= 0 && DrawsAfter(tail[j], moving, distance, view))
            {
                tail[j + 1] = tail[j];
                j--;
            }

            tail[j + 1] = moving;
        }
    }

    /// <summary>True when <paramref name="placed"/> must draw after <paramref name="moving"/>: a higher queue, or the same queue and nearer.</summary>
    private static bool DrawsAfter(in MeshDraw placed, in MeshDraw moving, float movingDistance, in CameraView view) =>
        placed.renderQueue != moving.renderQueue ? placed.renderQueue > moving.renderQueue : Distance(placed, view) < movingDistance;

    private static float Distance(in MeshDraw mesh, in CameraView view)
    {
        var offset = mesh.localToWorld.Translation - view.position;
        return view.orthographic ? Vector3.Dot(offset, view.forward) : offset.LengthSquared();
    }
}
