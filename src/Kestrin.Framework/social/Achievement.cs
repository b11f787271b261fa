namespace Framework.SocialManagement;

/// <summary>The player's progress on one achievement, as the achievements file keeps it, mirrored to the platform's achievement when one is attached.</summary>
public sealed class Achievement
{
    private string? id;
    private double percentCompleted;
    private IPlatformAchievement? socialAchievement;

    public Achievement()
    {
    }

    /// <summary>Wraps a platform achievement, taking its id and progress; not reported yet.</summary>
    public Achievement(IPlatformAchievement platformAchievement)
    {
        id = platformAchievement.id;
        percentCompleted = platformAchievement.percentCompleted;
        socialAchievement = platformAchievement;
    }

    /// <summary>The platform's id; setting it also sets the attached platform achievement's.</summary>
    public string? Id
    {
        get => id;
        set
        {
            id = value;
            if (socialAchievement is not null)
            {
                socialAchievement.id = value;
            }
        }
    }

    /// <summary>Progress in percent, clamped to 0..100; a new value waits to be reported again.</summary>
    public double PercentCompleted
    {
        get => percentCompleted;
        set
        {
            percentCompleted = Math.Clamp(value, 0d, 100d);
            if (socialAchievement is not null)
            {
                socialAchievement.percentCompleted = percentCompleted;
            }

            Reported = false;
        }
    }

    public bool Reported { get; set; }

    public bool Completed => PercentCompleted >= 100d;

    /// <summary>The platform's achievement; attaching one hands it this id and progress.</summary>
    public IPlatformAchievement? SocialAchievement
    {
        get => socialAchievement;
        set
        {
            socialAchievement = value;
            if (value is not null)
            {
                value.id = id;
                value.percentCompleted = percentCompleted;
            }
        }
    }

    /// <summary>Reports the progress to the platform; without a platform achievement it counts as accepted at once.</summary>
    public void ReportProgress(Action<bool> callback)
    {
        if (socialAchievement is null)
        {
            callback(true);
            return;
        }

        socialAchievement.ReportProgress(success =>
        {
            if (success)
            {
                Reported = true;
            }

            callback(success);
        });
    }
}
