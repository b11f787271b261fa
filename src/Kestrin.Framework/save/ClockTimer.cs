using Helm;

namespace Framework.SaveManagement;

/// <summary>Triggers once the scaled frame times add up to the interval, then starts again from 0 (the excess is dropped).</summary>
public sealed class ClockTimer : IStorageTimer
{
    private float _interval;
    private float _currentTime;
    private bool _paused;

    public ClockTimer(float interval)
    {
        if (interval < 0f)
        {
            throw new ArgumentException("Interval must be greater or equal to zero", nameof(interval));
        }

        _interval = interval;
    }

    public float Interval
    {
        get => _interval;
        set
        {
            if (value < 0f)
            {
                throw new ArgumentException("Interval cannot be inferior to zero", nameof(value));
            }

            _interval = value;
        }
    }

    public float CurrentTime => _currentTime;

    public bool IsTriggered { get; set; }

    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            IsTriggered = false;
        }
    }

    public void Update()
    {
        if (_paused)
        {
            return;
        }

        IsTriggered = false;
        _currentTime += Time.deltaTime;
        if (_currentTime >= _interval)
        {
            IsTriggered = true;
            _currentTime = 0f;
        }
    }
}
