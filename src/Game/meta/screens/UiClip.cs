using Helm;

namespace Game.Meta;

/// <summary>
/// A screen's little animation (a pulse, a pop, a slide) as a tween clip with a known length: it can be played,
/// stopped and asked whether it plays, as the menus do with their clips.
/// </summary>
public sealed class UiClip
{
    private readonly Func<Tween> make;
    private Tween? running;

    /// <param name="length">The clip's length in seconds (for a looping clip, one loop).</param>
    /// <param name="make">Starts the clip's tweens and gives the one that lasts as long as the clip.</param>
    public UiClip(float length, Func<Tween> make)
    {
        this.length = length;
        this.make = make;
    }

    public float length { get; }

    public bool isPlaying => running is not null && running.IsPlaying();

    public void Play()
    {
        Stop();
        running = make();
    }

    public void Stop()
    {
        running?.Kill();
        running = null;
    }
}
