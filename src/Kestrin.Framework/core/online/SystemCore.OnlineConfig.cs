using System.Collections;
using System.Text;
using Framework.Download;
using Helm;

namespace Framework;

/// <summary>The online configuration tree: read from its cache at start-up, downloaded again every few minutes.</summary>
public sealed partial class SystemCore
{
    public const string OnlineConfigFileName = "config.json";
    public const string OnlineConfigUpdateDelayKey = "system/onlineConfigUpdateDelay";
    public const float DefaultOnlineConfigUpdateDelay = 300f;

    private float onlineConfigUpdateDelaySec = DefaultOnlineConfigUpdateDelay;

    /// <summary>The tree; none until one has been read.</summary>
    public static Dictionary<string, object?>? onlineConfig { get; internal set; }

    /// <summary>Raised after a downloaded tree has replaced the current one.</summary>
    public event Action? onOnlineConfigUpdate;

    /// <summary>Seconds between two downloads of the tree; re-read from the tree after every update.</summary>
    public float OnlineConfigUpdateDelaySec => onlineConfigUpdateDelaySec;

    /// <summary>The value at the "/" path converted to <typeparamref name="T"/>; the default without a tree, a value or a conversion.</summary>
    public T GetOnlineConfigProperty<T>(string dataPath, T defaultValue) =>
        onlineConfig is null ? defaultValue : ContainerHelper.GetFriendlyPathValue(onlineConfig, dataPath, defaultValue);

    public Dictionary<string, T>? GetOnlineConfigDictionary<T>(string dataPath) =>
        onlineConfig is null ? null : ContainerHelper.GetFriendlyPathDictionary<T>(onlineConfig, dataPath);

    /// <summary>Reads the cached tree, takes the refresh delay from it and follows later updates.</summary>
    internal void InitializeOnlineConfig()
    {
        var tree = ReadCachedTree(OnlineConfigCache.PathOf(OnlineConfigFileName));
        if (tree is not null)
        {
            onlineConfig = tree;
        }

        OnOnlineConfigUpdate();
        onOnlineConfigUpdate -= OnOnlineConfigUpdate;
        onOnlineConfigUpdate += OnOnlineConfigUpdate;
    }

    /// <summary>The refresh routine: a remote-configuration update, then a download of the tree, then the wait; for the whole run.</summary>
    internal IEnumerator StartOnlineTreeUpdate()
    {
        while (true)
        {
            RemoteConfig.ScheduleUpdate();
            while (PatchManager is null)
            {
                yield return null;
            }

            PatchManager.DownloadManager.Download(PatchManager.GetAmazonUriFromRoot(OnlineConfigFileName), null, new DownloadParameters { onFinished = OnOnlineConfigReceived });
            yield return new WaitForSeconds(onlineConfigUpdateDelaySec);
        }
    }

    /// <summary>
    /// A downloaded tree replaces the cache and the current tree only when it parses into a map, so a broken
    /// download never wipes the good settings.
    /// </summary>
    internal void OnOnlineConfigReceived(DownloadResult download)
    {
        if (download.HasError || download.FileResults.Count == 0 || download.FileResults[0].Content is not { } content)
        {
            return;
        }

        var tree = JsonUtils.TryDeserialize<Dictionary<string, object?>>(Encoding.UTF8.GetString(content));
        if (tree is null)
        {
            Log.WarningCategory(LogCategory, "The downloaded {0} is not a JSON object; the cached copy is kept", OnlineConfigFileName);
            return;
        }

        try
        {
            IOUtils.WriteFile(OnlineConfigCache.PathOf(OnlineConfigFileName), content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningCategory(LogCategory, "Could not write the cache of {0}: {1}", OnlineConfigFileName, e.Message);
        }

        onlineConfig = tree;
        onOnlineConfigUpdate?.Invoke();
    }

    private void OnOnlineConfigUpdate() =>
        onlineConfigUpdateDelaySec = GetOnlineConfigProperty(OnlineConfigUpdateDelayKey, DefaultOnlineConfigUpdateDelay);

    /// <summary>
    /// The error a read of a missing local copy gives, made without reading: a fresh profile has no copy yet, and a
    /// thrown error would cost a stack trace looked up in the symbol files on every first start.
    /// </summary>
    internal static FileNotFoundException MissingLocalCopy(string path) => new("Could not find file '" + path + "'.", path);

    private static Dictionary<string, object?>? ReadCachedTree(string path)
    {
        if (!File.Exists(path))
        {
            Log.WarningCategory(LogCategory, "Could not file local copy of {0} from Exception:\n{1}", OnlineConfigFileName, Log.FormatInnerException(MissingLocalCopy(path)));
            return null;
        }

        try
        {
            var tree = JsonUtils.TryDeserialize<Dictionary<string, object?>>(File.ReadAllText(path));
            return tree ?? throw new InvalidDataException("the cached text is not a JSON object");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.WarningCategory(LogCategory, "Could not file local copy of {0} from Exception:\n{1}", OnlineConfigFileName, Log.FormatInnerException(e));
            return null;
        }
    }
}
