namespace Helm;

/// <summary>
/// Leaves a fading trail behind its object: each frame after the animation it notes the object's world position
/// (once it has moved <see cref="minVertexDistance"/> from the last one), forgets positions older than
/// <see cref="time"/>, and draws the path as flat-coloured pieces, from <see cref="startWidth"/> and
/// <see cref="startColor"/> at the object to <see cref="endWidth"/> and <see cref="endColor"/> at the oldest point.
/// The pieces are child objects made once, so a trail allocates nothing while it runs.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>The most positions a trail remembers; older ones give way to newer.</summary>
    public const int Capacity = 24;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] times = new float[Capacity];
    private readonly MeshRenderer?[] pieces = new MeshRenderer?[Capacity];
    private int oldest;
    private int count;

    /// <summary>Seconds a position stays in the trail.</summary>
    public float time { get; set; } = 0.5f;

    public float minVertexDistance { get; set; } = 0.1f;

    public float startWidth { get; set; } = 0.3f;

    public float endWidth { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>While false no new positions are noted; the trail still fades.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>How many positions the trail holds now.</summary>
    public int positionCount => count;

    /// <summary>Forgets every position.</summary>
    public void Clear()
    {
        count = 0;
        oldest = 0;
    }

    protected override void Awake()
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = new SceneObject("Trail piece", transform);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.primitive = PrimitiveType.Cube;
            renderer.enabled = false;
            pieces[i] = renderer;
        }
    }

    protected override void LateUpdate()
    {
        var now = Time.time;
        var head = transform.position;
        while (count > 0 && now - times[oldest] > time)
        {
            oldest = (oldest + 1) % Capacity;
            count--;
        }

        if (emitting && (count == 0 || Vector3.Distance(points[(oldest + count - 1) % Capacity], head) >= minVertexDistance))
        {
            if (count == Capacity)
            {
                oldest = (oldest + 1) % Capacity;
                count--;
            }

            var at = (oldest + count) % Capacity;
            points[at] = head;
            times[at] = now;
            count++;
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece is null || piece.IsDestroyed)
            {
                continue;
            }

            // Piece i joins position i to the next one, the newest to the object itself.
            var shown = i < count && (i < count - 1 || Vector3.DistanceSquared(points[(oldest + i) % Capacity], head) > 1e-8f);
            if (piece.enabled != shown)
            {
                piece.enabled = shown;
            }

            if (shown)
            {
                var from = points[(oldest + i) % Capacity];
                var to = i < count - 1 ? points[(oldest + i + 1) % Capacity] : head;
                var age = time > 0f ? Math.Clamp((now - times[(oldest + i) % Capacity]) / time, 0f, 1f) : 1f;
                Place(piece, from, to, startWidth + ((endWidth - startWidth) * age), Color.Lerp(startColor, endColor, age));
            }
        }
    }

    private void Place(MeshRenderer piece, Vector3 from, Vector3 to, float width, Color color)
    {
        var along = to - from;
        var length = along.Length();
        var pieceTransform = piece.transform;
        pieceTransform.position = (from + to) * 0.5f;
        pieceTransform.rotation = Facing(along, length);
        var parentScale = Vector3.Max(Vector3.Abs(transform.lossyScale), new Vector3(1e-6f));
        pieceTransform.localScale = new Vector3(width, width, length) / parentScale;
        piece.color = color;
    }

    /// <summary>The rotation that turns +Z onto <paramref name="direction"/>.</summary>
    private static Quaternion Facing(Vector3 direction, float length)
    {
        if (length < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var unit = direction / length;
        var axis = Vector3.Cross(Vector3.UnitZ, unit);
        var sine = axis.Length();
        var cosine = unit.Z;
        if (sine < 1e-6f)
        {
            return cosine > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(axis / sine, MathF.Atan2(sine, cosine));
    }
}
