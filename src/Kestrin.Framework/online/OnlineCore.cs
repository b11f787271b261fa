using Framework;
using Framework.Localization;
using Helm;

namespace Online;

/// <summary>
/// The hub of the online layer: a component of the online scene object, next to every service component. It holds
/// the class-wide settings every request is built from (whether online is on, the application id, the hosts, the
/// scheme, the environment, the backend markers), the player's login state and two request counters. Online is off
/// unless switched on, and nothing in the game switches it on: every service then answers unavailable and sends
/// nothing. Creating the hub installs the codec and, for a Chinese system language, switches function calls to the
/// proxy host.
/// </summary>
public sealed class OnlineCore : Behaviour
{
    public const string DefaultEnv = "prod";
    public const string DefaultProtocol = "https";

    // Placeholder hosts under a reserved top-level domain, which never resolves: a configuration that switches
    // online on names its own backend.
    public const string DefaultMetaApiHost = "api.kestrin-online.invalid";
    public const string DefaultFunctionsHost = "kestrin-cloud-functions.invalid";
    public const string DefaultFunctionsHostProxy = "functions.kestrin-online.invalid";
    public const string DefaultBackendDomainMarker = "kestrin-online.invalid";
    public const string DefaultFunctionsProjectMarker = "kestrin-cloud-functions";
    public const string DefaultLargeFileHost = "files.kestrin-cdn.invalid";

    /// <summary>Wall-clock seconds one request may take before it fails; the backend is never waited on for ever.</summary>
    public const float DefaultRequestTimeoutSeconds = 30f;

    /// <summary>The largest answer the transport accepts.</summary>
    public const long DefaultMaxAnswerBytes = 16L << 20;

    private static readonly List<Action> loginWaiters = new();
    private static OnlineCore? instance;

    private MessagePackHelper? _msgpack;

    static OnlineCore() => FrameworkReset.Register(Reset);

    public static bool OnlineEnabled { get; set; }

    public static string? ApplicationId { get; set; }

    public static string FunctionsHost { get; set; } = DefaultFunctionsHost;

    public static string FunctionsHostProxy { get; set; } = DefaultFunctionsHostProxy;

    /// <summary>The scheme of game-API URLs.</summary>
    public static string Protocol { get; set; } = DefaultProtocol;

    /// <summary>The backend environment: the prefix of cloud-function names and of the services' preference keys.</summary>
    public static string Env { get; set; } = DefaultEnv;

    public static string MetaApiHost { get; set; } = DefaultMetaApiHost;

    /// <summary>The host cloud-function URLs use now: <see cref="FunctionsHost"/> or the proxy.</summary>
    public static string FunctionHostPath { get; set; } = DefaultFunctionsHost;

    /// <summary>The domain of the backend's own hosts; chosen with <see cref="MetaApiHost"/> and <see cref="FunctionsHostProxy"/>.</summary>
    public static string BackendDomainMarker { get; set; } = DefaultBackendDomainMarker;

    /// <summary>The cloud project's name that <see cref="FunctionsHost"/> contains.</summary>
    public static string FunctionsProjectMarker { get; set; } = DefaultFunctionsProjectMarker;

    /// <summary>The host of static files, reached over HTTPS; not a backend host, so requests to it carry no backend headers.</summary>
    public static string LargeFileHost { get; set; } = DefaultLargeFileHost;

    public static float RequestTimeoutSeconds { get; set; } = DefaultRequestTimeoutSeconds;

    /// <summary>The outside text filter's scheme and host, such as "https://127.0.0.1:5443"; empty (none) until set.</summary>
    public static string TextFilterEndpoint { get; set; } = "";

    public static long MaxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;

    /// <summary>The anonymous id the own tracking backend knows this install by; empty until one is known.</summary>
    public static string? TrackingId { get; set; }

    /// <summary>The hub; none until the online scene object's hub is created.</summary>
    public static OnlineCore? Instance => instance;

    /// <summary>Online is on and a hub exists.</summary>
    public static bool Available => OnlineEnabled && instance is not null && !IsNull(instance);

    /// <summary>Available, and an identity has logged in.</summary>
    public static bool LoggedIn => Available && !string.IsNullOrEmpty(instance!.AuthToken);

    public static bool UseFunctionHostProxy
    {
        get => string.Equals(FunctionHostPath, FunctionsHostProxy, StringComparison.Ordinal);
        set => FunctionHostPath = value ? FunctionsHostProxy : FunctionsHost;
    }

    /// <summary>The hub's codec.</summary>
    public MessagePackHelper MessagePack => _msgpack ??= new MessagePackHelper();

    /// <summary>The API token of the logged-in identity; none until a final login.</summary>
    public string? AuthToken { get; set; }

    public string? ProfileId { get; set; }

    /// <summary>Requests sent.</summary>
    public long RequestsCount { get; set; }

    /// <summary>Answers with a status other than 200, and answers that are a sign-in page.</summary>
    public long RequestsFailed { get; set; }

    public static void IfAvailable(Action action)
    {
        if (Available)
        {
            action();
        }
    }

    public static T? IfAvailable<T>(Func<T> provider) => Available ? provider() : default;

    /// <summary>Runs <paramref name="action"/> now when logged in, else once at the next login, in the order of the calls.</summary>
    public static void WhenLoggedIn(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (LoggedIn)
        {
            action();
            return;
        }

        loginWaiters.Add(action);
    }

    /// <summary>The identity service's report of a final login: runs, once, every action waiting for it.</summary>
    public static void NotifyLoggedIn()
    {
        if (loginWaiters.Count == 0)
        {
            return;
        }

        var waiting = loginWaiters.ToArray();
        loginWaiters.Clear();
        foreach (var action in waiting)
        {
            action();
        }
    }

    /// <summary>The "Authorization" header's value for an API token.</summary>
    public static string FormatAuthTokenHeader(string? authApiToken) => "vlm " + authApiToken;

    /// <summary>Sets the settings back to their first values and forgets the hub, so each test starts clean.</summary>
    public static void Reset()
    {
        OnlineEnabled = false;
        ApplicationId = null;
        FunctionsHost = DefaultFunctionsHost;
        FunctionsHostProxy = DefaultFunctionsHostProxy;
        Protocol = DefaultProtocol;
        Env = DefaultEnv;
        MetaApiHost = DefaultMetaApiHost;
        FunctionHostPath = DefaultFunctionsHost;
        BackendDomainMarker = DefaultBackendDomainMarker;
        FunctionsProjectMarker = DefaultFunctionsProjectMarker;
        LargeFileHost = DefaultLargeFileHost;
        RequestTimeoutSeconds = DefaultRequestTimeoutSeconds;
        TextFilterEndpoint = "";
        MaxAnswerBytes = DefaultMaxAnswerBytes;
        TrackingId = null;
        loginWaiters.Clear();
        instance = null;
    }

    protected override void Awake()
    {
        Log.Debug("[Online] Starting online with env: {0}", Env);
        MessagePackProtocol.Install();
        _msgpack = new MessagePackHelper();
        instance = this;
        if (LocalizationManager.GetSystemLanguage() is Language.CHINESE or Language.CHINESE_TRADITIONAL)
        {
            UseFunctionHostProxy = true;
        }
    }

    protected override void Start() => DontDestroyOnLoad(sceneObject);
}
