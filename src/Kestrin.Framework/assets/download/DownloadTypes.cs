using Helm;

namespace Framework.Download;

/// <summary>One file of a download: its URL and the local file to write, or null to keep the body in memory.</summary>
public readonly struct FileRequest
{
    public FileRequest(string url)
        : this(url, null)
    {
    }

    public FileRequest(string url, string? output)
    {
        Url = url;
        Output = output;
    }

    public string Url { get; }

    public string? Output { get; }
}

/// <summary>The callbacks of a download, each given its <see cref="DownloadResult"/>; either may be null.</summary>
public struct DownloadParameters
{
    public Action<DownloadResult>? onStarted;
    public Action<DownloadResult>? onFinished;
}

/// <summary>One file of a running download. Pooled: valid until the download's <c>onFinished</c> returns.</summary>
public sealed class DownloadFileResult
{
    internal WebRequest? _request;

    public string? Url { get; private set; }

    public string? Output { get; private set; }

    public string? Token { get; private set; }

    /// <summary>The body when the file has no output path.</summary>
    public byte[]? Content { get; internal set; }

    public bool HasError { get; private set; }

    public string? Error { get; private set; }

    /// <summary>0 before the transfer starts, 1 once it is done, else its fraction.</summary>
    public float Progress => _request is null ? 0f : _request.isDone ? 1f : _request.downloadProgress;

    internal void Prepare(string? url, string? output, string token)
    {
        Url = url;
        Output = output;
        Token = token;
    }

    internal void Fail(string error)
    {
        HasError = true;
        Error = error;
    }

    internal void Reset()
    {
        _request?.Dispose();
        _request = null;
        Url = null;
        Output = null;
        Token = null;
        Content = null;
        HasError = false;
        Error = null;
    }
}

/// <summary>What the caller of a download sees. Pooled: valid until <c>onFinished</c> returns, then reset and reused.</summary>
public sealed class DownloadResult
{
    private readonly List<DownloadFileResult> _filePendings = new();
    private readonly List<DownloadFileResult> _fileResults = new();
    private readonly List<DownloadFileResult> _allFiles = new();

    internal DownloadResult(IReadOnlyList<FileRequest> requests) => Requests = requests;

    public event Action<DownloadFileResult>? FileDownloadStarted;

    public event Action<DownloadFileResult>? FileDownloadFinished;

    public string? Token { get; internal set; }

    public IReadOnlyList<FileRequest> Requests { get; }

    /// <summary>The files started, in start order.</summary>
    public IReadOnlyList<DownloadFileResult> FileResults => _allFiles;

    public int FileDownloaded { get; private set; }

    public bool HasError { get; private set; }

    public bool Canceled { get; internal set; }

    public bool AllFilesDownloaded => Requests.Count == FileDownloaded;

    /// <summary>The error of the first finished file that failed, or null.</summary>
    public string? Error
    {
        get
        {
            for (var i = 0; i < _fileResults.Count; i++)
            {
                if (_fileResults[i].HasError)
                {
                    return _fileResults[i].Error;
                }
            }

            return null;
        }
    }

    public bool Success => !HasError && !Canceled;

    /// <summary>The mean progress of the files started so far; 0 before the first one starts.</summary>
    public float Progress
    {
        get
        {
            if (_allFiles.Count == 0)
            {
                return 0f;
            }

            var total = 0f;
            for (var i = 0; i < _allFiles.Count; i++)
            {
                total += _allFiles[i].Progress;
            }

            return total / _allFiles.Count;
        }
    }

    internal List<DownloadFileResult> Started => _allFiles;

    internal void Start(DownloadFileResult file)
    {
        if (!_filePendings.Contains(file))
        {
            _filePendings.Add(file);
        }

        if (!_allFiles.Contains(file))
        {
            _allFiles.Add(file);
        }

        FileDownloadStarted?.Invoke(file);
    }

    internal void Finish(DownloadFileResult file)
    {
        _filePendings.Remove(file);
        if (!_allFiles.Contains(file))
        {
            _allFiles.Add(file);
        }

        _fileResults.Add(file);
        FileDownloaded++;
        HasError |= file.HasError;
        FileDownloadFinished?.Invoke(file);
    }

    // Handlers go too: a handler left on a pooled result would be raised again by the next download that reuses it.
    internal void Reset()
    {
        Token = null;
        FileDownloaded = 0;
        _filePendings.Clear();
        _fileResults.Clear();
        _allFiles.Clear();
        HasError = false;
        Canceled = false;
        FileDownloadStarted = null;
        FileDownloadFinished = null;
    }
}

/// <summary>One submitted download, reused by its manager.</summary>
public sealed class DownloadRequest
{
    private readonly List<FileRequest> _requests = new();

    public DownloadRequest() => Result = new DownloadResult(_requests.AsReadOnly());

    public string? Token { get; private set; }

    public IReadOnlyList<FileRequest> Requests => Result.Requests;

    public DownloadParameters Parameters { get; private set; }

    public DownloadResult Result { get; }

    public bool Canceled { get; internal set; }

    internal void Prepare(string token, IList<FileRequest> requests, DownloadParameters parameters)
    {
        Token = token;
        Result.Token = token;
        Parameters = parameters;
        for (var i = 0; i < requests.Count; i++)
        {
            _requests.Add(requests[i]);
        }
    }

    internal void Reset()
    {
        Token = null;
        _requests.Clear();
        Parameters = default;
        Canceled = false;
        Result.Reset();
    }
}
