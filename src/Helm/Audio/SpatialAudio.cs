namespace Helm;

/// <summary>The positional part of a source's mix: roll-off by distance and pan by direction from the listener.</summary>
internal static class SpatialAudio
{
    /// <summary>The gain (0 .. 1) at <paramref name="distance"/> from the listener.</summary>
    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, AnimationCurve? curve)
    {
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= minDistance)
                {
                    return 1f;
                }

                return maxDistance <= minDistance ? 0f : Math.Clamp(1f - ((distance - minDistance) / (maxDistance - minDistance)), 0f, 1f);
            case AudioRolloffMode.Custom:
                if (curve is null || maxDistance <= 0f)
                {
                    return 1f;
                }

                return Math.Clamp(curve.Evaluate(Math.Min(distance / maxDistance, 1f)), 0f, 1f);
            default:
                // Inverse distance, held at its value from the maximum distance on.
                var heard = Math.Min(distance, Math.Max(maxDistance, minDistance));
                return heard <= minDistance || heard <= 0f ? 1f : minDistance / heard;
        }
    }

    /// <summary>-1 (left of the listener) .. 1 (right): the sideways share of the direction to the source, 0 at the listener itself.</summary>
    public static float Pan(Transform listener, Vector3 offset, float distance)
    {
        if (distance <= 1e-6f)
        {
            return 0f;
        }

        var local = listener.InverseTransformDirection(offset);
        return Math.Clamp(local.X / distance, -1f, 1f);
    }
}
