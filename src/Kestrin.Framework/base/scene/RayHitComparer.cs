using Helm;

namespace Framework;

/// <summary>Orders ray hits by distance; a hit without a collider sorts first from either side.</summary>
public sealed class RayHitComparer : Comparer<RaycastHit>
{
    public override int Compare(RaycastHit x, RaycastHit y)
    {
        if (x.collider is null || y.collider is null)
        {
            return -1;
        }

        return x.distance.CompareTo(y.distance);
    }
}
