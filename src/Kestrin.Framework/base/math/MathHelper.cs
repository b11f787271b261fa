using System.Numerics;
using System.Buffers.Binary;
using Helm;

namespace Framework;

/// <summary>
/// Small numeric and vector operations: clamping, ratios and remapping, multi-point interpolation, random ranges,
/// vector component edits, direction tests, closest points, screen positions, frame-time conversions and a byte
/// form of 3D vectors. Angles are in degrees. Main thread only (<see cref="GetBytes"/> returns a shared buffer).
/// </summary>
public static class MathHelper
{
    private const double TicksPerMillisecond = 10000.0;

    public static readonly float GoldenRatio = 1.618034f;
    public static readonly Vector3 vectPositiveMaxValue = new(float.MaxValue);
    public static readonly Vector3 MinusOne = new(-1f, -1f, -1f);
    public static readonly Vector3 OneLeft = new(-1f, 1f, 1f);
    public static readonly Vector3 OneDown = new(1f, -1f, 1f);
    public static readonly Vector3 OneBack = new(1f, 1f, -1f);
    public static readonly Vector3 OneLeftDown = new(-1f, -1f, 1f);
    public static readonly Vector3 OneDownBack = new(1f, -1f, -1f);
    public static readonly Vector3 OneLeftBack = new(-1f, 1f, -1f);
    public static readonly Vector3 OneLeftDownBack = new(-1f, -1f, -1f);
    public static readonly Vector3 RightForward = new(1f, 0f, 1f);

    /// <summary>The buffer <see cref="GetBytes"/> writes and returns; every call overwrites it.</summary>
    private static readonly byte[] memVector3 = new byte[12];

    public static T Clamp<T>(T value, T min, T max)
        where T : IComparable<T>
    {
        if (value.CompareTo(min) < 0)
        {
            return min;
        }

        return value.CompareTo(max) <= 0 ? value : max;
    }

    /// <summary>Below <paramref name="min"/> gives min, else above <paramref name="max"/> gives max; min is tested first.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static void GetMinMax<T>(T first, T second, out T min, out T max)
        where T : IComparable<T>
    {
        if (first.CompareTo(second) <= 0)
        {
            min = first;
            max = second;
        }
        else
        {
            min = second;
            max = first;
        }
    }

    /// <summary>True when the two enumeration values share a set bit.</summary>
    public static bool Contains<T>(T value, T flags)
        where T : struct, Enum => (Convert.ToInt32(value) & Convert.ToInt32(flags)) != 0;

    public static T AddEnum<T>(this T me, T toAdd)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), Convert.ToInt64(me) | Convert.ToInt64(toAdd));

    public static T ToggleEnum<T>(this T me, T toToggle)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), Convert.ToInt64(me) ^ Convert.ToInt64(toToggle));

    public static T RemoveEnum<T>(this T me, T toRemove)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), Convert.ToInt64(me) & ~Convert.ToInt64(toRemove));

    /// <summary>An angle above 180 is mirrored to 360 − angle, clamped, and brought back into 0..360 when negative.</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        var a = angle > 180f ? 360f - angle : angle;
        a = Clamp(a, from, to);
        return a < 0f ? a + 360f : a;
    }

    public static float Ratio(float val, float min, float max) => min == max ? 0f : (val - min) / (max - min);

    public static float ClampedRatio(float val, float min, float max) => min == max ? 0f : Clamp01((val - min) / (max - min));

    public static float Remap(float value, float fromMin, float fromMax, float toMin, float toMax)
    {
        if (fromMin == fromMax || toMin == toMax)
        {
            return toMin;
        }

        return ((value - fromMin) / (fromMax - fromMin) * (toMax - toMin)) + toMin;
    }

    public static float RemapClamped(float value, float fromMin, float fromMax, float toMin, float toMax)
    {
        if (fromMin == fromMax || toMin == toMax)
        {
            return toMin;
        }

        return Remap(Clamp(value, fromMin, fromMax), fromMin, fromMax, toMin, toMax);
    }

    public static float Smooth(float current, float ratio, float previous)
    {
        var r = Clamp01(ratio);
        return (r * current) + ((1f - r) * previous);
    }

    /// <summary>Rounds to <paramref name="digit"/> decimal places in double precision, a tie going to the even digit.</summary>
    public static float Round(float val, int digit) => (float)System.Math.Round((double)val, digit, MidpointRounding.ToEven);

    /// <summary>True when <paramref name="nbr"/> lies between the two ends of the interval, both included, in either order.</summary>
    public static bool Includes(Vector2 interval, float nbr) => (interval.X <= nbr && nbr <= interval.Y) || (interval.X >= nbr && nbr >= interval.Y);

    public static bool Includes(Vector2 interval, int nbr) => Includes(interval, (float)nbr);

    /// <summary>Scanning from the last element, the index of the first one at or below <paramref name="value"/>; 0 when none is.</summary>
    public static int FindIndexOfValueSuperiorTo(float[] array, float value)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (var i = array.Length - 1; i >= 0; i--)
        {
            if (array[i] <= value)
            {
                return i;
            }
        }

        return 0;
    }

    public static float RandomRange(Vector2 interval) => Helm.Random.Range(interval.X, interval.Y);

    public static float Interpolate(Vector2 interval, float time) => Lerp(interval.X, interval.Y, time);

    public static float NextFloat(System.Random generator, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(generator);
        return (float)(min + (((double)max - min) * generator.NextDouble()));
    }

    public static double NextDouble(System.Random generator, double min, double max)
    {
        ArgumentNullException.ThrowIfNull(generator);
        return min + ((max - min) * generator.NextDouble());
    }

    public static float TicksToMS(float ticks) => ticks / 10000f;

    public static float TicksToMS(long ticks) => (float)(ticks / TicksPerMillisecond);

    public static float TicksToFPS(float ticks) => 1000f / (ticks / 10000f);

    public static float TicksToFPS(long ticks) => 1000f / (float)(ticks / TicksPerMillisecond);

    public static float MSToFPS(float ms) => 1000f / ms;

    public static float MSToFPS(long ms) => (float)(1000.0 / ms);

    public static Vector3 SetX(this Vector3 v, float value) => new(value, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float value) => new(v.X, value, v.Z);

    public static Vector3 SetZ(this Vector3 v, float value) => new(v.X, v.Y, value);

    /// <summary>A 3D vector (value, y, 0).</summary>
    public static Vector3 SetX(this Vector2 v, float value) => new(value, v.Y, 0f);

    /// <summary>A 3D vector (x, value, 0).</summary>
    public static Vector3 SetY(this Vector2 v, float value) => new(v.X, value, 0f);

    public static Vector3 IgnoreX(this Vector3 v) => new(0f, v.Y, v.Z);

    public static Vector3 IgnoreY(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 IgnoreZ(this Vector3 v) => new(v.X, v.Y, 0f);

    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 AsVector3(this Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static Vector2 Abs(Vector2 v) => Vector2.Abs(v);

    /// <summary>The vector scaled down to length 1 when it is longer.</summary>
    public static Vector3 Clamp(Vector3 v) => v.LengthSquared() > 1f ? Vector3.Normalize(v) : v;

    public static Vector3 Clamp(Vector3 v, Vector3 min, Vector3 max) => new(Clamp(v.X, min.X, max.X), Clamp(v.Y, min.Y, max.Y), Clamp(v.Z, min.Z, max.Z));

    /// <summary>Each component to the nearest multiple of <paramref name="step"/>, ties to even.</summary>
    public static Vector3 Round(Vector3 v, float step = 1f) =>
        new(MathF.Round(v.X / step, MidpointRounding.ToEven) * step, MathF.Round(v.Y / step, MidpointRounding.ToEven) * step, MathF.Round(v.Z / step, MidpointRounding.ToEven) * step);

    public static Vector3 RandomVector(Vector3 ratio)
    {
        var x = ratio.X * Helm.Random.value;
        var y = ratio.Y * Helm.Random.value;
        return new Vector3(x, y, ratio.Z * Helm.Random.value);
    }

    public static Vector3 FromTo(Vector3 from, Vector3 to) => to - from;

    public static Vector3 FromTo(Vector3 from, Transform to) => to.position - from;

    public static Vector2 LerpTo(Vector2 from, Vector2 to, float lerp) => Vector2.Lerp(from, to, Clamp01(lerp));

    public static Vector3 LerpTo(Vector3 from, Vector3 to, float lerp) => Vector3.Lerp(from, to, Clamp01(lerp));

    /// <summary>dot(cross(fwd, targetDir), up): its sign tells on which side of <paramref name="fwd"/> the target lies around <paramref name="up"/>.</summary>
    public static float AngleDirReel(Vector3 fwd, Vector3 targetDir, Vector3 up) => Vector3.Dot(Vector3.Cross(fwd, targetDir), up);

    public static float AngleDir(Vector3 fwd, Vector3 targetDir, Vector3 up)
    {
        var dir = AngleDirReel(fwd, targetDir, up);
        return dir > 0f ? 1f : dir < 0f ? -1f : 0f;
    }

    /// <summary>The unsigned angle in degrees between two vectors; 0 when either is too short to have a direction.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * HelmMath.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> about the vertical axis by <paramref name="lerp"/> of its horizontal angle to <paramref name="to"/>; its height is kept.</summary>
    public static Vector3 RotateTowardsIgnoreY(Vector3 from, Vector3 to, float lerp)
    {
        var angle = Angle(new Vector3(from.X, 0f, from.Z), new Vector3(to.X, 0f, to.Z));
        var side = AngleDir(from, to, Vector3.UnitY);
        return Vector3.Transform(from, HelmMath.Euler(0f, angle * lerp * side, 0f));
    }

    public static Vector3 ClosestPointOnLine(Vector3 start, Vector3 end, Vector3 pos)
    {
        var length = Vector3.Distance(start, end);
        if (length == 0f)
        {
            return start;
        }

        var dir = (end - start) / length;
        var d = Vector3.Dot(dir, pos - start);
        if (d <= 0f)
        {
            return start;
        }

        return d >= length ? end : start + (dir * d);
    }

    /// <summary>
    /// The point of the ellipse centred at the origin in the x–z plane (semi-axis <paramref name="a"/> along x,
    /// <paramref name="b"/> along z) nearest to the point's projection, by three iterations on the ellipse
    /// parameter; the point's height is carried over.
    /// </summary>
    public static Vector3 ClosestPointEllipse(Vector3 point, float a, float b)
    {
        var px = MathF.Abs(point.X);
        var pz = MathF.Abs(point.Z);
        var squareA = (a * a) - (b * b);
        var squareB = (b * b) - (a * a);
        var tx = 0.70710677f;
        var ty = 0.70710677f;
        for (var i = 0; i < 3; i++)
        {
            var ex = squareA * tx * tx * tx / a;
            var ez = squareB * ty * ty * ty / b;
            var rx = (a * tx) - ex;
            var rz = (b * ty) - ez;
            var r = MathF.Sqrt((rx * rx) + (rz * rz));
            var qx = px - ex;
            var qz = pz - ez;
            var q = MathF.Sqrt((qx * qx) + (qz * qz));
            tx = MathF.Min(1f, MathF.Max(0f, (ex + (qx * r / q)) / a));
            ty = MathF.Min(1f, MathF.Max(0f, (ez + (qz * r / q)) / b));
            var t = MathF.Sqrt((tx * tx) + (ty * ty));
            tx /= t;
            ty /= t;
        }

        var x = a * tx;
        var z = b * ty;
        return new Vector3(point.X < 0f ? -x : x, point.Y, point.Z < 0f ? -z : z);
    }

    /// <summary>In front of the camera and inside its viewport rectangle (lower edges included, upper excluded).</summary>
    public static bool IsVisibleByCamera(Vector3 position, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var p = camera.WorldToViewportPoint(position);
        return p.Z > 0f && camera.rect.Contains(new Vector2(p.X, p.Y));
    }

    /// <summary>Pixels to −1..1 across the screen on each axis; z is dropped.</summary>
    public static Vector3 ToScreenPos(Vector3 position) => new(((position.X / Screen.width) - 0.5f) * 2f, ((position.Y / Screen.height) - 0.5f) * 2f, 0f);

    /// <summary>Pixels to screen widths on both axes, so distances are alike in both directions on a screen that is not square.</summary>
    public static Vector2 ToScreenPos(Vector2 position) => new(position.X / Screen.width, position.Y / Screen.width);

    public static Vector2 ToUnscaledScreenPos(Vector2 position) => new(position.X / Screen.width, position.Y / Screen.height);

    /// <summary>x, y and z as little-endian floats in a shared 12-byte buffer, which the next call overwrites.</summary>
    public static byte[] GetBytes(Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(memVector3.AsSpan(0), v.X);
        BinaryPrimitives.WriteSingleLittleEndian(memVector3.AsSpan(4), v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(memVector3.AsSpan(8), v.Z);
        return memVector3;
    }

    public static Vector3 ToVector3(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(0)),
            BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(4)),
            BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(8)));
    }

    public static float MultipleLerp(float[] values, float time)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            return 0f;
        }

        var (i, j, t) = LerpSpan(values.Length, time);
        return Lerp(values[i], values[j], t);
    }

    public static Vector2 MultipleLerp(Vector2[] values, float time)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            return Vector2.Zero;
        }

        var (i, j, t) = LerpSpan(values.Length, time);
        return LerpTo(values[i], values[j], t);
    }

    public static Vector3 MultipleLerp(Vector3[] values, float time)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            return Vector3.Zero;
        }

        var (i, j, t) = LerpSpan(values.Length, time);
        return LerpTo(values[i], values[j], t);
    }

    /// <summary>Interpolates along the world positions of the transforms.</summary>
    public static Vector3 MultipleLerp(Transform[] values, float time)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            return Vector3.Zero;
        }

        var (i, j, t) = LerpSpan(values.Length, time);
        return LerpTo(values[i].position, values[j].position, t);
    }

    /// <summary>The two neighbouring indices and the fraction between them for <paramref name="time"/> over <paramref name="count"/> values.</summary>
    internal static (int From, int To, float Fraction) LerpSpan(int count, float time)
    {
        var t = Clamp01(time);
        var scaled = t * (count - 1);
        var i = Clamp((int)MathF.Floor(scaled), 0, count - 1);
        var j = Clamp(i + 1, 0, count - 1);
        return (i, j, scaled - i);
    }
}
