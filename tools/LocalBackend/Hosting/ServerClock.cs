namespace LocalBackend.Hosting;

/// <summary>
/// The backend's clock: the machine's UTC time, or a time a test sets, which then stands still until it is moved.
/// Token expiry and the time service read it.
/// </summary>
public sealed class ServerClock
{
    private readonly Lock gate = new();
    private DateTime? fixedTime;

    public DateTime UtcNow
    {
        get
        {
            lock (gate)
            {
                return fixedTime ?? DateTime.UtcNow;
            }
        }
    }

    /// <summary>Stops the clock at <paramref name="utc"/>.</summary>
    public void Set(DateTime utc)
    {
        lock (gate)
        {
            fixedTime = DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc);
        }
    }

    /// <summary>Moves a set clock on by <paramref name="span"/>; a running clock first stops at its current time.</summary>
    public void Advance(TimeSpan span)
    {
        lock (gate)
        {
            fixedTime = (fixedTime ?? DateTime.UtcNow) + span;
        }
    }

    /// <summary>Lets the clock run on the machine's time again.</summary>
    public void Release()
    {
        lock (gate)
        {
            fixedTime = null;
        }
    }
}
