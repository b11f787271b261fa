namespace Helm;

/// <summary>
/// Rotation helpers in the engine's conventions: degrees, left-handed, Y up, +Z forward; Euler angles apply
/// Z, then X, then Y, and are reported in 0..360.
/// </summary>
public static class HelmMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    private const int RecentRotationCount = 64;

    /// <summary>
    /// The last rotations made on this thread, by their angles' exact bits: figures set many joints to the same angles
    /// frame after frame, and the runtime's sine and cosine are slow in their precompiled form.
    /// </summary>
    [ThreadStatic]
    private static RecentRotation[]? recentRotations;

    /// <summary>The rotation of Euler angles in degrees: about Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var xBits = BitConverter.SingleToInt32Bits(x);
        var yBits = BitConverter.SingleToInt32Bits(y);
        var zBits = BitConverter.SingleToInt32Bits(z);
        var recent = recentRotations ??= new RecentRotation[RecentRotationCount];
        var slot = (int)((uint)HashCode.Combine(xBits, yBits, zBits) % RecentRotationCount);
        ref var entry = ref recent[slot];
        if (entry.filled && entry.x == xBits && entry.y == yBits && entry.z == zBits)
        {
            return entry.rotation;
        }

        var rotation = Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);
        entry = new RecentRotation(xBits, yBits, zBits, rotation);
        return rotation;
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>The Euler angles in degrees (each in 0..360) that <see cref="Euler(Vector3)"/> turns back into this rotation.</summary>
    public static Vector3 ToEulerAngles(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var m12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        var sinX = Math.Clamp(-m12, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y;
        float z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            var m02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
            var m22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
            var m10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
            var m11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so all of it goes to yaw.
            var m20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            var m00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }

        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> as a critically damped spring that takes
    /// about <paramref name="smoothTime"/> seconds to get there; <paramref name="velocity"/> carries the spring's
    /// state between calls. It never overshoots the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var next = target + ((change + temp) * decay);
        if (Vector3.Dot(target - current, next - target) > 0f)
        {
            next = target;
            velocity = Vector3.Zero;
        }

        return next;
    }

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return wrapped >= 359.9999f ? 0f : wrapped;
    }

    private readonly struct RecentRotation(int x, int y, int z, Quaternion rotation)
    {
        public readonly bool filled = true;
        public readonly int x = x;
        public readonly int y = y;
        public readonly int z = z;
        public readonly Quaternion rotation = rotation;
    }
}
