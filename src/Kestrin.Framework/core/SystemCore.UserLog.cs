using System.Collections;
using System.Globalization;
using System.Text;
using Helm;
using Online;

namespace Framework;

/// <summary>The upload of the run's log files for support, as gzipped player files of the online storage.</summary>
public sealed partial class SystemCore
{
    public const string SupportLogCategory = "Support";

    /// <summary>
    /// Uploads the current log file as "Logs" and its rotated copy as "Logs-old", each to
    /// "{profile id}/debug/{name}-{yyyy-MM-dd-HH-mm-ss}.txt.gz" of the storage of durability Medium, then calls
    /// <paramref name="endCallback"/>. While not logged in nothing is sent and the callback runs at once. A failed
    /// upload, or a log file that cannot be read, is only traced, and the callback still runs. Runs on the main
    /// component, or on the updater before the main component exists.
    /// </summary>
    public void SendUserLog(Action? endCallback)
    {
        Behaviour? host = config?.MainComponent is { } main && !Behaviour.IsNull(main) ? main : Updater;
        if (host is null || Behaviour.IsNull(host))
        {
            Log.ErrorCategory(SupportLogCategory, "SendUserLog needs the main component or the updater: no log sent");
            endCallback?.Invoke();
            return;
        }

        host.StartCoroutine(SendUserLogRoutine(endCallback));
    }

    /// <summary>The name of one log upload: "{profile id}/debug/{name}-{yyyy}-{MM}-{dd}-{HH}-{mm}-{ss}.txt.gz".</summary>
    public static string UserLogBlobName(string? profileId, string name, DateTime time) =>
        profileId + "/debug" + string.Format(CultureInfo.InvariantCulture, "/{0:0000}-{1:00}-{2:00}-{3:00}-{4:00}-{5:00}-{6:00}.txt.gz", name, time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second);

    private IEnumerator SendUserLogRoutine(Action? endCallback)
    {
        if (!OnlineCore.LoggedIn)
        {
            endCallback?.Invoke();
            yield break;
        }

        var logger = allLogFileLogger;
        var path = logger?.filePath;
        Log.TraceCategory(SupportLogCategory, "profileId: " + OnlineCore.Instance!.ProfileId + " sending log: " + path);
        if (logger is not null && File.Exists(path))
        {
            yield return UploadLog("Logs", logger.GetCurrentLogFileContent);
        }

        var old = path?.Replace(".txt", "-old.txt", StringComparison.Ordinal);
        if (old is not null && File.Exists(old))
        {
            yield return UploadLog("Logs-old", () => File.ReadAllText(old, Encoding.UTF8));
        }

        endCallback?.Invoke();
    }

    /// <summary>
    /// Reads, encodes and compresses one log on a worker (a log may hold 20 MB, too much for one frame), then
    /// uploads it; a file that cannot be read is traced and skipped.
    /// </summary>
    private static IEnumerator UploadLog(string name, Func<string> read)
    {
        var packing = WorkerStep<byte[]>.Start(() => CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes(read())));
        yield return packing;
        byte[] bytes;
        try
        {
            bytes = packing.Take();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.TraceCategory(SupportLogCategory, "Debug SendUserLog '" + name + "' failed to be read: " + e.Message);
            yield break;
        }

        Log.TraceCategory(SupportLogCategory, "SendUserLog '" + name + "' bytes.Length: " + bytes.Length);
        var blob = new Blob { Name = UserLogBlobName(OnlineCore.Instance?.ProfileId, name, UnbiasedTime.Instance.Now), ContentType = "application/json", Content = bytes };
        Log.TraceCategory(SupportLogCategory, "Debug Blob sending '" + blob.Name + "'...");
        var result = new OperationResult<Blob>();
        if (StorageMapper.GetStorage(StorageDurability.Medium) is { } storage)
        {
            yield return storage.PutPlayerBlob(blob, result);
        }

        Log.TraceCategory(SupportLogCategory, result.Successful
            ? "Debug SendUserLog '" + name + "' sent."
            : "Debug SendUserLog '" + name + "' failed to be send. errorCode: " + result.Code);
    }
}
