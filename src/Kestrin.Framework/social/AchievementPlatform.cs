namespace Framework.SocialManagement;

/// <summary>One achievement as the platform's achievement service holds it.</summary>
public interface IPlatformAchievement
{
    string? id { get; set; }

    double percentCompleted { get; set; }

    void ReportProgress(Action<bool> callback);
}

/// <summary>The engine's social platform as the achievements use it: the local user, the loads and a new achievement.</summary>
public interface ISocialPlatform
{
    /// <summary>Whether a local user exists, and whether it is authenticated; none while there is no user.</summary>
    bool? LocalUserAuthenticated { get; }

    void LoadAchievements(Action<IPlatformAchievement[]?> callback);

    void LoadAchievementDescriptions(Action<string[]?> callback);

    IPlatformAchievement CreateAchievement();
}

/// <summary>The device's own achievement service, switched on before the achievements are loaded.</summary>
public interface IAchievementPlatform
{
    void Enable();
}

/// <summary>The Android achievement service: it needs no switching on, so <see cref="Enable"/> does nothing.</summary>
public sealed class AndroidAchievementPlatform(ISocialPlatform platform) : IAchievementPlatform
{
    public ISocialPlatform Platform { get; } = platform;

    public void Enable()
    {
    }
}

/// <summary>Where the achievements in progress are kept.</summary>
public interface IAchievementSource
{
    List<Achievement>? ReadAchievements();

    void WriteAchievements(IEnumerable<Achievement> achievements);
}

/// <summary>The progress kept in "achievements.dat" in the per-user data folder, in the data files' wire format.</summary>
public sealed class AchievementsSource : IAchievementSource
{
    public const string Filename = "achievements.dat";

    private readonly Framework.Data.ProtobufSerializer serializer = new();

    public static string FilePath => Path.Combine(Helm.Application.persistentDataPath, Filename);

    /// <summary>The stored achievements; none for a missing or empty file, and none, logged, for one that cannot be decoded.</summary>
    public List<Achievement>? ReadAchievements()
    {
        var path = FilePath;
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(path);
            return serializer.Deserialize(stream, null, typeof(List<Achievement>)) as List<Achievement>;
        }
        catch (Exception e) when (e is ProtoBuf.ProtoException or EndOfStreamException or IOException or InvalidOperationException)
        {
            Log.ErrorCategory(AchievementsManager.LogId, "{0} cannot be read and is left as it is: {1}", Filename, e.Message);
            return null;
        }
    }

    public void WriteAchievements(IEnumerable<Achievement> achievements)
    {
        using var content = new MemoryStream();
        serializer.Serialize(content, achievements.ToList());
        IOUtils.WriteFile(FilePath, content.ToArray());
    }
}

/// <summary>The engine's active social platform: the desktop has one without a local user, so nothing is authenticated or loaded.</summary>
public static class SocialPlatform
{
    private static ISocialPlatform? active;

    static SocialPlatform() => FrameworkReset.Register(static () => active = null);

    public static ISocialPlatform Active
    {
        get => active ??= new NoUserSocialPlatform();
        set => active = value;
    }

    private sealed class NoUserSocialPlatform : ISocialPlatform
    {
        public bool? LocalUserAuthenticated => null;

        public void LoadAchievements(Action<IPlatformAchievement[]?> callback) => callback?.Invoke(null);

        public void LoadAchievementDescriptions(Action<string[]?> callback) => callback?.Invoke(null);

        public IPlatformAchievement CreateAchievement() => new LocalAchievement();
    }

    private sealed class LocalAchievement : IPlatformAchievement
    {
        public string? id { get; set; }

        public double percentCompleted { get; set; }

        public void ReportProgress(Action<bool> callback) => callback?.Invoke(false);
    }
}
