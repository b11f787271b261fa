/*
 * Counts unpaused Update calls, holding IsTriggered true from the call that completes an interval
 * until the next unpaused one.
 */
namespace Framework.SaveManagement;

/// <summary>Triggers every <see cref="FrameInterval"/> frames; 0 or 1 triggers on every frame.</summary>
public sealed class FrameTimer : IStorageTimer
{
    private int _frameCount;
    private bool _isTriggered;

    public FrameTimer(int frameInterval)
    {
        if (frameInterval < 0)
        {
            throw new ArgumentException("Frame interval must be greater or equal to zero", nameof(frameInterval));
        }

        FrameInterval = frameInterval;
    }

    public int FrameInterval { get; set; }

    public float CurrentTime => _frameCount;

    public bool IsTriggered => _isTriggered;

    public bool Paused { get; set; }

    public void Update()
    {
        // A pause freezes the flag as well as the count.
        if (Paused)
        {
            return;
        }

        _isTriggered = false;
        _frameCount++;
        // With an interval of 3 the third call triggers; >= also covers 0 and an interval lowered
        // below the running count.
        if (_frameCount >= FrameInterval)
        {
            _isTriggered = true;
            _frameCount = 0;
        }
    }
}
