using Helm;

namespace Game.Match;

/// <summary>The few vector helpers the match needs beyond the numerics library.</summary>
public static class MatchMath
{
    /// <summary>The heading that looks along <paramref name="direction"/>'s horizontal part (+Z forward, Y up).</summary>
    public static Quaternion LookRotation(Vector3 direction) =>
        HelmMath.Euler(0f, MathF.Atan2(direction.X, direction.Z) * HelmMath.Rad2Deg, 0f);

    /// <summary>Degrees between two vectors, 0..180; 0 when one is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        return lengths <= 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * HelmMath.Rad2Deg;
    }
}
