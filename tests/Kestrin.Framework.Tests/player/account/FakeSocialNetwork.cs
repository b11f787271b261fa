/*
 * Takes the place of the social network SDK and runs without any network. A test sets the login
 * user and the answers beforehand, hands the object to the code under test and afterwards reads
 * Calls, GraphRequests and AppEvents. Callbacks run inside the call that caused them, except for
 * graph answers while HoldGraphAnswers is set, which wait for AnswerHeld.
 */
using Framework.SocialManagement;

namespace Kestrin.Framework.Tests.Player.Account;

/// <summary>
/// A social network SDK driven by the test: it records every call, answers graph requests from a table of
/// answers by path (or an error for a path it has none for), and logs in or refuses as told.
/// </summary>
internal sealed class FakeSocialNetwork : ISocialNetworkSdk
{
    public bool IsInitialized { get; set; }

    public bool IsLoggedIn { get; set; }

    public string? AccessTokenUserId { get; set; }

    public string? AccessToken { get; set; }

    /// <summary>Whether <see cref="Init"/> initialises the SDK before calling back.</summary>
    public bool InitInitializes { get; set; } = true;

    /// <summary>The user a read-permission log-in logs in as; none refuses the log-in.</summary>
    public (string UserId, string Token)? LoginUser { get; set; }

    public SocialNetworkResult LoginAnswer { get; set; } = new() { Error = "refused", RawResult = "{}" };

    /// <summary>
    /// Keys are compared exactly, so the query's order and letter case must match the request.
    /// </summary>
    public Dictionary<string, SocialNetworkResult> GraphAnswers { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// When null, app requests and feed shares get a new SocialNetworkResult with nothing set.
    /// </summary>
    public SocialNetworkResult? DialogAnswer { get; set; }

    public List<string> Calls { get; } = [];

    public List<(string Path, string Method, IReadOnlyDictionary<string, string>? Form)> GraphRequests { get; } = [];

    public List<(string Name, float? Value, IReadOnlyDictionary<string, object> Parameters)> AppEvents { get; } = [];

    /// <summary>Graph answers held back until <see cref="AnswerHeld"/>: a page that arrives later.</summary>
    public bool HoldGraphAnswers { get; set; }

    private readonly List<Action> held = [];

    /// <summary>
    /// IsInitialized is overwritten, so with InitInitializes false even an SDK that was initialised
    /// before ends up uninitialised. The callback runs either way.
    /// </summary>
    public void Init(Action onInitComplete)
    {
        Calls.Add("Init");
        IsInitialized = InitInitializes;
        onInitComplete();
    }

    public void ActivateApp() => Calls.Add("ActivateApp");

    /// <summary>
    /// The login state is set before the callback, so the callback already sees the user. Without a
    /// LoginUser the state stays as it was and LoginAnswer is returned.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialNetworkResult> callback)
    {
        Calls.Add("LogIn read " + string.Join(",", permissions));
        if (LoginUser is { } user)
        {
            (IsLoggedIn, AccessTokenUserId, AccessToken) = (true, user.UserId, user.Token);
            callback(new SocialNetworkResult { RawResult = "{}" });
            return;
        }

        callback(LoginAnswer);
    }

    /// <summary>
    /// LoginUser plays no part here: the answer is LoginAnswer, a refusal unless the test replaces
    /// it.
    /// </summary>
    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<SocialNetworkResult> callback)
    {
        Calls.Add("LogIn publish " + string.Join(",", permissions));
        callback(LoginAnswer);
    }

    public void LogOut()
    {
        Calls.Add("LogOut");
        (IsLoggedIn, AccessTokenUserId, AccessToken) = (false, null, null);
    }

    /// <summary>
    /// The path alone selects the answer; method and form are just recorded. It is looked up at
    /// once even when held, so later changes to GraphAnswers do not affect requests already
    /// waiting.
    /// </summary>
    public void Graph(string path, string method, IReadOnlyDictionary<string, string>? form, Action<SocialNetworkResult> callback)
    {
        GraphRequests.Add((path, method, form));
        var answer = GraphAnswers.TryGetValue(path, out var found) ? found : new SocialNetworkResult { Error = "no answer for " + path, RawResult = string.Empty };
        if (HoldGraphAnswers)
        {
            held.Add(() => callback(answer));
            return;
        }

        callback(answer);
    }

    /// <summary>
    /// The list is copied and cleared first, because a callback may send another graph request. If
    /// that one is held too, it waits for the next AnswerHeld instead of disturbing this loop.
    /// </summary>
    public void AnswerHeld()
    {
        var answers = held.ToArray();
        held.Clear();
        foreach (var answer in answers)
        {
            answer();
        }
    }

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string>? excludeIds, string? data, string? title, Action<SocialNetworkResult> callback)
    {
        Calls.Add("AppRequest " + message);
        callback(DialogAnswer ?? new SocialNetworkResult());
    }

    public void FeedShare(string? toId, Uri? link, string? linkName, string? linkCaption, string? linkDescription, Uri? picture, string? mediaSource, Action<SocialNetworkResult> callback)
    {
        Calls.Add("FeedShare " + link);
        callback(DialogAnswer ?? new SocialNetworkResult());
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters) => AppEvents.Add((name, valueToSum, parameters));
}
