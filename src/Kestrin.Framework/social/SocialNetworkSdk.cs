namespace Framework.SocialManagement;

/// <summary>
/// One answer of the social network's SDK, as the framework reads it: whether the user cancelled, the error text
/// (none on success), the raw answer text and its parsed map, and for the dialogs the recipients of an app request
/// and the id of a shared post.
/// </summary>
public sealed class SocialNetworkResult
{
    public bool Cancelled { get; init; }

    public string? Error { get; init; }

    public string? RawResult { get; init; }

    public IDictionary<string, object?>? ResultDictionary { get; init; }

    public IReadOnlyList<string>? To { get; init; }

    public string? PostId { get; init; }
}

/// <summary>The social network's SDK as the framework uses it: initialisation, log-in, graph requests, dialogs and app events.</summary>
public interface ISocialNetworkSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The user id of the current access token; none without one.</summary>
    string? AccessTokenUserId { get; }

    /// <summary>The current access token, the proof of the user's log-in; none without one.</summary>
    string? AccessToken { get; }

    void Init(Action onInitComplete);

    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialNetworkResult> callback);

    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<SocialNetworkResult> callback);

    void LogOut();

    /// <summary>A graph request: GET with no form, or POST with <paramref name="form"/> as its fields.</summary>
    void Graph(string path, string method, IReadOnlyDictionary<string, string>? form, Action<SocialNetworkResult> callback);

    void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string>? excludeIds, string? data, string? title, Action<SocialNetworkResult> callback);

    void FeedShare(string? toId, Uri? link, string? linkName, string? linkCaption, string? linkDescription, Uri? picture, string? mediaSource, Action<SocialNetworkResult> callback);

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>
/// The desktop has no social network SDK: initialisation completes at once without initialising anything, nobody is
/// ever logged in, and every request and dialog is answered at once with <see cref="NotAvailable"/>; app events go
/// nowhere.
/// </summary>
public sealed class AbsentSocialNetworkSdk : ISocialNetworkSdk
{
    public const string NotAvailable = "The social network is not available on this device";

    private static readonly SocialNetworkResult Refusal = new() { Error = NotAvailable, RawResult = string.Empty };

    public bool IsInitialized => false;

    public bool IsLoggedIn => false;

    public string? AccessTokenUserId => null;

    public string? AccessToken => null;

    public void Init(Action onInitComplete) => onInitComplete?.Invoke();

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialNetworkResult> callback) => callback?.Invoke(Refusal);

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<SocialNetworkResult> callback) => callback?.Invoke(Refusal);

    public void LogOut()
    {
    }

    public void Graph(string path, string method, IReadOnlyDictionary<string, string>? form, Action<SocialNetworkResult> callback) => callback?.Invoke(Refusal);

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string>? excludeIds, string? data, string? title, Action<SocialNetworkResult> callback) =>
        callback?.Invoke(Refusal);

    public void FeedShare(string? toId, Uri? link, string? linkName, string? linkCaption, string? linkDescription, Uri? picture, string? mediaSource, Action<SocialNetworkResult> callback) =>
        callback?.Invoke(Refusal);

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
    }
}
