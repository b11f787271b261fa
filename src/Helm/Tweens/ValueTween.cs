namespace Helm;

/// <summary>
/// A float, vector or colour (held as four floats) going from a start to an end along the ease. The start is
/// given, or read through the getter when the tween first plays. Getters and setters are the caller's
/// delegates, or a shortcut's static accessors over the object it animates (which allocate nothing).
/// </summary>
internal sealed class ValueTween : Tween
{
    private object? reader;
    private object? writer;
    private Func<object, Vector4>? read;
    private Action<object, Vector4>? write;
    private Vector4 from;
    private Vector4 to;
    private Vector4 begin;
    private bool fromGiven;

    /// <summary>A tween from what <paramref name="read"/> gives when it starts to <paramref name="end"/>.</summary>
    public void Setup(object reader, Func<object, Vector4> read, object writer, Action<object, Vector4> write, Vector4 end, float duration)
    {
        this.reader = reader;
        this.read = read;
        Setup(writer, write, end, duration);
    }

    /// <summary>A tween from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Setup(object writer, Action<object, Vector4> write, Vector4 start, Vector4 end, float duration)
    {
        from = start;
        fromGiven = true;
        Setup(writer, write, end, duration);
    }

    internal override void Restore()
    {
        base.Restore();
        reader = writer = null;
        read = null;
        write = null;
        from = to = begin = default;
        fromGiven = false;
    }

    protected override void OnStart() => begin = fromGiven || read is null ? from : read(reader!);

    protected override void Apply(float position)
    {
        var k = Eased(position);
        write!(writer!, position >= duration && k == 1f ? to : begin + ((to - begin) * k));
    }

    protected override bool IsTargetGone() => base.IsTargetGone() || writer is HelmObject { IsDestroyed: true };

    private void Setup(object writer, Action<object, Vector4> write, Vector4 end, float duration)
    {
        this.writer = writer;
        this.write = write;
        to = end;
        this.duration = Math.Max(0f, duration);
    }
}
