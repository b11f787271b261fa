namespace Helm;

/// <summary>
/// A particle effect's clock: <see cref="Play"/> starts it from the beginning, it runs for <see cref="duration"/>
/// seconds of game time (for ever when <see cref="loop"/> is set) and <see cref="Stop"/> or hiding its object ends it. What an effect
/// shows is made of the objects of its blueprint; this only says whether, and for how long, it plays.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration { get; set; } = 1f;

    public bool loop { get; set; }

    /// <summary>The emitting volume; an effect sized to its element scales it.</summary>
    public ParticleShape shape { get; } = new();

    public bool isPlaying { get; private set; }

    /// <summary>Seconds since the last <see cref="Play"/>.</summary>
    public float time { get; private set; }

    public void Play()
    {
        time = 0f;
        isPlaying = true;
    }

    public void Stop() => isPlaying = false;

    /// <summary>A hidden effect ends its run; shown again it waits for the next <see cref="Play"/>.</summary>
    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        time += Time.deltaTime;
        if (!loop && time >= duration)
        {
            isPlaying = false;
        }
    }
}
