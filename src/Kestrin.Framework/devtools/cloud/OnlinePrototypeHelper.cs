using System.Collections;
using System.Globalization;
using System.Text;
using Helm;
using Newtonsoft.Json;
using Online;

namespace Framework.DebugHelpers;

/// <summary>The answer of the development file store's list command: the full names of every file it holds.</summary>
public sealed class ListResult
{
    public List<string>? list;
}

/// <summary>
/// A small remote store of named text files for the game's developers and testers, kept by one development function
/// and reached with JSON commands over HTTPS. It does not go through the online layer: online being off, the backend
/// hosts and the log-in do not matter to it. Files of this application carry the package id and "." in front of their
/// names; the short-name operations add that prefix, the "AnyGame" ones take the name as it is. Every operation is a
/// routine that fills the result it is given; the result's callback is never run and nothing is retried.
/// A result gets the answer's HTTP status as its code and the answer's text as its data once an answer arrived, and
/// is left as it was when none did.
/// </summary>
public static class OnlinePrototypeHelper
{
    public const string LogId = "OnlinePrototypeHelper";

    /// <summary>The path of the store's function on its host.</summary>
    public const string FunctionPath = "/gcs-rwl-service-prototype";

    /// <summary>The host used when the configuration names none.</summary>
    public const string DefaultHost = "dev-functions.kestrin.invalid";

    public const string ListCommand = "{\"cmd\": \"lst\"}";

    /// <summary>"https://{host}/gcs-rwl-service-prototype", the host being the configuration's development store host.</summary>
    public static string EndpointUrl =>
        "https://" + (SystemCore.config?.DevelopmentStoreHost is { Length: > 0 } host ? host : DefaultHost) + FunctionPath;

    private static string Prefix => AppVersion.PackageId + ".";

    /// <summary>The full names of <paramref name="fileNames"/>, in order.</summary>
    public static List<string> GetFullGameNames(IEnumerable<string> fileNames)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        var names = new List<string>();
        foreach (var name in fileNames)
        {
            names.Add(Prefix + name);
        }

        return names;
    }

    /// <summary>The get command of <paramref name="fullName"/>; the name is written as a JSON string.</summary>
    public static string GetCommand(string fullName) => "{\"cmd\": \"get\", \"fname\": " + JsonConvert.ToString(fullName) + "}";

    /// <summary>The put command; the name and the data are written as JSON strings, every character the format needs escaped.</summary>
    public static string PutCommand(string fullName, string data) =>
        "{\"cmd\": \"put\", \"fname\": " + JsonConvert.ToString(fullName) + ", \"data\": " + JsonConvert.ToString(data) + "}";

    public static string DeleteCommand(string fullName) => "{\"cmd\": \"del\", \"fname\": " + JsonConvert.ToString(fullName) + "}";

    public static IEnumerator List(OperationResult<List<string>>? res)
    {
        yield return ListAnyGame(res, false);
        if (res?.Data is not { } names)
        {
            Log.WarningCategory(LogId, "Listing failed");
            yield break;
        }

        var prefix = Prefix;
        for (var i = names.Count - 1; i >= 0; i--)
        {
            if (names[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                names[i] = names[i].Replace(prefix, string.Empty, StringComparison.Ordinal);
            }
            else
            {
                names.RemoveAt(i);
            }
        }

        if (res.Successful)
        {
            Log.TraceCategory(LogId, "Listed {0} files:\n{1}", names.Count, string.Join("\n", names));
        }
        else
        {
            Log.WarningCategory(LogId, "Listing failed");
        }
    }

    public static IEnumerator ListAnyGame(OperationResult<List<string>>? res, bool verbose)
    {
        var listing = new OperationResult<ListResult>();
        yield return Run(ListCommand, listing);
        if (verbose)
        {
            if (listing.Successful && listing.Data?.list is { } names)
            {
                Log.TraceCategory(LogId, "Listed {0} files:\n{1}", names.Count, string.Join("\n", names));
            }
            else
            {
                Log.WarningCategory(LogId, "Listing failed");
            }
        }

        if (res is not null)
        {
            res.Code = listing.Code;
            if (listing.Successful && listing.Data?.list is { } list)
            {
                res.Data = list;
            }
        }
    }

    public static IEnumerator Upload(string fileName, byte[] content, OperationResult<string>? res) => UploadAnyGame(Prefix + fileName, content, res);

    public static IEnumerator Upload(string fileName, string content, OperationResult<string>? res) => UploadAnyGame(Prefix + fileName, content, res);

    public static IEnumerator Upload<T>(string fileName, T content, OperationResult<string>? res) => UploadAnyGame(Prefix + fileName, content, res);

    public static IEnumerator UploadAnyGame(string fileName, byte[] content, OperationResult<string>? res)
    {
        ArgumentNullException.ThrowIfNull(content);
        res ??= new OperationResult<string>();
        yield return Run(PutCommand(fileName, Convert.ToBase64String(content)), res);
        if (res.Successful)
        {
            Log.TraceCategory(LogId, "Uploaded bytes[]: {0}", fileName);
        }
        else
        {
            Log.WarningCategory(LogId, "Upload bytes[] FAILED: {0}", fileName);
        }
    }

    public static IEnumerator UploadAnyGame(string fileName, string content, OperationResult<string>? res)
    {
        ArgumentNullException.ThrowIfNull(content);
        res ??= new OperationResult<string>();
        yield return Run(PutCommand(fileName, content), res);
        LogUpload(fileName, res);
    }

    public static IEnumerator UploadAnyGame<T>(string fileName, T content, OperationResult<string>? res) =>
        UploadAnyGame(fileName, JsonUtils.Serialize(content), res);

    /// <summary>Starts the upload of <paramref name="content"/> on the updater, without a result.</summary>
    public static void StartUpload(string fileName, byte[] content) => SystemUpdater.StartCoroutine(Upload(fileName, content, null));

    public static IEnumerator Download(string fileName, OperationResult<byte[]>? res) => DownloadAnyGame(Prefix + fileName, res);

    public static IEnumerator Download(string fileName, OperationResult<string>? res) => DownloadAnyGame(Prefix + fileName, res);

    public static IEnumerator Download<T>(string fileName, OperationResult<T>? res) => DownloadAnyGame(Prefix + fileName, res);

    public static IEnumerator Download(IEnumerable<string> fileNames, OperationResult<byte[][]>? res) => DownloadAnyGame(GetFullGameNames(fileNames), res);

    public static IEnumerator Download(IEnumerable<string> fileNames, OperationResult<string[]>? res) => DownloadAnyGame(GetFullGameNames(fileNames), res);

    public static IEnumerator Download<T>(IEnumerable<string> fileNames, OperationResult<T[]>? res) => DownloadAnyGame(GetFullGameNames(fileNames), res);

    public static IEnumerator DownloadAnyGame(string fileName, OperationResult<string>? res)
    {
        res ??= new OperationResult<string>();
        yield return Run(GetCommand(fileName), res);
        LogDownload(fileName, res);
    }

    public static IEnumerator DownloadAnyGame<T>(string fileName, OperationResult<T>? res)
    {
        res ??= new OperationResult<T>();
        yield return Run(GetCommand(fileName), res);
        LogDownload(fileName, res);
    }

    public static IEnumerator DownloadAnyGame(string fileName, OperationResult<byte[]>? res)
    {
        var text = new OperationResult<string>();
        yield return Run(GetCommand(fileName), text);
        if (!text.Successful)
        {
            Log.WarningCategory(LogId, "Download bytes[] FAILED: {0}", fileName);
            if (res is not null)
            {
                res.Code = 404;
            }

            yield break;
        }

        Log.TraceCategory(LogId, "Downloaded bytes[]: {0}", fileName);
        if (res is null)
        {
            yield break;
        }

        try
        {
            res.Data = Convert.FromBase64String(text.Data ?? string.Empty);
            res.Code = 200;
        }
        catch (FormatException exception)
        {
            Log.ExceptionCategory(LogId, exception, "{0} - possible expected conversion error:", fileName);
        }
    }

    public static IEnumerator DownloadAnyGame(IEnumerable<string> fileNames, OperationResult<byte[][]>? res) =>
        DownloadAnyGameImpl(fileNames, res, DownloadAnyGame);

    public static IEnumerator DownloadAnyGame(IEnumerable<string> fileNames, OperationResult<string[]>? res) =>
        DownloadAnyGameImpl(fileNames, res, DownloadAnyGame);

    public static IEnumerator DownloadAnyGame<T>(IEnumerable<string> fileNames, OperationResult<T[]>? res) =>
        DownloadAnyGameImpl<T>(fileNames, res, DownloadAnyGame<T>);

    /// <summary>
    /// Runs <paramref name="iteratorFn"/> for every name at once and waits for all of them. When at least one file
    /// came, the result gets code 200 and the contents by position, with empty entries for the files that did not;
    /// when none came it is left as it was.
    /// </summary>
    public static IEnumerator DownloadAnyGameImpl<T>(IEnumerable<string> fileNames, OperationResult<T[]>? res, Func<string, OperationResult<T>, IEnumerator> iteratorFn)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        ArgumentNullException.ThrowIfNull(iteratorFn);
        var names = fileNames.ToList();
        var contents = new T?[names.Count];
        var parts = new OperationResult<T>[names.Count];
        var running = new Routine[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            parts[i] = new OperationResult<T>();
            running[i] = SystemUpdater.StartCoroutine(iteratorFn(names[i], parts[i]));
        }

        while (running.Any(static routine => !routine.isDone))
        {
            yield return null;
        }

        var anySuccess = false;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Successful)
            {
                anySuccess = true;
                contents[i] = parts[i].Data;
            }
        }

        if (res is not null && anySuccess)
        {
            res.Code = 200;
            res.Data = contents!;
        }
    }

    public static IEnumerator Delete(string fileName, OperationResult<string>? res) => DeleteAnyGame(Prefix + fileName, res);

    public static IEnumerator DeleteAnyGame(string fileName, OperationResult<string>? res)
    {
        res ??= new OperationResult<string>();
        yield return Run(DeleteCommand(fileName), res);
        if (res.Successful)
        {
            Log.TraceCategory(LogId, "Deleted: {0}", fileName);
        }
        else
        {
            Log.WarningCategory(LogId, "Delete FAILED: {0}", fileName);
        }
    }

    /// <summary>Starts the deletion of <paramref name="fileName"/> on the updater, without a result.</summary>
    public static void StartDelete(string fileName) => SystemUpdater.StartCoroutine(Delete(fileName, null));

    /// <summary>Sends <paramref name="request"/> and ignores the answer.</summary>
    public static IEnumerator Run(string request) => Exchange(request, static (_, _) => { });

    /// <summary>Sends <paramref name="request"/>; the result gets the answer's status and text.</summary>
    public static IEnumerator Run(string request, OperationResult<string>? res) => Exchange(request, (status, text) =>
    {
        if (res is not null)
        {
            res.Code = status;
            res.Data = text;
        }
    });

    /// <summary>Sends <paramref name="request"/>; the result gets the answer's status and, on 200, the answer read as JSON of T.</summary>
    public static IEnumerator Run<T>(string request, OperationResult<T>? res) => Exchange(request, (status, text) =>
    {
        if (res is not null)
        {
            res.Code = status;
            res.Data = status == 200 ? JsonUtils.Deserialize<T>(text) : default;
        }
    });

    private static IEnumerator Exchange(string request, Action<long, string> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (SystemCore.config?.DevelopmentStoreToken is not { Length: > 0 } token)
        {
            Log.ErrorCategory(LogId, "No development store token is set; nothing was sent");
            yield break;
        }

        using var web = WebRequest.Create(EndpointUrl, "POST");
        web.SetRequestHeader("Content-Type", "application/json");
        web.SetRequestHeader("authorization", token);
        web.SetBody(Encoding.UTF8.GetBytes(request));
        yield return web.SendWebRequest();
        if (web.responseCode != 0 && web.bytes is { } answer)
        {
            onAnswer(web.responseCode, Encoding.UTF8.GetString(answer));
        }
        else
        {
            Log.WarningCategory(LogId, "No answer from the development store: {0}", web.error);
        }
    }

    private static void LogUpload(string fileName, OperationResult<string> res)
    {
        if (res.Successful)
        {
            Log.TraceCategory(LogId, "Uploaded: {0}", fileName);
        }
        else
        {
            Log.WarningCategory(LogId, "Upload FAILED: {0}", fileName);
        }
    }

    private static void LogDownload<T>(string fileName, OperationResult<T> res)
    {
        if (res.Successful)
        {
            // A stored file may be large or private: its size is logged, never its content.
            Log.TraceCategory(LogId, "Downloaded: {0} *** {1}", fileName, res.Data switch
            {
                null => "nothing",
                string text => text.Length.ToString(CultureInfo.InvariantCulture) + " characters",
                ICollection entries => entries.Count.ToString(CultureInfo.InvariantCulture) + " entries",
                var data => "a " + data.GetType().Name,
            });
        }
        else
        {
            Log.WarningCategory(LogId, "Download FAILED: {0}", fileName);
        }
    }
}
