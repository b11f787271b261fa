namespace Helm;

/// <summary>
/// Blends the colour of the widget on its object from <see cref="from"/> to <see cref="to"/> over
/// <see cref="duration"/> seconds of unscaled time once enabled (or on <see cref="Play"/>), then stays at
/// <see cref="to"/>.
/// </summary>
public sealed class ColorTween : Behaviour
{
    private float elapsed;
    private bool playing;

    public Color from { get; set; } = Color.white;

    public Color to { get; set; } = Color.white;

    public float duration { get; set; } = 1f;

    /// <summary>The blend so far, 0 to 1.</summary>
    public float amount => duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    public bool isPlaying => playing;

    /// <summary>Starts the blend again from <see cref="from"/>.</summary>
    public void Play()
    {
        elapsed = 0f;
        playing = true;
        Apply();
    }

    protected override void OnEnable() => Play();

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }

        elapsed += Time.unscaledDeltaTime;
        Apply();
        playing = amount < 1f;
    }

    private void Apply()
    {
        if (GetComponent<Widget>() is { } widget)
        {
            widget.color = Color.Lerp(from, to, amount);
        }
    }
}
