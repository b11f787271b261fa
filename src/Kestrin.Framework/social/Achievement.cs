namespace Framework.SocialManagement;

/// <summary>The player's progress on one achievement, as the achievements file keeps it.</summary>
public sealed class Achievement
{
    private double percentCompleted;

    public string? Id { get; set; }

    /// <summary>Progress in percent, clamped to 0..100; a new value waits to be reported again.</summary>
    public double PercentCompleted
    {
        get => percentCompleted;
        set
        {
            percentCompleted = Math.Clamp(value, 0d, 100d);
            Reported = false;
        }
    }

    public bool Reported { get; set; }
}
