using Helm;

namespace Framework.Sound;

/// <summary>
/// Moves a source's volume toward a target at a constant rate, worked out from the volume when the fade is made:
/// up for a fade in, down for a fade out. It notices it is done on the update after the one that reached the
/// target (or at once when the volume already is past it) and then raises <see cref="Finished"/>.
/// </summary>
public sealed class FadeAnimation : ISoundAnimation
{
    private readonly FadeType _fadeType;
    private readonly float _duration;
    private readonly float _target;
    private readonly float _step;
    private readonly AudioSource? _source;
    private bool _isFinished;

    public FadeAnimation(FadeType fadeType, float duration, float target, AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        _fadeType = fadeType;
        _duration = duration;
        _target = target;
        _source = source;

        // A zero duration gives an unbounded step: the first update reaches the target.
        _step = MathF.Abs(source.volume - target) / duration;
    }

    public event EventHandler? Finished;

    public bool IsFinished => _isFinished;

    /// <summary>The fade's length in seconds, as it was made.</summary>
    public float Duration => _duration;

    public void Update()
    {
        if (_isFinished || _source is null)
        {
            return;
        }

        var volume = _source.volume;
        switch (_fadeType)
        {
            case FadeType.In when volume >= _target:
            case FadeType.Out when volume <= _target:
                _isFinished = true;
                Finished?.Invoke(this, EventArgs.Empty);
                break;
            case FadeType.In:
                _source.volume = MathF.Min(volume + (_step * Time.deltaTime), _target);
                break;
            case FadeType.Out:
                _source.volume = MathF.Max(volume - (_step * Time.deltaTime), _target);
                break;
        }
    }
}
