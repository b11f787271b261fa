/*
 * Holds achievement progress by id in one dictionary and sends it along one path: an entry is
 * updated, reported through its own ReportProgress and, once accepted, announced if complete and
 * saved. Without a platform, reports are accepted at once. EnableAchievement starts a coroutine
 * that waits for an authenticated user, loads the platform's progress and descriptions, and merges
 * them into the same dictionary. A non-empty set of descriptions then decides which ids may stay.
 * Call Initialize before enabling, because stored entries replace whatever the dictionary holds,
 * merged ones included.
 */
using System.Collections;
using Helm;

namespace Framework.SocialManagement;

/// <summary>One achievement that changed state.</summary>
public sealed class AchievementEventArgs(string? id, bool unlocked, bool reported) : EventArgs
{
    public string? Id { get; } = id;

    public bool Unlocked { get; } = unlocked;

    /// <summary>
    /// False when the report was accepted without a platform achievement attached, since only a
    /// platform's success sets the flag.
    /// </summary>
    public bool Reported { get; } = reported;
}

/// <summary>
/// The player's achievements in progress or unlocked: completed and reported to the platform, merged with what
/// the platform knows once it is enabled, saved to their source after every accepted report, and announced
/// through <see cref="Unlocked"/>. Main thread only.
/// </summary>
public sealed class AchievementsManager
{
    public const string LogId = "AchievementsManager";

    private static AchievementsManager? instance;

    private readonly Dictionary<string, Achievement> _inProgressAchievements = new(StringComparer.Ordinal);
    /// <summary>
    /// The ids the platform described; consulted only once _achievementsFetched is true.
    /// </summary>
    private readonly HashSet<string> _achievements = new(StringComparer.Ordinal);
    private IAchievementSource? _source;
    private bool _achievementsFetched;

    static AchievementsManager() => FrameworkReset.Register(static () => instance = null);

    private AchievementsManager()
    {
    }

    /// <summary>
    /// Raised on each accepted report of a completed achievement, so one id can come twice: first
    /// while no platform is attached, then again after the merge reports it to the platform.
    /// </summary>
    public event EventHandler<AchievementEventArgs>? Unlocked;

    public static AchievementsManager Instance => instance ??= new AchievementsManager();

    public ISocialPlatform? socialPlatform { get; private set; }

    public bool Enabled { get; private set; }

    public IReadOnlyCollection<Achievement> Achievements => _inProgressAchievements.Values;

    /// <summary>Keeps the source and takes the achievements it holds; a source with none leaves the current ones.</summary>
    public void Initialize(IAchievementSource? source)
    {
        _source = source;
        // Null means nothing was stored and keeps the current entries, while an empty list passes
        // this test and clears them.
        if (source?.ReadAchievements() is not { } stored)
        {
            return;
        }

        _inProgressAchievements.Clear();
        foreach (var achievement in stored)
        {
            // With duplicate ids the last one read wins.
            _inProgressAchievements[achievement.Id ?? string.Empty] = achievement;
        }

        Log.Debug("{0} achievements in-progress/unlocked found", _inProgressAchievements.Count);
    }

    public Achievement? GetAchievement(string id) => _inProgressAchievements.GetValueOrDefault(id);

    /// <summary>The entry of <paramref name="id"/>, made at 0 % when there is none.</summary>
    public Achievement EnsureAchievement(string id)
    {
        if (_inProgressAchievements.TryGetValue(id, out var existing))
        {
            return existing;
        }

        var achievement = socialPlatform is { } platform ? new Achievement(platform.CreateAchievement()) : new Achievement();
        // Set through the property, after construction, so that an attached platform achievement
        // receives the id too.
        achievement.Id = id;
        _inProgressAchievements[id] = achievement;
        return achievement;
    }

    /// <summary>
    /// Sets the progress rather than adding to it: 40 followed by 25 leaves 25, and 150 is clamped
    /// to 100.
    /// </summary>
    public void CompleteAchievement(string id, double progress = 100d)
    {
        var achievement = EnsureAchievement(id);
        if (achievement.Completed)
        {
            Log.DebugCategory(LogId, "CompleteAchievement(" + id + "): already completed");
            return;
        }

        Log.Debug("CompleteAchievement(" + id + ")");
        achievement.PercentCompleted = progress;
        ReportAchievementProgress(achievement);
    }

    /// <summary>
    /// An unknown id gets an entry at 0 % as a side effect, which the next save writes out.
    /// </summary>
    public bool IsAchievementCompleted(string id) => EnsureAchievement(id).Completed;

    public void ReportAchievementProgress(Achievement achievement)
    {
        var id = achievement.Id ?? string.Empty;
        // Until descriptions have arrived there is nothing to check an id against, so all pass;
        // afterwards an undescribed entry is dropped and the removal saved.
        if (_achievementsFetched && !_achievements.Contains(id))
        {
            Log.Debug("{0} is not a valid achievements", id);
            _inProgressAchievements.Remove(id);
            SaveAchievements();
            return;
        }

        Log.DebugCategory(LogId, "ReportAchievementProgress(" + id + "): ReportProgress");
        achievement.ReportProgress(success =>
        {
            if (success)
            {
                OnProgressUpdated(achievement);
            }
            else
            {
                Log.DebugCategory(LogId, "ReportAchievementProgress(" + id + "): ReportProgress failed");
            }
        });
    }

    /// <summary>
    /// Changes memory only; the stored copy keeps the entry until the next save.
    /// </summary>
    public void RemoveAchievement(string id)
    {
        if (!string.IsNullOrEmpty(id))
        {
            _inProgressAchievements.Remove(id);
        }
    }

    public void SaveAchievements() => _source?.WriteAchievements(_inProgressAchievements.Values);

    /// <summary>Starts merging with <paramref name="platform"/> once it has a local user; a second call does nothing.</summary>
    public void EnableAchievement(ISocialPlatform platform)
    {
        // Enabled turns true only after the login wait, so the platform test is what stops a
        // second coroutine during it.
        if (Enabled || socialPlatform is not null)
        {
            return;
        }

        socialPlatform = platform;
        SystemUpdater.Updater?.StartCoroutine(Enable(platform));
    }

    private IEnumerator Enable(ISocialPlatform platform)
    {
        if (AppVersion.IsAndroid)
        {
            Log.DebugCategory(LogId, "Enable platform achievement");
            new AndroidAchievementPlatform(platform).Enable();
        }

        // Null, meaning no user yet, keeps the wait going just as false does.
        while (platform.LocalUserAuthenticated is not true)
        {
            yield return new WaitForSeconds(0.1f);
        }

        Enabled = true;
        platform.LoadAchievements(inProgress => platform.LoadAchievementDescriptions(descriptions => OnAchievementsFetched(inProgress, descriptions)));
    }

    private void OnAchievementsFetched(IPlatformAchievement[]? inProgress, string[]? descriptions)
    {
        if (inProgress is null || descriptions is null)
        {
            Log.DebugCategory(LogId, "Achievements can only be fetched when the user is authenticated, or able to return in progress achievements");
            return;
        }

        foreach (var platformAchievement in inProgress)
        {
            var chosen = new Achievement(platformAchievement);
            // Higher progress wins and a tie goes to the platform: local 60 against 40 stays
            // local, 40 against 40 takes the platform's entry.
            if (_inProgressAchievements.TryGetValue(chosen.Id ?? string.Empty, out var local) && local.PercentCompleted > chosen.PercentCompleted)
            {
                chosen = local;
            }

            _inProgressAchievements[chosen.Id ?? string.Empty] = chosen;
        }

        foreach (var achievement in _inProgressAchievements.Values)
        {
            if (achievement.SocialAchievement is null && socialPlatform is { } platform)
            {
                // Attaching hands over the local id and progress, so the reports below reach the
                // platform instead of being accepted locally.
                achievement.SocialAchievement = platform.CreateAchievement();
            }
        }

        // An answer without descriptions would delete every local achievement: keep them and the old descriptions.
        if (descriptions.Length > 0)
        {
            _achievements.Clear();
            _achievements.UnionWith(descriptions);
            foreach (var id in _inProgressAchievements.Keys.Where(id => !_achievements.Contains(id)).ToList())
            {
                _inProgressAchievements.Remove(id);
            }

            _achievementsFetched = true;
        }

        Log.DebugCategory(LogId, "{0} available / {1} In-progress/unlocked", descriptions.Length, _inProgressAchievements.Count);
        // The list is a snapshot, because a report answered at once can run Unlocked handlers that
        // add entries during the loop.
        var unreported = _inProgressAchievements.Values.Where(a => !a.Reported).ToList();
        Log.DebugCategory(LogId, "{0} achievements will be sync with servers", unreported.Count);
        foreach (var achievement in unreported)
        {
            ReportAchievementProgress(achievement);
        }
    }

    private void OnProgressUpdated(Achievement achievement)
    {
        Log.Debug("Achievement {0} progressed to {1}% completion", achievement.Id, achievement.PercentCompleted);
        if (achievement.Completed)
        {
            Unlocked?.Invoke(this, new AchievementEventArgs(achievement.Id, true, achievement.Reported));
            Log.Debug("Achievement {0} unlocked", achievement.Id);
        }

        // Saving after the event also stores entries that a handler has just changed.
        SaveAchievements();
    }
}
