/*
 * Gives value tweens one shape for whatever they animate: a getter that turns an object into a
 * Vector4 and a setter that writes a Vector4 back. The object is either the caller's own delegate,
 * which is invoked, or a Transform or AudioSource. It must be of the type the chosen accessor
 * casts to, as a wrong one throws InvalidCastException. Components that a value lacks are read as
 * zero and ignored on writing.
 */
namespace Helm;

/// <summary>
/// The static getters and setters value tweens call: over the caller's delegates, or over the engine objects the
/// shortcuts animate. Being static lambdas, they are made once and starting a tween allocates nothing for them.
/// </summary>
internal static class Accessors
{
    public static readonly Func<object, Vector4> ReadFloat = static o => new Vector4(((Func<float>)o)(), 0f, 0f, 0f);
    public static readonly Action<object, Vector4> WriteFloat = static (o, v) => ((Action<float>)o)(v.X);
    public static readonly Func<object, Vector4> ReadVector2 = static o => new Vector4(((Func<Vector2>)o)(), 0f, 0f);
    public static readonly Action<object, Vector4> WriteVector2 = static (o, v) => ((Action<Vector2>)o)(new Vector2(v.X, v.Y));
    public static readonly Func<object, Vector4> ReadVector3 = static o => new Vector4(((Func<Vector3>)o)(), 0f);
    public static readonly Action<object, Vector4> WriteVector3 = static (o, v) => ((Action<Vector3>)o)(new Vector3(v.X, v.Y, v.Z));
    public static readonly Func<object, Vector4> ReadColor = static o => Pack(((Func<Color>)o)());
    public static readonly Action<object, Vector4> WriteColor = static (o, v) => ((Action<Color>)o)(Unpack(v));
    public static readonly Func<object, Vector4> ReadLocalScale = static o => new Vector4(((Transform)o).localScale, 0f);
    public static readonly Action<object, Vector4> WriteLocalScale = static (o, v) => ((Transform)o).localScale = new Vector3(v.X, v.Y, v.Z);
    public static readonly Func<object, Vector4> ReadLocalPosition = static o => new Vector4(((Transform)o).localPosition, 0f);
    public static readonly Action<object, Vector4> WriteLocalPosition = static (o, v) => ((Transform)o).localPosition = new Vector3(v.X, v.Y, v.Z);
    public static readonly Func<object, Vector4> ReadPosition = static o => new Vector4(((Transform)o).position, 0f);
    public static readonly Action<object, Vector4> WritePosition = static (o, v) => ((Transform)o).position = new Vector3(v.X, v.Y, v.Z);
    /// <summary>
    /// The single-axis getters put their number in X whichever axis they read, and the matching
    /// setters take it from X, so a tween of one number needs no knowledge of the axis.
    /// </summary>
    public static readonly Func<object, Vector4> ReadLocalX = static o => new Vector4(((Transform)o).localPosition.X, 0f, 0f, 0f);
    public static readonly Func<object, Vector4> ReadLocalY = static o => new Vector4(((Transform)o).localPosition.Y, 0f, 0f, 0f);
    public static readonly Func<object, Vector4> ReadLocalZ = static o => new Vector4(((Transform)o).localPosition.Z, 0f, 0f, 0f);

    /// <summary>
    /// Reads the position afresh at each write and replaces one axis, so changes made to the other
    /// two while the tween runs are kept.
    /// </summary>
    public static readonly Action<object, Vector4> WriteLocalX = static (o, v) =>
    {
        var t = (Transform)o;
        var p = t.localPosition;
        t.localPosition = new Vector3(v.X, p.Y, p.Z);
    };

    /// <summary>
    /// With the position at (1, 2, 3) and 9 in v.X, the result is (1, 9, 3).
    /// </summary>
    public static readonly Action<object, Vector4> WriteLocalY = static (o, v) =>
    {
        var t = (Transform)o;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, v.X, p.Z);
    };

    public static readonly Action<object, Vector4> WriteLocalZ = static (o, v) =>
    {
        var t = (Transform)o;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, p.Y, v.X);
    };

    public static readonly Func<object, Vector4> ReadVolume = static o => new Vector4(((AudioSource)o).volume, 0f, 0f, 0f);
    public static readonly Action<object, Vector4> WriteVolume = static (o, v) => ((AudioSource)o).volume = v.X;

    /// <summary>
    /// Alpha travels in W and so is animated with the colour; Unpack relies on the same order.
    /// </summary>
    public static Vector4 Pack(Color c) => new(c.r, c.g, c.b, c.a);

    public static Color Unpack(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
