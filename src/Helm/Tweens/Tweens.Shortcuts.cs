namespace Helm;

/// <summary>Tweens of a transform's values and an audio source's volume; each one's target is the object, so it ends quietly when the object is destroyed.</summary>
public static partial class Tweens
{
    /// <summary>The local scale to <paramref name="end"/>.</summary>
    public static Tween Scale(Transform transform, Vector3 end, float duration) =>
        TransformTo(transform, Accessors.ReadLocalScale, Accessors.WriteLocalScale, new Vector4(end, 0f), duration);

    /// <summary>The local scale to (<paramref name="end"/>, <paramref name="end"/>, <paramref name="end"/>).</summary>
    public static Tween Scale(Transform transform, float end, float duration) => Scale(transform, new Vector3(end), duration);

    /// <summary>The world position to <paramref name="end"/>.</summary>
    public static Tween Move(Transform transform, Vector3 end, float duration) =>
        TransformTo(transform, Accessors.ReadPosition, Accessors.WritePosition, new Vector4(end, 0f), duration);

    /// <summary>The local position to <paramref name="end"/>.</summary>
    public static Tween LocalMove(Transform transform, Vector3 end, float duration) =>
        TransformTo(transform, Accessors.ReadLocalPosition, Accessors.WriteLocalPosition, new Vector4(end, 0f), duration);

    /// <summary>The local position's x to <paramref name="end"/>, the other axes left as they are at each step.</summary>
    public static Tween LocalMoveX(Transform transform, float end, float duration) =>
        TransformTo(transform, Accessors.ReadLocalX, Accessors.WriteLocalX, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween LocalMoveY(Transform transform, float end, float duration) =>
        TransformTo(transform, Accessors.ReadLocalY, Accessors.WriteLocalY, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween LocalMoveZ(Transform transform, float end, float duration) =>
        TransformTo(transform, Accessors.ReadLocalZ, Accessors.WriteLocalZ, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>The local rotation to (or, in the adding modes, by) the Euler angles <paramref name="angles"/>.</summary>
    public static Tween LocalRotate(Transform transform, Vector3 angles, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = State.Start<RotateTween>();
        tween.Setup(transform, angles, duration, mode);
        return tween;
    }

    /// <summary>Shakes the local position around where it is.</summary>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetProperty.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale around what it is.</summary>
    public static Tween ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, OffsetProperty.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Punches the local position by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, OffsetProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back to what it was.</summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, OffsetProperty.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>An audio source's volume to <paramref name="end"/>; the source is the target, so killing its tweens stops the fade.</summary>
    public static Tween Fade(AudioSource source, float end, float duration) =>
        ObjectTo(source, Accessors.ReadVolume, Accessors.WriteVolume, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>
    /// The same fade, in the tween held in <paramref name="kept"/> when that one has ended and the runner no longer
    /// holds it (and no pool may take it): it starts again from its first state, as a new one would, and a caller
    /// fading the same source again and again makes it once. Otherwise a new fade is made, and held.
    /// </summary>
    public static Tween Fade(ref Tween? kept, AudioSource source, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tween = State.Restart(kept as ValueTween);
        tween.Setup(source, Accessors.ReadVolume, source, Accessors.WriteVolume, new Vector4(end, 0f, 0f, 0f), duration);
        tween.target = source;
        kept = tween;
        return tween;
    }

    /// <summary>A value of an engine object from what <paramref name="read"/> gives when the tween starts; the object is the target.</summary>
    internal static Tween ObjectTo(HelmObject subject, Func<object, Vector4> read, Action<object, Vector4> write, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var tween = State.Start<ValueTween>();
        tween.Setup(subject, read, subject, write, end, duration);
        tween.target = subject;
        return tween;
    }

    private static Tween TransformTo(Transform transform, Func<object, Vector4> read, Action<object, Vector4> write, Vector4 end, float duration) =>
        ObjectTo(transform, read, write, end, duration);

    private static Tween Shake(Transform transform, OffsetProperty property, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = State.Start<ShakeTween>();
        tween.Setup(transform, property, duration, strength, vibrato, randomness, fadeOut);
        return tween;
    }

    private static Tween Punch(Transform transform, OffsetProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = State.Start<PunchTween>();
        tween.Setup(transform, property, duration, punch, vibrato, elasticity);
        return tween;
    }
}
