using Helm;

namespace Game.Meta;

/// <summary>
/// A screen's little animation (a pulse, a pop, a slide) as a tween clip with a known length: it can be played,
/// stopped and asked whether it plays, as the menus do with their clips. A clip made by <see cref="Replaying"/>
/// makes its tween once, with the clip, and plays that one at each play, so a clip played during a match (a goal's
/// banner, the kick-off's count) makes nothing then, the first time included.
/// </summary>
public sealed class UiClip
{
    private readonly Func<Tween> make;
    private readonly Action? reset;
    private readonly bool replays;
    private Tween? running;
    private Tween? made;

    /// <param name="length">The clip's length in seconds (for a looping clip, one loop).</param>
    /// <param name="make">Starts the clip's tweens and gives the one that lasts as long as the clip.</param>
    public UiClip(float length, Func<Tween> make)
        : this(length, make, null, false)
    {
    }

    private UiClip(float length, Func<Tween> make, Action? reset, bool replays)
    {
        this.length = length;
        this.make = make;
        this.reset = reset;
        this.replays = replays;
    }

    public float length { get; }

    public bool isPlaying => running is not null && running.IsPlaying();

    /// <summary>
    /// A clip of one tween that <paramref name="make"/> makes now, ended before its first step (so what it tweens is
    /// left as it is), and that every play plays again; <paramref name="reset"/>, when given, puts what the tween
    /// starts from in place before every play.
    /// </summary>
    public static UiClip Replaying(float length, Func<Tween> make, Action? reset = null)
    {
        var clip = new UiClip(length, make, reset, true) { made = make() };
        clip.made.Kill();
        return clip;
    }

    public void Play()
    {
        Stop();
        reset?.Invoke();
        if (replays && made is not null && Tweens.Replay(made))
        {
            running = made;
            return;
        }

        running = made = make();
    }

    public void Stop()
    {
        running?.Kill();
        running = null;
    }
}
