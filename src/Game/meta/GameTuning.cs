using Framework;
using Framework.AssetManagement;
using Game.Match;
using Newtonsoft.Json;

namespace Game.Meta;

/// <summary>
/// The game's tuning sources, read once from the streaming assets: "Tuning/PlayerStats.json" (levels, costs,
/// coefficients, cup-point curves) and "Tuning/Scene.json" (the values of the game scene). A missing or
/// malformed file is logged and gives defaults, so the game still starts.
/// </summary>
public static class GameTuning
{
    public const string PlayerStatsFile = "Tuning/PlayerStats.json";
    public const string SceneFile = "Tuning/Scene.json";

    private static readonly JsonSerializerSettings settings = new() { MissingMemberHandling = MissingMemberHandling.Error };
    private static readonly StartupPreload<PlayerStats> statsPreload = new();
    private static readonly StartupPreload<SceneTuning> scenePreload = new();
    // Not from a static constructor, with which the precompiled image would carry none of the class's generic code.
    private static readonly bool resetRegistered = FrameworkReset.Registered(Reset);
    private static PlayerStats? playerStats;
    private static SceneTuning? scene;

    /// <summary>
    /// Starts reading both files on workers ahead of their first use: the first read of each costs the JSON
    /// library's first use of its record. A file that cannot be read there is read again where it is first used,
    /// which reports what is wrong with it.
    /// </summary>
    public static void Preload()
    {
        var stats = PathOf(PlayerStatsFile);
        var sceneFile = PathOf(SceneFile);
        statsPreload.Start(stats, () => Parse(stats, TuningReader.ReadPlayerStats));
        scenePreload.Start(sceneFile, () => Parse(sceneFile, TuningReader.ReadScene));
    }

    public static PlayerStats PlayerStats
    {
        get => playerStats ??= statsPreload.Take(PathOf(PlayerStatsFile)) ?? Read(PlayerStatsFile, TuningReader.ReadPlayerStats);
        set => playerStats = value;
    }

    public static SceneTuning Scene
    {
        get => scene ??= scenePreload.Take(PathOf(SceneFile)) ?? Read(SceneFile, TuningReader.ReadScene);
        set => scene = value;
    }

    /// <summary>Forgets what was read, so the next use reads the files again.</summary>
    public static void Reset()
    {
        playerStats = null;
        scene = null;
        statsPreload.Clear();
        scenePreload.Clear();
    }

    private static string PathOf(string file) => PathHelper.GetAssetPath(file, AssetOrigin.StreamingAssets);

    // A plain file only: anything else (an address, a missing or malformed file) is left to the first use's own read.
    private static T Parse<T>(string path, Func<string, T?> readFixed)
        where T : class =>
        path.Contains("://", StringComparison.Ordinal)
            ? throw new NotSupportedException(path)
            : Deserialize(File.ReadAllText(path), readFixed) ?? throw new InvalidDataException(path);

    // The text as the serializer reads it: by the record's own reader where that takes it, else by the serializer.
    private static T? Deserialize<T>(string text, Func<string, T?> readFixed)
        where T : class =>
        readFixed(text) ?? JsonConvert.DeserializeObject<T>(text, settings);

    private static T Read<T>(string file, Func<string, T?> readFixed)
        where T : class, new()
    {
        try
        {
            var text = AssetManager.ReadFastStreamingAsset(file);
            if (text is not null && Deserialize(text, readFixed) is { } value)
            {
                return value;
            }

            Log.Error("Tuning file {0} could not be read; defaults are used", file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("Tuning file {0} could not be read ({1}); defaults are used", file, e.Message);
        }

        return new T();
    }
}

/// <summary>The values set on the game scene's components.</summary>
public sealed class SceneTuning
{
    /// <summary>Minutes between two kick-token refills.</summary>
    public int tokenTimer { get; set; } = 60;

    /// <summary>Kick tokens added at each refill.</summary>
    public int kickPointsEarned { get; set; } = 20;

    /// <summary>Seconds a main-menu sub-menu takes to fade in.</summary>
    public float inFadeTimer { get; set; } = 0.25f;

    /// <summary>Seconds a main-menu sub-menu takes to fade out.</summary>
    public float outFadeTimer { get; set; } = 0.2f;

    /// <summary>Bounds of the pretend wait for an opponent, in seconds.</summary>
    public float minMatchmakingTimer { get; set; } = 1.5f;

    public float maxMatchmakingTimer { get; set; } = 3f;

    /// <summary>Seconds a won card's gauge waits before it rises.</summary>
    public float delayGauge { get; set; } = 0.5f;
}
