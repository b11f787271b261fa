using Helm;

namespace Game.Match;

/// <summary>
/// Animates one piece of a stand-in effect over <see cref="duration"/> seconds from the moment it starts: its
/// scale grows to <see cref="growTo"/> times its own, its renderers' opacity goes to <see cref="fadeTo"/> times
/// theirs, it turns about its up axis by <see cref="spin"/> degrees a second, moves by <see cref="velocity"/> (in
/// its parent's frame) under <see cref="gravity"/>, and blinks <see cref="blink"/> times a second when that is set.
/// Past the duration it holds its last look; the effect's own life (<see cref="AutoDestroy"/>, or the power that
/// made it) removes it. An effect taken again from its pool is put back as it was built: pose, velocity, colours.
/// </summary>
public sealed class EffectMotion : Behaviour, IReusable
{
    private readonly List<(MeshRenderer Renderer, Color Colour)> pieces = new();
    private readonly List<Color> builtColours = new();
    private Vector3 builtPosition;
    private Quaternion builtRotation;
    private Vector3 builtScale;
    private Vector3 builtVelocity;
    private bool awoken;
    private Vector3 startScale;
    private Quaternion startRotation;
    private float age;

    public float duration { get; set; } = 1f;

    public float growTo { get; set; } = 1f;

    public float fadeTo { get; set; } = 1f;

    public float spin { get; set; }

    public Vector3 velocity { get; set; }

    public float gravity { get; set; }

    public float blink { get; set; }

    public void OnReuse()
    {
        if (!awoken)
        {
            return;
        }

        age = 0f;
        transform.localPosition = builtPosition;
        transform.localRotation = builtRotation;
        transform.localScale = builtScale;
        velocity = builtVelocity;
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].Renderer.color = builtColours[i];
        }
    }

    protected override void Awake()
    {
        awoken = true;
        builtPosition = transform.localPosition;
        builtRotation = transform.localRotation;
        builtScale = transform.localScale;
        builtVelocity = velocity;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            // A piece that fades or blinks draws with the see-through ones, over what stands behind it.
            if (blink > 0f || fadeTo < 1f)
            {
                renderer.material.renderQueue = Shader.TransparentQueue;
            }

            pieces.Add((renderer, renderer.color));
            builtColours.Add(renderer.color);
        }
    }

    protected override void Start()
    {
        startScale = transform.localScale;
        startRotation = transform.localRotation;
        for (var i = 0; i < pieces.Count; i++)
        {
            var renderer = pieces[i].Renderer;
            pieces[i] = (renderer, renderer.color);
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        age += dt;
        var t = duration > 0f ? MathF.Min(1f, age / duration) : 1f;
        transform.localScale = startScale * (1f + ((growTo - 1f) * t));
        transform.localRotation = HelmMath.Euler(0f, spin * age, 0f) * startRotation;
        if (velocity != Vector3.Zero || gravity != 0f)
        {
            velocity += new Vector3(0f, -gravity * dt, 0f);
            transform.localPosition += velocity * dt;
        }

        var opacity = 1f + ((fadeTo - 1f) * t);
        if (blink > 0f)
        {
            opacity *= 0.55f + (0.45f * MathF.Cos(age * blink * MathF.Tau));
        }

        foreach (var (renderer, colour) in pieces)
        {
            renderer.color = new Color(colour.r, colour.g, colour.b, colour.a * opacity);
        }
    }
}
