using System.Collections;
using System.Net;
using Framework.VelmWin;
using Online;

namespace Framework;

/// <summary>
/// The device files marked for technical support, uploaded as files of the player's own profile ("{profile id}/{file
/// name}" on the storage of durability Medium), after which the window element that asked is called back. Every
/// upload sends every file marked since the start, one at a time; a failed file is logged and the next one goes on;
/// an error (a marked file gone, no online core, no storage) ends the upload early. The caller is called back once in
/// every case. Files are marked by scripts, so only a relative path inside the data folder is accepted, and a file
/// that has become a link since it was marked is not read.
/// </summary>
public static class TechSupportHelper
{
    public const string LogId = "TechSupportHelper";

    private static readonly List<AttachmentFile> attachedFiles = [];

    static TechSupportHelper() => FrameworkReset.Register(attachedFiles.Clear);

    /// <summary>One file marked for upload: its name without folder, its full path and its content type.</summary>
    public readonly record struct AttachmentFile(string name, string path, string contentType)
    {
        /// <summary>The file as a player file of the logged-in profile, its bytes read in full; no online core, or a path now leading out of the data folder, is an error.</summary>
        public Blob GetBlob()
        {
            var profileId = OnlineCore.Instance?.ProfileId ?? throw new InvalidOperationException("No online core holds a profile id");
            if (!DataFolderPath.IsInside(path))
            {
                throw new InvalidOperationException("'" + name + "' no longer lies inside the data folder: it was not read");
            }

            return new Blob { Name = profileId + "/" + name, ContentType = contentType, Content = File.ReadAllBytes(path) };
        }
    }

    public static IReadOnlyList<AttachmentFile> AttachedFiles => attachedFiles;

    /// <summary>Marks a file for the next upload: <paramref name="filePath"/> relative to the data folder; any other path is logged and refused.</summary>
    public static void SetAsAttachFile(string filePath, string contentType)
    {
        string full;
        try
        {
            full = DataFolderPath.Resolve(filePath);
        }
        catch (ArgumentException refused)
        {
            Log.ErrorCategory(LogId, refused.Message);
            return;
        }

        attachedFiles.Add(new AttachmentFile(Path.GetFileName(full), full, contentType));
    }

    /// <summary>Starts the upload on the updater and returns; <paramref name="caller"/>'s script function <paramref name="endCallBackName"/> is called at its end.</summary>
    public static void SendRelevantFilesToStorage(VLWElement caller, string endCallBackName) =>
        SystemUpdater.StartCoroutine(SendRelevantFilesToStorageImpl(caller, endCallBackName));

    public static IEnumerator SendRelevantFilesToStorageImpl(VLWElement caller, string endCallBackName)
    {
        ArgumentNullException.ThrowIfNull(caller);
        if (OnlineCore.Instance is { } core)
        {
            Log.TraceCategory(LogId, "Putting " + attachedFiles.Count + " blobs on player's profile id: " + core.ProfileId);
            foreach (var file in attachedFiles.ToArray())
            {
                var result = new OperationResult<Blob>();
                Log.TraceCategory(LogId, "uploading blob..." + file.name);
                if (Prepare(file) is not { } upload)
                {
                    break;
                }

                yield return upload.Storage.PutPlayerBlob(upload.Blob, result);
                if (!result.Successful)
                {
                    Log.ErrorCategory(LogId, "failed to upload blob");
                }
            }
        }
        else
        {
            Log.ErrorCategory(LogId, "No online core holds a profile id: nothing was uploaded");
        }

        caller.CallFunction(endCallBackName);
    }

    /// <summary>Sending the marked files by mail is not provided.</summary>
    public static void SendMail(string subject, string introText)
    {
    }

    /// <summary>The text escaped as form data is in a URL, with spaces as "%20" rather than "+".</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    private static (IFileStorage Storage, Blob Blob)? Prepare(AttachmentFile file)
    {
        try
        {
            var storage = StorageMapper.GetStorage(StorageDurability.Medium) ?? throw new InvalidOperationException("No file storage of durability Medium");
            return (storage, file.GetBlob());
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.ExceptionCategory(LogId, exception, "The upload ends early at " + file.name + ":");
            return null;
        }
    }
}
